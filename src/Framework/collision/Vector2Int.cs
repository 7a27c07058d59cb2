/// <summary>A pair of whole numbers, such as grid point counts along x and y.</summary>
#pragma warning disable CA1050 // Global namespace: the type of the collision grid's RanksCounts, named unqualified beside it
public struct Vector2Int : IEquatable<Vector2Int>
{
    /// <summary>The first number (along x).</summary>
    public int x;

    /// <summary>The second number (along y).</summary>
    public int y;

    /// <summary>The pair (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Whether both numbers are equal.</summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;

    /// <summary>Whether either number differs.</summary>
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>Whether both numbers equal those of <paramref name="other"/>.</summary>
    public readonly bool Equals(Vector2Int other) => this == other;

    /// <summary>Whether <paramref name="obj"/> is a <see cref="Vector2Int"/> with the same numbers.</summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && this == v;

    /// <summary>A hash of both numbers.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>"(x, y)", for logs.</summary>
    public override readonly string ToString() => $"({x}, {y})";
}

using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;

namespace Tavo.Editor;

/// <summary>
/// The ground of a level as a lattice of tiles: where its cells lie (the shipped levels centre an even
/// row of tiles on a line, an odd one on a tile) and the two tile colours of its palette, read from the
/// tiles it has, so that a tile placed by hand continues the checkerboard.
/// </summary>
public sealed class TilePalette
{
    private readonly Material _a;
    private readonly Material _b;
    private readonly Color _earth = LevelPieces.Earth;

    private TilePalette(Vector2 offset, Material a, Material b)
    {
        Offset = offset;
        _a = a;
        _b = b;
    }

    /// <summary>Where a cell centre lies within one tile (x, z), in units.</summary>
    public Vector2 Offset { get; }

    /// <summary>The lattice and colours of the tiles under <paramref name="ground"/> (palette 0 on an empty level).</summary>
    public static TilePalette Of(SceneObject? ground)
    {
        var a = new Material("Tile_A", LevelPieces.Pastels[0]);
        var b = new Material("Tile_B", LevelPieces.Pastels[1]);
        var offset = Vector2.Zero;
        var found = false;
        if (ground is not null)
        {
            foreach (var t in ground.Transform.Children)
            {
                var p = t.LocalPosition;
                if (!found)
                {
                    offset = new Vector2(Wrap(p.X), Wrap(p.Z));
                    found = true;
                }

                if (t.Find("Mesh")?.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial is { } m)
                {
                    if (Parity(p, offset) == 0)
                    {
                        a = m;
                    }
                    else
                    {
                        b = m;
                    }
                }
            }
        }

        return new TilePalette(offset, a, b);
    }

    /// <summary>The centre of the cell that holds <paramref name="point"/> (at height 0).</summary>
    public Vector3 Snap(Vector3 point) => new(
        (MathF.Round((point.X - Offset.X) / LevelPieces.Tile) * LevelPieces.Tile) + Offset.X,
        0f,
        (MathF.Round((point.Z - Offset.Y) / LevelPieces.Tile) * LevelPieces.Tile) + Offset.Y);

    public (Material Top, Material Earth) MaterialsFor(Vector3 at) =>
        (new Material(Parity(at, Offset) == 0 ? _a : _b), new Material("Base", _earth));

    public string NameFor(Vector3 at) => FormattableString.Invariant($"Tile_{Cell(at.X, Offset.X)}_{Cell(at.Z, Offset.Y)}");

    private static int Cell(float v, float offset) => (int)MathF.Round((v - offset) / LevelPieces.Tile);

    private static int Parity(Vector3 p, Vector2 offset) => ((Cell(p.X, offset.X) + Cell(p.Z, offset.Y)) % 2 + 2) % 2;

    private static float Wrap(float v)
    {
        var r = v % LevelPieces.Tile;
        return r < 0 ? r + LevelPieces.Tile : r;
    }
}

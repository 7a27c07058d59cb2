namespace Tavo.Engine.Storage;

/// <summary>One stored preference; a struct so the store's lookups never box.</summary>
internal readonly struct PrefValue
{
    private PrefValue(PrefKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PrefKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PrefValue FromInt(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue FromFloat(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue FromString(string value) => new(PrefKind.String, 0, 0f, value);

    public bool SameAs(PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        // Bit equality: -0 and 0 differ on disk, and NaN never gets here.
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        PrefKind.String => string.Equals(String, other.String, StringComparison.Ordinal),
        _ => true,
    };
}

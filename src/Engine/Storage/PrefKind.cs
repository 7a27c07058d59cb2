namespace Tavo.Engine.Storage;

/// <summary>The type a preference was stored as.</summary>
public enum PrefKind
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

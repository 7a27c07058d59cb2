namespace Tavo.Engine.Routines;

/// <summary>Yield from a routine to resume at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>Shared instance; the yield carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

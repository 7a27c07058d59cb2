namespace Tavo.Engine.Routines;

/// <summary>Yield from a routine to resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

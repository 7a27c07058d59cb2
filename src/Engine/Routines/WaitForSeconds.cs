namespace Tavo.Engine.Routines;

/// <summary>Yield from a routine to resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

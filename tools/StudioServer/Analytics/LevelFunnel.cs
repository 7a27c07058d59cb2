namespace Tavo.StudioServer.Analytics;

/// <summary>
/// One level of the funnel: starts, wins and losses, the median seconds of a win (null with no timed win),
/// and <see cref="StoppedHere"/>, the devices whose furthest started level is this one.
/// </summary>
public sealed record LevelFunnel(int Level, long Starts, long Wins, long Losses, double? MedianWinSeconds, long StoppedHere)
{
    /// <summary>Wins of the ended levels, 0 to 1; null before any end.</summary>
    public double? WinRate => Wins + Losses == 0 ? null : (double)Wins / (Wins + Losses);
}

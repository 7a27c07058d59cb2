namespace Tavo.Editor.Proving;

/// <summary>
/// One line of a proof: a player's wins of the runs that answered and the median seconds of play to a
/// win (null without a win); or, with <see cref="Error"/>, one run that failed (the child's own reason).
/// </summary>
public sealed record ProveRow(string Player, int Wins, int Runs, double? MedianSecondsToWin, string? Error = null)
{
    /// <summary>Whether this row reports a failed run instead of a player's figures.</summary>
    public bool IsError => Error is not null;
}

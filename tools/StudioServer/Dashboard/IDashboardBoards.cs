namespace Tavo.StudioServer.Dashboard;

/// <summary>What the dashboard reads of the leaderboards.</summary>
public interface IDashboardBoards
{
    /// <summary>The best rows of one board, best first.</summary>
    Task<IReadOnlyList<BoardRow>> TopAsync(int kindId, int rankType, int limit, CancellationToken ct = default);

    /// <summary>Rows of one board whose nickname contains <paramref name="nickName"/> (any case), best first, with their places.</summary>
    Task<IReadOnlyList<BoardRow>> FindAsync(int kindId, int rankType, string nickName, int limit, CancellationToken ct = default);
}

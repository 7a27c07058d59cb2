namespace Tavo.StudioServer.Dashboard;

/// <summary>What the dashboard reads of the leaderboards.</summary>
public interface IDashboardBoards
{
    /// <summary>The best rows of one board, best first.</summary>
    IReadOnlyList<BoardRow> Top(int kindId, int rankType, int limit);

    /// <summary>Rows of one board whose nickname contains <paramref name="nickName"/> (any case), best first, with their places.</summary>
    IReadOnlyList<BoardRow> Find(int kindId, int rankType, string nickName, int limit);
}

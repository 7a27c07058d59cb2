namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// The dashboard's view of the leaderboard store. A search reads the board's best
/// <see cref="SearchDepth"/> rows and keeps the matching ones: enough for a studio looking a player up.
/// </summary>
internal sealed class LeaderboardBoards : IDashboardBoards
{
    public const int SearchDepth = 10_000;

    private readonly LeaderboardStore _store;

    public LeaderboardBoards(LeaderboardStore store) => _store = store;

    public IReadOnlyList<BoardRow> Top(int kindId, int rankType, int limit) => _store.Board(kindId, rankType, limit);

    public IReadOnlyList<BoardRow> Find(int kindId, int rankType, string nickName, int limit) =>
        _store.Board(kindId, rankType, SearchDepth)
            .Where(r => r.NickName.Contains(nickName, StringComparison.OrdinalIgnoreCase))
            .Take(limit)
            .ToList();
}

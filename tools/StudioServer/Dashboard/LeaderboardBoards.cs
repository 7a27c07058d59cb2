namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// The dashboard's view of the leaderboard store. A search reads the board's best
/// <see cref="SearchDepth"/> rows and keeps the matching ones: enough for a studio looking a player up,
/// and one indexed read of the store.
/// </summary>
internal sealed class LeaderboardBoards : IDashboardBoards
{
    public const int SearchDepth = 10_000;

    private readonly ILeaderboardStore _store;

    public LeaderboardBoards(ILeaderboardStore store) => _store = store;

    public Task<IReadOnlyList<BoardRow>> TopAsync(int kindId, int rankType, int limit, CancellationToken ct = default) =>
        _store.BoardAsync(kindId, rankType, limit, ct);

    public async Task<IReadOnlyList<BoardRow>> FindAsync(int kindId, int rankType, string nickName, int limit, CancellationToken ct = default) =>
        (await _store.BoardAsync(kindId, rankType, SearchDepth, ct))
            .Where(r => r.NickName.Contains(nickName, StringComparison.OrdinalIgnoreCase))
            .Take(limit)
            .ToList();
}

namespace Tavo.StudioServer;

/// <summary>
/// Where the leaderboard lives: every submitted score, one best row per device and board, and per device
/// its nickname and country. Implementations keep no state between calls, so several server instances can
/// share one database.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>What the store is, for the start line: never a password.</summary>
    string Description { get; }

    /// <summary>Stores one score and keeps the device's best; the nickname, when given, becomes the device's.</summary>
    Task AddScoreAsync(int kindId, string machine, string? nickName, int rankType, double num, CancellationToken ct = default);

    Task SetNickNameAsync(int kindId, string machine, string nickName, CancellationToken ct = default);

    Task SetCountryAsync(int kindId, string machine, int countryId, CancellationToken ct = default);

    /// <summary>The best score of every device on one board, best first (ties by device id), at most <paramref name="limit"/> rows.</summary>
    Task<IReadOnlyList<BoardRow>> BoardAsync(int kindId, int rankType, int limit, CancellationToken ct = default);

    /// <summary>The device's own entry on one board: place (0 without a score), best score, nickname, country.</summary>
    Task<BoardRow> PlayerAsync(int kindId, int rankType, string machine, CancellationToken ct = default);

    /// <summary>Every stored score of a device on one board, oldest first (for tools and tests).</summary>
    Task<IReadOnlyList<double>> ScoresAsync(int kindId, string machine, int rankType, CancellationToken ct = default);

    /// <summary>How many scores were ever stored.</summary>
    Task<long> ScoreCountAsync(CancellationToken ct = default);
}

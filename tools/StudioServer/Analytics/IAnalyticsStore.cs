namespace Tavo.StudioServer.Analytics;

/// <summary>
/// Where analytics records are kept and what the dashboard asks of them. A record is stored once per
/// (device, id): a batch sent again adds nothing. Implementations keep no state between calls, so several
/// server instances can share one database.
/// </summary>
public interface IAnalyticsStore : IDisposable
{
    /// <summary>What the store is, for the start line: never a password.</summary>
    string Description { get; }

    /// <summary>Stores the records that are new, in one transaction; returns how many were new.</summary>
    Task<int> AddAsync(AnalyticsBatch batch, CancellationToken ct = default);

    /// <summary>Every stored record; for tools and tests.</summary>
    Task<long> CountAsync(CancellationToken ct = default);

    /// <summary>One row per level that has a start or an end, lowest level first.</summary>
    Task<IReadOnlyList<LevelFunnel>> FunnelAsync(CancellationToken ct = default);

    /// <summary>Devices with at least one record per UTC day, from <paramref name="since"/> on, oldest day first.</summary>
    Task<IReadOnlyList<DailyDevices>> DailyActiveDevicesAsync(DateOnly since, CancellationToken ct = default);

    /// <summary>Ad records counted by network, placement and state.</summary>
    Task<IReadOnlyList<AdEventCount>> AdEventsAsync(CancellationToken ct = default);
}

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// Where analytics records are kept and what the dashboard asks of them. A record is stored once per
/// (device, id): a batch sent again adds nothing. Safe to call from many requests at once.
/// </summary>
public interface IAnalyticsStore : IDisposable
{
    /// <summary>Stores the records that are new; returns how many were new.</summary>
    int Add(AnalyticsBatch batch);

    /// <summary>Every stored record; for tools and tests.</summary>
    long Count();

    /// <summary>One row per level that has a start or an end, lowest level first.</summary>
    IReadOnlyList<LevelFunnel> Funnel();

    /// <summary>Devices with at least one record per UTC day, from <paramref name="since"/> on, oldest day first.</summary>
    IReadOnlyList<DailyDevices> DailyActiveDevices(DateOnly since);

    /// <summary>Ad records counted by network, placement and state.</summary>
    IReadOnlyList<AdEventCount> AdEvents();
}

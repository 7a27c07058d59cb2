using Tavo.StudioServer.Analytics;

namespace Tavo.StudioServer.Dashboard;

/// <summary>Everything one dashboard page shows, read before any markup is written.</summary>
internal sealed record DashboardData(
    DateTime Now,
    long Records,
    IReadOnlyList<LevelFunnel> Funnel,
    IReadOnlyList<DailyDevices> Daily,
    IReadOnlyList<AdEventCount> Ads,
    IReadOnlyList<BoardView> Boards,
    string? Search);

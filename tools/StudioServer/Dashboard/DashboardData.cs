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

/// <summary>One leaderboard: its best rows, and the rows matching the search when there is one.</summary>
internal sealed record BoardView(string Title, int KindId, int RankType, IReadOnlyList<BoardRow> Top, IReadOnlyList<BoardRow>? Found);

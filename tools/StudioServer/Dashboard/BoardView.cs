namespace Tavo.StudioServer.Dashboard;

/// <summary>One leaderboard: its best rows, and the rows matching the search when there is one.</summary>
internal sealed record BoardView(string Title, int KindId, int RankType, IReadOnlyList<BoardRow> Top, IReadOnlyList<BoardRow>? Found);

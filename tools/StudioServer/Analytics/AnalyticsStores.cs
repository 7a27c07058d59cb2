namespace Tavo.StudioServer.Analytics;

/// <summary>Opens the analytics store beside the leaderboard that a <c>--db</c> value names.</summary>
public static class AnalyticsStores
{
    /// <summary>Null: SQLite in memory; a postgres:// address: PostgreSQL; anything else: a SQLite file.</summary>
    public static IAnalyticsStore Open(string? db) =>
        LeaderboardStores.IsPostgres(db) ? new PostgresAnalyticsStore(db!) : new SqliteAnalyticsStore(db);
}

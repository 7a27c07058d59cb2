namespace Tavo.StudioServer;

/// <summary>Opens the store that a <c>--db</c> value names.</summary>
public static class LeaderboardStores
{
    /// <summary>True for a postgres:// or postgresql:// address.</summary>
    public static bool IsPostgres(string? db) =>
        db != null && (db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase));

    /// <summary>Null: SQLite in memory; a postgres:// address: PostgreSQL; anything else: a SQLite file.</summary>
    public static ILeaderboardStore Open(string? db) =>
        IsPostgres(db) ? new PostgresLeaderboardStore(db!) : new SqliteLeaderboardStore(db);
}

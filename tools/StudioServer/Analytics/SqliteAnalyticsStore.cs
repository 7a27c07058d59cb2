using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// The analytics store in SQLite: in the leaderboard's file when the server has one (a table of its
/// own), else in memory for the life of the server.
/// </summary>
public sealed class SqliteAnalyticsStore : SqlAnalyticsStore
{
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            device TEXT NOT NULL,
            id TEXT NOT NULL,
            package TEXT NOT NULL,
            at TEXT NOT NULL,
            day TEXT NOT NULL,
            kind TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            level INTEGER,
            result TEXT,
            seconds REAL,
            network TEXT,
            placement TEXT,
            state TEXT,
            PRIMARY KEY (device, id));
        """,
        // Covering: the funnel, the win times and the furthest level per device read no table rows.
        "CREATE INDEX IF NOT EXISTS analytics_events_level ON analytics_events (name, level, result, seconds);",
        "CREATE INDEX IF NOT EXISTS analytics_events_device ON analytics_events (name, device, level);",
        "CREATE INDEX IF NOT EXISTS analytics_events_day ON analytics_events (day, device);",
    ];

    private readonly SqliteDatabase _database;

    /// <summary>Opens (creating when missing) the table in the file at <paramref name="dbPath"/>, or a fresh in-memory one for null.</summary>
    public SqliteAnalyticsStore(string? dbPath)
    {
        Description = dbPath == null ? "SQLite in memory" : "SQLite " + Path.GetFullPath(dbPath);
        _database = new SqliteDatabase(dbPath, "analytics");

        try
        {
            InitializeAsync().GetAwaiter().GetResult();
        }
        catch (SqliteException ex)
        {
            Dispose();
            throw new StudioServerSetupException($"cannot open the analytics database '{dbPath ?? "(memory)"}': {ex.Message}", ex);
        }
    }

    public override string Description { get; }

    protected override IReadOnlyList<string> SchemaSql => Schema;

    public override void Dispose() => _database.Dispose();

    protected override Task<DbConnection> OpenAsync(CancellationToken ct) => _database.OpenAsync(ct);

    protected override ValueTask<IDisposable?> WriterTurnAsync(CancellationToken ct) => _database.WriterTurnAsync(ct);

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => SqliteDatabase.BeginWriteAsync(c);
}

using System.Data.Common;
using Npgsql;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// The analytics store in PostgreSQL, in the leaderboard's database, for several server instances on one
/// database. Takes the same postgres:// address as the leaderboard; the password goes to the driver only.
/// </summary>
public sealed class PostgresAnalyticsStore : SqlAnalyticsStore
{
    // Any fixed number, other than the leaderboard's: the servers of one database create the table one at a time.
    private const long SchemaLockId = 0x5461766F_0A01;

    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            device text NOT NULL,
            id text NOT NULL,
            package text NOT NULL,
            at text NOT NULL,
            day text NOT NULL,
            kind text NOT NULL,
            name text NOT NULL,
            parameters text NOT NULL,
            level integer,
            result text,
            seconds double precision,
            network text,
            placement text,
            state text,
            PRIMARY KEY (device, id));
        """,
        // Covering: the funnel, the win times and the furthest level per device read no table rows.
        "CREATE INDEX IF NOT EXISTS analytics_events_level ON analytics_events (name, level, result, seconds);",
        "CREATE INDEX IF NOT EXISTS analytics_events_device ON analytics_events (name, device, level);",
        "CREATE INDEX IF NOT EXISTS analytics_events_day ON analytics_events (day, device);",
    ];

    private readonly NpgsqlDataSource _source;

    /// <summary>Connects to the database at <paramref name="url"/> and creates the table when missing.</summary>
    public PostgresAnalyticsStore(string url)
    {
        var b = PostgresLeaderboardStore.ParseUrl(url);
        Description = $"PostgreSQL postgres://{b.Username}@{b.Host}:{b.Port}/{b.Database}";
        _source = NpgsqlDataSource.Create(b);
        try
        {
            InitializeAsync().GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            _source.Dispose();
            throw new StudioServerSetupException($"cannot open the analytics database {Description}: {ex.Message}", ex);
        }
    }

    public override string Description { get; }

    protected override IReadOnlyList<string> SchemaSql => Schema;

    public override void Dispose() => _source.Dispose();

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await ExecAsync(c, tx, $"SELECT pg_advisory_xact_lock({SchemaLockId});", ct);
}

using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Tavo.StudioServer;

/// <summary>
/// The leaderboard in PostgreSQL, for several server instances on one database. The address is
/// <c>postgres://user:password@host:port/database</c>; the password goes to the driver only and is never
/// part of <see cref="Description"/> or of a message.
/// </summary>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore
{
    // Any fixed number: the servers of one database agree on it to create the schema one at a time.
    private const long SchemaLockId = 0x5461766F_0002;

    // Device ids compare byte by byte, as in SQLite, whatever the database's locale; every machine column
    // has that one collation, so that joins on it use the keys.
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            kind_id integer NOT NULL,
            machine text COLLATE "C" NOT NULL,
            nick_name text NOT NULL DEFAULT '',
            country_id integer NOT NULL DEFAULT 0,
            PRIMARY KEY (kind_id, machine));
        """,
        """
        CREATE TABLE IF NOT EXISTS scores (
            id bigserial PRIMARY KEY,
            kind_id integer NOT NULL,
            machine text COLLATE "C" NOT NULL,
            rank_type integer NOT NULL,
            num double precision NOT NULL,
            at timestamptz NOT NULL);
        """,
        "CREATE INDEX IF NOT EXISTS scores_board ON scores (kind_id, rank_type, machine, num);",
        """
        CREATE TABLE IF NOT EXISTS best (
            kind_id integer NOT NULL,
            rank_type integer NOT NULL,
            machine text COLLATE "C" NOT NULL,
            num double precision NOT NULL,
            PRIMARY KEY (kind_id, rank_type, machine));
        """,
        "CREATE INDEX IF NOT EXISTS best_order ON best (kind_id, rank_type, num DESC, machine);",
        """
        CREATE TABLE IF NOT EXISTS rank_tree (
            kind_id integer NOT NULL,
            rank_type integer NOT NULL,
            lvl integer NOT NULL,
            node bigint NOT NULL,
            cnt bigint NOT NULL,
            PRIMARY KEY (kind_id, rank_type, lvl, node));
        """,
        "CREATE TABLE IF NOT EXISTS leaderboard_schema (version integer NOT NULL);",
    ];

    private readonly NpgsqlDataSource _source;

    /// <summary>Connects to the database at <paramref name="url"/> and creates or migrates its tables.</summary>
    public PostgresLeaderboardStore(string url)
    {
        var b = ParseUrl(url);
        Description = string.Create(CultureInfo.InvariantCulture, $"PostgreSQL postgres://{b.Username}@{b.Host}:{b.Port}/{b.Database}");
        _source = NpgsqlDataSource.Create(b);
        try
        {
            InitializeAsync().GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            _source.Dispose();
            throw new StudioServerSetupException($"cannot open the leaderboard database {Description}: {ex.Message}", ex);
        }
    }

    public override string Description { get; }

    /// <summary>The driver's settings for a postgres:// address; throws <see cref="StudioServerSetupException"/> naming what is wrong (never the password).</summary>
    public static NpgsqlConnectionStringBuilder ParseUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "postgres" && uri.Scheme != "postgresql") || string.IsNullOrEmpty(uri.Host))
        {
            throw new StudioServerSetupException("--db expects postgres://user:password@host:port/database");
        }

        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        var info = uri.UserInfo.Split(':', 2);
        var user = Uri.UnescapeDataString(info[0]);
        if (database.Length == 0 || user.Length == 0)
        {
            throw new StudioServerSetupException($"--db postgres://… needs a user and a database (got postgres://{(user.Length == 0 ? "?" : user)}@{uri.Host}/{(database.Length == 0 ? "?" : database)})");
        }

        return new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port > 0 ? uri.Port : 5432,
            Username = user,
            Password = info.Length > 1 ? Uri.UnescapeDataString(info[1]) : null,
            Database = database,
            // A board read is a handful of statements; keep them prepared on each pooled connection.
            MaxAutoPrepare = 32,
            AutoPrepareMinUsages = 2,
        };
    }

    public override void Dispose() => _source.Dispose();

    protected override IReadOnlyList<string> SchemaSql => Schema;

    protected override string LockBestSql => "SELECT num FROM best WHERE kind_id = @k AND rank_type = @t AND machine = @m FOR UPDATE;";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await ExecAsync(c, tx, $"SELECT pg_advisory_xact_lock({SchemaLockId});", ct);

    protected override object TimeValue(DateTime utc) => utc;

    // After a bulk build the planner would still see the tables as empty until the autovacuum came by.
    protected override async Task AfterRebuildAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, "ANALYZE players; ANALYZE best; ANALYZE rank_tree;", ct);
    }

    // One statement of five arrays, whatever the number of rows; unnest keeps their order, so the locks
    // are taken in the order given.
    protected override async Task AddTreeAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(int Kind, int Type, int Level, long Node, long Delta)> rows, CancellationToken ct)
    {
        // A rebuild writes millions of rows: in slices, each well within a statement's time-out.
        const int Slice = 20_000;
        for (var start = 0; start < rows.Count; start += Slice)
        {
            var part = rows.Skip(start).Take(Slice).ToList();
            await ExecAsync(c, tx, """
                INSERT INTO rank_tree (kind_id, rank_type, lvl, node, cnt)
                SELECT * FROM unnest(@k, @t, @l, @n, @d)
                ON CONFLICT (kind_id, rank_type, lvl, node) DO UPDATE SET cnt = rank_tree.cnt + excluded.cnt;
                """, ct,
                ("@k", part.Select(r => r.Kind).ToArray()), ("@t", part.Select(r => r.Type).ToArray()), ("@l", part.Select(r => r.Level).ToArray()),
                ("@n", part.Select(r => r.Node).ToArray()), ("@d", part.Select(r => r.Delta).ToArray()));
        }
    }
}

using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer;

/// <summary>
/// The leaderboard in SQLite, embedded: a file (WAL, so readers never wait for the writer) or, without a
/// path, a shared in-memory database for the life of the store. A database of the first schema (scores
/// and players only) is migrated when opened: its best rows and tree are built from its scores.
/// </summary>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore
{
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            kind_id INTEGER NOT NULL,
            machine TEXT NOT NULL,
            nick_name TEXT NOT NULL DEFAULT '',
            country_id INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (kind_id, machine));
        """,
        """
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            kind_id INTEGER NOT NULL,
            machine TEXT NOT NULL,
            rank_type INTEGER NOT NULL,
            num REAL NOT NULL,
            at TEXT NOT NULL);
        """,
        "CREATE INDEX IF NOT EXISTS scores_board ON scores (kind_id, rank_type, machine, num);",
        """
        CREATE TABLE IF NOT EXISTS best (
            kind_id INTEGER NOT NULL,
            rank_type INTEGER NOT NULL,
            machine TEXT NOT NULL,
            num REAL NOT NULL,
            PRIMARY KEY (kind_id, rank_type, machine)) WITHOUT ROWID;
        """,
        "CREATE INDEX IF NOT EXISTS best_order ON best (kind_id, rank_type, num DESC, machine);",
        """
        CREATE TABLE IF NOT EXISTS rank_tree (
            kind_id INTEGER NOT NULL,
            rank_type INTEGER NOT NULL,
            lvl INTEGER NOT NULL,
            node INTEGER NOT NULL,
            cnt INTEGER NOT NULL,
            PRIMARY KEY (kind_id, rank_type, lvl, node)) WITHOUT ROWID;
        """,
        "CREATE TABLE IF NOT EXISTS leaderboard_schema (version INTEGER NOT NULL);",
    ];

    private readonly SqliteDatabase _database;

    /// <summary>Opens (creating or migrating) the file at <paramref name="dbPath"/>, or a fresh in-memory board for null.</summary>
    public SqliteLeaderboardStore(string? dbPath)
    {
        Description = dbPath == null ? "SQLite in memory" : "SQLite " + Path.GetFullPath(dbPath);
        _database = new SqliteDatabase(dbPath, "studio");

        try
        {
            if (dbPath != null)
            {
                using var c = new SqliteConnection(_database.ConnectionString);
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=WAL;";
                cmd.ExecuteNonQuery();
            }

            InitializeAsync().GetAwaiter().GetResult();
        }
        catch (SqliteException ex)
        {
            Dispose();
            throw new StudioServerSetupException($"cannot open the leaderboard database '{dbPath ?? "(memory)"}': {ex.Message}", ex);
        }
    }

    public override string Description { get; }

    public override void Dispose() => _database.Dispose();

    protected override IReadOnlyList<string> SchemaSql => Schema;

    protected override ValueTask<IDisposable?> WriterTurnAsync(CancellationToken ct) => _database.WriterTurnAsync(ct);

    protected override string LockBestSql => "SELECT num FROM best WHERE kind_id = @k AND rank_type = @t AND machine = @m;";

    protected override Task<DbConnection> OpenAsync(CancellationToken ct) => _database.OpenAsync(ct);

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => SqliteDatabase.BeginWriteAsync(c);

    // In process, one prepared statement run per row is quicker than any statement of many rows.
    protected override async Task AddTreeAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(int Kind, int Type, int Level, long Node, long Delta)> rows, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "INSERT INTO rank_tree (kind_id, rank_type, lvl, node, cnt) VALUES (@k, @t, @l, @n, @d) ON CONFLICT (kind_id, rank_type, lvl, node) DO UPDATE SET cnt = rank_tree.cnt + excluded.cnt;",
            ("@k", 0), ("@t", 0), ("@l", 0), ("@n", 0L), ("@d", 0L));
        cmd.Prepare();
        foreach (var (kind, type, level, node, delta) in rows)
        {
            cmd.Parameters[0].Value = kind;
            cmd.Parameters[1].Value = type;
            cmd.Parameters[2].Value = level;
            cmd.Parameters[3].Value = node;
            cmd.Parameters[4].Value = delta;
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    protected override object TimeValue(DateTime utc) => utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
}

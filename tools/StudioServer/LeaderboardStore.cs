/*
 * Keeps scores and player details in a SQLite database, either a file or, when no path is given, a
 * private in-memory one. The constructor settles the connection string, creates the schema and
 * must succeed before anything else can run; after that each operation opens its own connection
 * through Open and disposes it. Scores are only ever added, so a device's best is worked out with
 * MAX at read time, not stored. Board and Player compute places independently and rely on the same
 * ordering to agree. Dispose releases the in-memory database and the pooled connections.
 */
using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer;

/// <summary>
/// The leaderboard in SQLite: every submitted score, and per device its nickname and country. Every
/// statement is parameterised. A connection per operation (pooled) lets requests run side by side;
/// SQLite serialises the writers.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    /// <summary>
    /// Also identifies the connection pool, which is why Dispose builds a connection from this same
    /// string to clear it.
    /// </summary>
    private readonly string _connectionString;
    /// <summary>
    /// Null for a file database. For an in-memory one it must stay open as long as the store, since
    /// the data would otherwise vanish between two operations.
    /// </summary>
    private readonly SqliteConnection? _memoryKeeper;

    public LeaderboardStore(string? dbPath)
    {
        if (dbPath == null)
        {
            // A named shared in-memory database lives while one connection to it stays open.
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "studio-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                DefaultTimeout = 30,
            }.ToString();
            _memoryKeeper = new SqliteConnection(_connectionString);
            _memoryKeeper.Open();
        }
        else
        {
            // Made absolute so that a later change of the working directory cannot point new
            // connections at another file.
            var full = Path.GetFullPath(dbPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                // SQLite creates a missing database file but not its folders; an existing folder
                // is left as it is.
                Directory.CreateDirectory(dir);
            }

            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }

        try
        {
            using var c = Open();
            if (dbPath != null)
            {
                // Write-ahead logging lets readers carry on while one connection writes. It needs
                // a file, so the in-memory database skips it.
                Exec(c, "PRAGMA journal_mode=WAL;");
            }

            // Safe to run on each start, as existing tables and the index are left alone. Players
            // are keyed by kind and machine together, so one device has a separate nickname and
            // country under each kind. The index starts with the columns that Board filters on,
            // followed by the ones it groups and takes the maximum of.
            Exec(c, """
                CREATE TABLE IF NOT EXISTS players (
                    kind_id INTEGER NOT NULL,
                    machine TEXT NOT NULL,
                    nick_name TEXT NOT NULL DEFAULT '',
                    country_id INTEGER NOT NULL DEFAULT 0,
                    PRIMARY KEY (kind_id, machine));
                CREATE TABLE IF NOT EXISTS scores (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    kind_id INTEGER NOT NULL,
                    machine TEXT NOT NULL,
                    rank_type INTEGER NOT NULL,
                    num REAL NOT NULL,
                    at TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS scores_board ON scores (kind_id, rank_type, machine, num);
                """);
        }
        catch (SqliteException ex)
        {
            // The caller never receives an object whose constructor threw, so the keeper and the
            // pool have to be released here.
            Dispose();
            throw new StudioServerSetupException($"cannot open the leaderboard database '{dbPath ?? "(memory)"}': {ex.Message}", ex);
        }
    }

    /// <summary>Stores one score; the nickname, when given, becomes the device's.</summary>
    public void AddScore(int kindId, string machine, string? nickName, int rankType, double num)
    {
        using var c = Open();
        // Player row and score are written together: if either statement throws, the transaction
        // is disposed uncommitted and rolls both back.
        using var tx = c.BeginTransaction();
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            // A null nickname only makes sure the player row exists and keeps the name already
            // there: a device stored as "Ann" that submits without a name stays "Ann". An empty
            // string is not null and would replace it.
            cmd.CommandText = nickName == null
                ? "INSERT INTO players (kind_id, machine) VALUES ($k, $m) ON CONFLICT DO NOTHING;"
                : "INSERT INTO players (kind_id, machine, nick_name) VALUES ($k, $m, $n) ON CONFLICT (kind_id, machine) DO UPDATE SET nick_name = excluded.nick_name;";
            cmd.Parameters.AddWithValue("$k", kindId);
            cmd.Parameters.AddWithValue("$m", machine);
            if (nickName != null)
            {
                cmd.Parameters.AddWithValue("$n", nickName);
            }

            cmd.ExecuteNonQuery();
        }

        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO scores (kind_id, machine, rank_type, num, at) VALUES ($k, $m, $t, $v, $at);";
            cmd.Parameters.AddWithValue("$k", kindId);
            cmd.Parameters.AddWithValue("$m", machine);
            cmd.Parameters.AddWithValue("$t", rankType);
            cmd.Parameters.AddWithValue("$v", num);
            cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
    }

    /// <summary>
    /// Touches only the nickname: an existing country is kept, and a new row gets country 0 from
    /// the column default.
    /// </summary>
    public void SetNickName(int kindId, string machine, string nickName) =>
        Upsert(kindId, machine, "INSERT INTO players (kind_id, machine, nick_name) VALUES ($k, $m, $v) ON CONFLICT (kind_id, machine) DO UPDATE SET nick_name = excluded.nick_name;", nickName);

    /// <summary>
    /// Touches only the country: an existing nickname is kept, and a new row starts with an empty
    /// one. Such a row appears on no board until the device has a score, since Board starts from
    /// the scores table.
    /// </summary>
    public void SetCountry(int kindId, string machine, int countryId) =>
        Upsert(kindId, machine, "INSERT INTO players (kind_id, machine, country_id) VALUES ($k, $m, $v) ON CONFLICT (kind_id, machine) DO UPDATE SET country_id = excluded.country_id;", countryId);

    /// <summary>The best score of every device on one board, best first (ties by device id), at most <paramref name="limit"/> rows.</summary>
    public List<BoardRow> Board(int kindId, int rankType, int limit)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The left join keeps a scored device even without a player row, and COALESCE then
        // supplies an empty nickname and country 0. Any change to the ORDER BY must be repeated in
        // the counting query of Player, or the two will give different places.
        cmd.CommandText = """
            SELECT s.machine, MAX(s.num) AS best, COALESCE(p.nick_name, ''), COALESCE(p.country_id, 0)
            FROM scores s LEFT JOIN players p ON p.kind_id = s.kind_id AND p.machine = s.machine
            WHERE s.kind_id = $k AND s.rank_type = $t
            GROUP BY s.machine
            ORDER BY best DESC, s.machine ASC
            LIMIT $n;
            """;
        cmd.Parameters.AddWithValue("$k", kindId);
        cmd.Parameters.AddWithValue("$t", rankType);
        cmd.Parameters.AddWithValue("$n", limit);
        var rows = new List<BoardRow>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // The place is the row's position, counted before the row is added, so the first gets
            // 1. Equal scores still get different places. The columns are read out of order
            // because the query returns the best score second.
            rows.Add(new BoardRow(rows.Count + 1, r.GetString(0), r.GetString(2), r.GetDouble(1), r.GetInt32(3)));
        }

        return rows;
    }

    /// <summary>The device's own entry on one board: place (0 without a score), best score, nickname, country.</summary>
    public BoardRow Player(int kindId, int rankType, string machine)
    {
        using var c = Open();
        // These defaults stand when the device has no player row under this kind.
        string nick = string.Empty;
        var country = 0;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT nick_name, country_id FROM players WHERE kind_id = $k AND machine = $m;";
            cmd.Parameters.AddWithValue("$k", kindId);
            cmd.Parameters.AddWithValue("$m", machine);
            using var r = cmd.ExecuteReader();
            if (r.Read())
            {
                nick = r.GetString(0);
                country = r.GetInt32(1);
            }
        }

        double? best;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT MAX(num) FROM scores WHERE kind_id = $k AND rank_type = $t AND machine = $m;";
            cmd.Parameters.AddWithValue("$k", kindId);
            cmd.Parameters.AddWithValue("$t", rankType);
            cmd.Parameters.AddWithValue("$m", machine);
            var v = cmd.ExecuteScalar();
            // MAX over no rows yields a database null, not a double, so a device without scores
            // ends up with null here. That keeps it apart from a device whose best score is really
            // 0.
            best = v is double d ? d : null;
        }

        if (best == null)
        {
            return new BoardRow(0, machine, nick, 0, country);
        }

        using (var cmd = c.CreateCommand())
        {
            // Same order as the board: better scores, then equal scores of lower device ids, come first.
            cmd.CommandText = """
                SELECT COUNT(*) FROM (
                    SELECT machine, MAX(num) AS best FROM scores WHERE kind_id = $k AND rank_type = $t GROUP BY machine)
                WHERE best > $b OR (best = $b AND machine < $m);
                """;
            // Counts the devices ahead. With bests a=50, b=70 and c=50, device c has b ahead on
            // score and a ahead on id, so the count is 2 and its place 3, matching the order b, a,
            // c from Board.
            cmd.Parameters.AddWithValue("$k", kindId);
            cmd.Parameters.AddWithValue("$t", rankType);
            cmd.Parameters.AddWithValue("$b", best.Value);
            cmd.Parameters.AddWithValue("$m", machine);
            var ahead = Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            return new BoardRow(ahead + 1, machine, nick, best.Value, country);
        }
    }

    /// <summary>Every stored score of a device (oldest first); for tools and tests.</summary>
    public List<double> Scores(int kindId, string machine, int rankType)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Ids grow with each insert, so ordering by id gives the order of submission without
        // consulting the stored time.
        cmd.CommandText = "SELECT num FROM scores WHERE kind_id = $k AND machine = $m AND rank_type = $t ORDER BY id;";
        cmd.Parameters.AddWithValue("$k", kindId);
        cmd.Parameters.AddWithValue("$m", machine);
        cmd.Parameters.AddWithValue("$t", rankType);
        var list = new List<double>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(r.GetDouble(0));
        }

        return list;
    }

    public long ScoreCount()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores;";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _memoryKeeper?.Dispose();
        // Let go of the file so that another server (or a test) can open it at once.
        using var c = new SqliteConnection(_connectionString);
        // The connection is never opened; it only tells ClearPool which pool to empty. Pooled
        // connections would otherwise keep the file open after the store is gone.
        SqliteConnection.ClearPool(c);
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, which hands it back to the
    /// pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs one statement that must use exactly the parameters $k, $m and $v; value is an object so
    /// that text and numbers can share this path.
    /// </summary>
    private void Upsert(int kindId, string machine, string sql, object value)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$k", kindId);
        cmd.Parameters.AddWithValue("$m", machine);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

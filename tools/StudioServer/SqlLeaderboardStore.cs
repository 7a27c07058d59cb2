using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Tavo.StudioServer;

/// <summary>
/// The leaderboard in SQL, shared by the SQLite and PostgreSQL stores. Tables: <c>players</c> (nickname
/// and country per device), <c>scores</c> (every submission, never rewritten), <c>best</c> (one row per
/// device and board, kept on submit; its index serves the top rows) and <c>rank_tree</c> (see
/// <see cref="RankKey"/>; serves a device's place). Every statement is parameterised; a submit is one
/// transaction that takes its row locks in one order (player, best, tree nodes sorted), so concurrent
/// submits from several servers neither lose an update nor deadlock.
/// </summary>
public abstract class SqlLeaderboardStore : ILeaderboardStore
{
    /// <summary>The schema this code writes; an older database is brought to it on open.</summary>
    public const int SchemaVersion = 2;

    private static readonly string RankAheadSql = BuildRankAheadSql();

    public abstract string Description { get; }

    /// <summary>Creates the tables when missing and rebuilds the best rows and the tree when the schema is older.</summary>
    protected async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        await LockSchemaAsync(c, tx, ct);
        foreach (var sql in SchemaSql)
        {
            await ExecAsync(c, tx, sql, ct);
        }

        var version = await ScalarAsync(c, tx, "SELECT MAX(version) FROM leaderboard_schema;", ct);
        if (version is null or DBNull || Convert.ToInt32(version, CultureInfo.InvariantCulture) < SchemaVersion)
        {
            await RebuildAsync(c, tx, ct);
            await ExecAsync(c, tx, "DELETE FROM leaderboard_schema;", ct);
            await ExecAsync(c, tx, $"INSERT INTO leaderboard_schema (version) VALUES ({SchemaVersion});", ct);
            await tx.CommitAsync(ct);
            await AfterRebuildAsync(ct);
            return;
        }

        await tx.CommitAsync(ct);
    }

    /// <summary>Rebuilds the best rows and the tree from the scores (a migration, or a bulk import).</summary>
    public async Task RebuildAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        await RebuildAsync(c, tx, ct);
        await tx.CommitAsync(ct);
        await AfterRebuildAsync(ct);
    }

    public async Task AddScoreAsync(int kindId, string machine, string? nickName, int rankType, double num, CancellationToken ct = default)
    {
        if (num == 0)
        {
            num = 0;
        }

        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        if (nickName == null)
        {
            await ExecAsync(c, tx, "INSERT INTO players (kind_id, machine) VALUES (@k, @m) ON CONFLICT DO NOTHING;", ct, ("@k", kindId), ("@m", machine));
        }
        else
        {
            await ExecAsync(c, tx, "INSERT INTO players (kind_id, machine, nick_name) VALUES (@k, @m, @n) ON CONFLICT (kind_id, machine) DO UPDATE SET nick_name = excluded.nick_name;", ct, ("@k", kindId), ("@m", machine), ("@n", nickName));
        }

        await ExecAsync(c, tx, "INSERT INTO scores (kind_id, machine, rank_type, num, at) VALUES (@k, @m, @t, @v, @at);", ct,
            ("@k", kindId), ("@m", machine), ("@t", rankType), ("@v", num), ("@at", TimeValue(DateTime.UtcNow)));

        var deltas = new SortedDictionary<(int Level, long Node), long>();
        var inserted = await ExecAsync(c, tx, "INSERT INTO best (kind_id, rank_type, machine, num) VALUES (@k, @t, @m, @v) ON CONFLICT DO NOTHING;", ct,
            ("@k", kindId), ("@t", rankType), ("@m", machine), ("@v", num));
        if (inserted == 1)
        {
            AddPath(deltas, RankKey.Of(num), 1);
        }
        else
        {
            var old = Convert.ToDouble(await ScalarAsync(c, tx, LockBestSql, ct, ("@k", kindId), ("@t", rankType), ("@m", machine)), CultureInfo.InvariantCulture);
            if (num <= old)
            {
                await tx.CommitAsync(ct);
                return;
            }

            await ExecAsync(c, tx, "UPDATE best SET num = @v WHERE kind_id = @k AND rank_type = @t AND machine = @m;", ct,
                ("@k", kindId), ("@t", rankType), ("@m", machine), ("@v", num));
            AddPath(deltas, RankKey.Of(old), -1);
            AddPath(deltas, RankKey.Of(num), 1);
        }

        // The shared top of the two paths cancels out: fewer writes, and fewer writers meeting on hot nodes.
        var rows = deltas.Where(d => d.Value != 0).Select(d => (kindId, rankType, d.Key.Level, d.Key.Node, d.Value)).ToList();
        await AddTreeAsync(c, tx, rows, ct);
        await tx.CommitAsync(ct);
    }

    public Task SetNickNameAsync(int kindId, string machine, string nickName, CancellationToken ct = default) =>
        ExecAsync("INSERT INTO players (kind_id, machine, nick_name) VALUES (@k, @m, @v) ON CONFLICT (kind_id, machine) DO UPDATE SET nick_name = excluded.nick_name;", ct, ("@k", kindId), ("@m", machine), ("@v", nickName));

    public Task SetCountryAsync(int kindId, string machine, int countryId, CancellationToken ct = default) =>
        ExecAsync("INSERT INTO players (kind_id, machine, country_id) VALUES (@k, @m, @v) ON CONFLICT (kind_id, machine) DO UPDATE SET country_id = excluded.country_id;", ct, ("@k", kindId), ("@m", machine), ("@v", countryId));

    public async Task<IReadOnlyList<BoardRow>> BoardAsync(int kindId, int rankType, int limit, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, """
            SELECT b.machine, b.num, COALESCE(p.nick_name, ''), COALESCE(p.country_id, 0)
            FROM (SELECT kind_id, machine, num FROM best WHERE kind_id = @k AND rank_type = @t ORDER BY num DESC, machine ASC LIMIT @n) b
            LEFT JOIN players p ON p.kind_id = b.kind_id AND p.machine = b.machine
            ORDER BY b.num DESC, b.machine ASC;
            """, ("@k", kindId), ("@t", rankType), ("@n", limit));
        var rows = new List<BoardRow>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            rows.Add(new BoardRow(rows.Count + 1, r.GetString(0), r.GetString(2), r.GetDouble(1), r.GetInt32(3)));
        }

        return rows;
    }

    public async Task<BoardRow> PlayerAsync(int kindId, int rankType, string machine, CancellationToken ct = default)
    {
        // Two statements, whatever the size of the board: the device's row, then the rows ahead of it.
        await using var c = await OpenAsync(ct);
        string nick = string.Empty;
        var country = 0;
        double? num = null;
        await using (var cmd = Command(c, null, """
            SELECT p.nick_name, p.country_id, b.num FROM (SELECT 1 AS one) me
            LEFT JOIN players p ON p.kind_id = @k AND p.machine = @m
            LEFT JOIN best b ON b.kind_id = @k AND b.rank_type = @t AND b.machine = @m;
            """, ("@k", kindId), ("@t", rankType), ("@m", machine)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct))
            {
                nick = r.IsDBNull(0) ? string.Empty : r.GetString(0);
                country = r.IsDBNull(1) ? 0 : r.GetInt32(1);
                num = r.IsDBNull(2) ? null : r.GetDouble(2);
            }
        }

        if (num == null)
        {
            return new BoardRow(0, machine, nick, 0, country);
        }

        var key = RankKey.Of(num.Value);
        var p = new List<(string, object)> { ("@k", kindId), ("@t", rankType), ("@v", num.Value), ("@m", machine) };
        for (var level = 1; level <= RankKey.Levels; level++)
        {
            p.Add(("@a" + level, RankKey.Node(key, level)));
            p.Add(("@b" + level, RankKey.LastSibling(key, level)));
        }

        var ahead = ToLong(await ScalarAsync(c, null, RankAheadSql, ct, p.ToArray()));
        return new BoardRow((int)(ahead + 1), machine, nick, num.Value, country);
    }

    public async Task<IReadOnlyList<double>> ScoresAsync(int kindId, string machine, int rankType, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT num FROM scores WHERE kind_id = @k AND machine = @m AND rank_type = @t ORDER BY id;", ("@k", kindId), ("@m", machine), ("@t", rankType));
        var list = new List<double>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            list.Add(r.GetDouble(0));
        }

        return list;
    }

    public async Task<long> ScoreCountAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return ToLong(await ScalarAsync(c, null, "SELECT COUNT(*) FROM scores;", ct));
    }

    public abstract void Dispose();

    /// <summary>An open connection (pooled).</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that writes; SQLite takes its write lock at once so that two writers never meet half-way.</summary>
    protected virtual async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => await c.BeginTransactionAsync(ct);

    /// <summary>Waits for this process's turn to write, where the database takes one writer at a time; null where it takes many.</summary>
    protected virtual ValueTask<IDisposable?> WriterTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>The statements that create the tables and indexes when missing.</summary>
    protected abstract IReadOnlyList<string> SchemaSql { get; }

    /// <summary>Reads a device's best row and locks it until the transaction ends.</summary>
    protected abstract string LockBestSql { get; }

    /// <summary>Keeps two servers from creating or migrating the schema at once.</summary>
    protected virtual Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Runs after a rebuild has committed (fresh planner statistics).</summary>
    protected virtual Task AfterRebuildAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>The value of the <c>at</c> column for a time.</summary>
    protected abstract object TimeValue(DateTime utc);

    /// <summary>Adds counts to tree nodes (creating the missing ones), in the order given.</summary>
    protected virtual async Task AddTreeAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(int Kind, int Type, int Level, long Node, long Delta)> rows, CancellationToken ct)
    {
        const int Batch = 200;
        for (var start = 0; start < rows.Count; start += Batch)
        {
            var n = Math.Min(Batch, rows.Count - start);
            var sql = new StringBuilder("INSERT INTO rank_tree (kind_id, rank_type, lvl, node, cnt) VALUES ");
            var p = new List<(string, object)>(n * 5);
            for (var i = 0; i < n; i++)
            {
                var row = rows[start + i];
                sql.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}(@k{i}, @t{i}, @l{i}, @n{i}, @d{i})");
                p.Add(("@k" + i, row.Kind));
                p.Add(("@t" + i, row.Type));
                p.Add(("@l" + i, row.Level));
                p.Add(("@n" + i, row.Node));
                p.Add(("@d" + i, row.Delta));
            }

            sql.Append(" ON CONFLICT (kind_id, rank_type, lvl, node) DO UPDATE SET cnt = rank_tree.cnt + excluded.cnt;");
            await ExecAsync(c, tx, sql.ToString(), ct, p.ToArray());
        }
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }

        return cmd;
    }

    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        return await cmd.ExecuteScalarAsync(ct);
    }

    private async Task ExecAsync(string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, sql, ct, parameters);
    }

    private async Task RebuildAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        // A migration of millions of scores takes longer than a request may: no time-out here.
        foreach (var sql in new[]
        {
            "DELETE FROM rank_tree;",
            "DELETE FROM best;",
            "INSERT INTO best (kind_id, rank_type, machine, num) SELECT kind_id, rank_type, machine, MAX(num) FROM scores GROUP BY kind_id, rank_type, machine;",
        })
        {
            await using var step = Command(c, tx, sql);
            step.CommandTimeout = 0;
            await step.ExecuteNonQueryAsync(ct);
        }

        // In key order the nodes of every level come in runs: count each run as it ends.
        var rows = new List<(int, int, int, long, long)>();
        await using (var cmd = Command(c, tx, "SELECT kind_id, rank_type, num FROM best ORDER BY kind_id, rank_type, num;"))
        {
            cmd.CommandTimeout = 0;
            await using var r = await cmd.ExecuteReaderAsync(ct);
            var runNode = new long[RankKey.Levels + 1];
            var runCount = new long[RankKey.Levels + 1];
            (int Kind, int Type)? board = null;
            void Flush()
            {
                for (var level = 1; level <= RankKey.Levels && board != null; level++)
                {
                    if (runCount[level] > 0)
                    {
                        rows.Add((board.Value.Kind, board.Value.Type, level, runNode[level], runCount[level]));
                    }

                    runCount[level] = 0;
                }
            }

            while (await r.ReadAsync(ct))
            {
                var here = (r.GetInt32(0), r.GetInt32(1));
                if (board != here)
                {
                    Flush();
                    board = here;
                }

                var key = RankKey.Of(r.GetDouble(2));
                for (var level = 1; level <= RankKey.Levels; level++)
                {
                    var node = RankKey.Node(key, level);
                    if (runCount[level] > 0 && runNode[level] != node)
                    {
                        rows.Add((here.Item1, here.Item2, level, runNode[level], runCount[level]));
                        runCount[level] = 0;
                    }

                    runNode[level] = node;
                    runCount[level]++;
                }
            }

            Flush();
        }

        await AddTreeAsync(c, tx, rows, ct);
    }

    private static void AddPath(SortedDictionary<(int, long), long> deltas, ulong key, long delta)
    {
        for (var level = 1; level <= RankKey.Levels; level++)
        {
            var k = (level, RankKey.Node(key, level));
            deltas[k] = deltas.GetValueOrDefault(k) + delta;
        }
    }

    private static long ToLong(object? v) => v is null or DBNull ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);

    private static string BuildRankAheadSql()
    {
        var parts = Enumerable.Range(1, RankKey.Levels).Select(l =>
            $"SELECT cnt FROM rank_tree WHERE kind_id = @k AND rank_type = @t AND lvl = {l} AND node > @a{l} AND node <= @b{l}");
        // Better scores from the tree; equal scores go by device id, as on the board, counted row by row.
        return "SELECT (SELECT COALESCE(SUM(cnt), 0) FROM (" + string.Join(" UNION ALL ", parts) + ") better)"
            + " + (SELECT COUNT(*) FROM best WHERE kind_id = @k AND rank_type = @t AND num = @v AND machine < @m);";
    }
}

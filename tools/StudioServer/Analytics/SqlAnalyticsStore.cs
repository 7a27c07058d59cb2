/*
 * Writes batches of analytics records to the table analytics_events and reads back the totals the
 * dashboard shows. A derived store supplies connections and schema statements and, where its
 * database needs them, its own write transaction, writer's turn and schema lock. InitializeAsync
 * has to run before the other operations, because their SQL assumes the table exists. Each public
 * operation opens its own connection and disposes it before returning, so calls share no
 * connection. Queries that return several rows go through ReadAsync, which passes each row to a
 * callback, while Int and Long even out the number types that databases return.
 */
using System.Data.Common;
using System.Globalization;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// The analytics store in SQL, shared by the SQLite and PostgreSQL stores: one table of records keyed by
/// (device, id), with the parameters the dashboard groups by in columns of their own, and covering
/// indexes for the funnel (name, level, result, seconds), the furthest level per device (name, device,
/// level) and the daily count (day, device). Times are ISO 8601 text, so both databases sort and group
/// them alike. Every statement is parameterised.
/// </summary>
public abstract class SqlAnalyticsStore : IAnalyticsStore
{
    /// <summary>
    /// AddAsync builds both the column list and the @ parameters of its INSERT from this array, so
    /// the two stay in step. A new column needs an entry here, a value in AddAsync and a definition
    /// in the derived store's schema. The names enter the SQL as plain text, so they must be valid
    /// identifiers.
    /// </summary>
    private static readonly string[] _columns = ["device", "id", "package", "at", "day", "kind", "name", "parameters", "level", "result", "seconds", "network", "placement", "state"];

    public abstract string Description { get; }

    /// <summary>The table and its indexes, in the database's own words.</summary>
    protected abstract IReadOnlyList<string> SchemaSql { get; }

    /// <summary>A new open connection.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that writes.</summary>
    protected virtual async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => await c.BeginTransactionAsync(ct);

    /// <summary>Waits for this process's turn to write, when the database has one writer at a time; none by default.</summary>
    protected virtual ValueTask<IDisposable?> WriterTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Keeps two servers from creating the schema at the same moment; nothing by default.</summary>
    protected virtual Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Creates the table and its indexes when missing.</summary>
    protected async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // The lock comes after the transaction has begun and before the first statement, so an
        // override can tie it to the transaction and hold it until the commit.
        await LockSchemaAsync(c, tx, ct);
        // The statements run in list order inside one transaction, so the table must come before
        // its indexes. If one throws, the transaction is disposed without a commit, and SQLite and
        // PostgreSQL both undo schema changes in that case.
        foreach (var sql in SchemaSql)
        {
            await ExecAsync(c, tx, sql, ct);
        }

        await tx.CommitAsync(ct);
    }

    public async Task<int> AddAsync(AnalyticsBatch batch, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(batch);
        // Taken before the connection opens and, because disposal runs in reverse order, given
        // back only after the transaction and connection are gone. The next writer therefore can't
        // start while this one still holds the database. A null turn is fine, since using ignores
        // null.
        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // A record whose (device, id) is already stored is skipped without an error and the stored
        // one stays unchanged, so a batch can be sent again. If 3 of 5 records are already there,
        // the call adds and returns 2.
        cmd.CommandText = $"""
            INSERT INTO analytics_events ({string.Join(", ", _columns)})
            VALUES ({string.Join(", ", _columns.Select(x => "@" + x))})
            ON CONFLICT (device, id) DO NOTHING;
            """;
        // One command serves the whole batch: its parameters are created once and only their
        // values change per event. The dictionary finds them by column name, without the @.
        var p = new Dictionary<string, DbParameter>(StringComparer.Ordinal);
        foreach (var name in _columns)
        {
            var parameter = cmd.CreateParameter();
            parameter.ParameterName = "@" + name;
            cmd.Parameters.Add(parameter);
            p[name] = parameter;
        }

        p["device"].Value = batch.Device;
        p["package"].Value = batch.Package;
        var added = 0;
        foreach (var e in batch.Events)
        {
            p["id"].Value = e.Id;
            // The quoted T and Z are literal text and nothing is converted here, so Time must
            // already be in UTC. The day is cut from the same value, which keeps both columns in
            // agreement: 23:59:59.999 still belongs to the day that is ending.
            p["at"].Value = e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            p["day"].Value = e.Time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            p["kind"].Value = e.Kind;
            p["name"].Value = e.Name;
            p["parameters"].Value = e.ParametersJson;
            // ADO.NET expresses SQL NULL as DBNull.Value, not as a null reference, so each
            // optional field is mapped. A record without a level is stored but stays out of the
            // funnel.
            p["level"].Value = e.Level is { } level ? level : DBNull.Value;
            p["result"].Value = (object?)e.Result ?? DBNull.Value;
            p["seconds"].Value = e.Seconds is { } seconds ? seconds : DBNull.Value;
            p["network"].Value = (object?)e.Network ?? DBNull.Value;
            p["placement"].Value = (object?)e.Placement ?? DBNull.Value;
            p["state"].Value = (object?)e.State ?? DBNull.Value;
            // Gives 1 for an inserted record and 0 for a skipped duplicate, so the sum counts new
            // records only.
            added += await cmd.ExecuteNonQueryAsync(ct);
        }

        // The batch is stored as a whole: an exception or cancellation before this point leaves
        // none of it behind.
        await tx.CommitAsync(ct);
        return added;
    }

    public async Task<long> CountAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM analytics_events;";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    public async Task<IReadOnlyList<LevelFunnel>> FunnelAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        // Sorted by level because the query has no ORDER BY; the returned list takes its ascending
        // order from here.
        var counts = new SortedDictionary<int, (long Starts, long Wins, long Losses)>();
        // One pass counts three things per level. A level end whose result is neither win nor lose
        // adds to none of them, though its level still gets a row. The event names are constants
        // written into the SQL as literals, so they must not contain a quote.
        await ReadAsync(c, $"""
            SELECT level,
                SUM(CASE WHEN name = '{AnalyticsBatch.LevelStart}' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = '{AnalyticsBatch.LevelEnd}' AND result = 'win' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = '{AnalyticsBatch.LevelEnd}' AND result = 'lose' THEN 1 ELSE 0 END)
            FROM analytics_events
            WHERE name IN ('{AnalyticsBatch.LevelStart}', '{AnalyticsBatch.LevelEnd}') AND level IS NOT NULL
            GROUP BY level;
            """, r => counts[Int(r, 0)] = (Long(r, 1), Long(r, 2), Long(r, 3)), ct);

        // The median is worked out in memory from the win times of each level. Median needs sorted
        // input, and the ORDER BY on seconds provides it, so the lists are only appended to.
        var winSeconds = new Dictionary<int, List<double>>();
        await ReadAsync(c, $"""
            SELECT level, seconds FROM analytics_events
            WHERE name = '{AnalyticsBatch.LevelEnd}' AND result = 'win' AND level IS NOT NULL AND seconds IS NOT NULL
            ORDER BY level, seconds;
            """, r =>
            {
                var level = Int(r, 0);
                if (!winSeconds.TryGetValue(level, out var list))
                {
                    winSeconds[level] = list = new List<double>();
                }

                list.Add(Convert.ToDouble(r.GetValue(1), CultureInfo.InvariantCulture));
            }, ct);

        // The inner query finds the highest level each device has started and the outer one counts
        // devices per such level. Devices that got to levels 3, 3 and 5 give stopped[3] = 2 and
        // stopped[5] = 1.
        var stopped = new Dictionary<int, long>();
        await ReadAsync(c, $"""
            SELECT furthest, COUNT(*) FROM (
                SELECT device, MAX(level) AS furthest FROM analytics_events
                WHERE name = '{AnalyticsBatch.LevelStart}' AND level IS NOT NULL GROUP BY device) AS d
            GROUP BY furthest;
            """, r => stopped[Int(r, 0)] = Long(r, 1), ct);

        // The counts decide which levels appear. A level without a timed win gets a null median,
        // and one where no device stopped gets 0. Median never sees an empty list, because a list
        // is created only when its first value arrives.
        return counts.Select(kv => new LevelFunnel(kv.Key, kv.Value.Starts, kv.Value.Wins, kv.Value.Losses,
            winSeconds.TryGetValue(kv.Key, out var s) ? Median(s) : null, stopped.GetValueOrDefault(kv.Key))).ToList();
    }

    public async Task<IReadOnlyList<DailyDevices>> DailyActiveDevicesAsync(DateOnly since, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var rows = new List<DailyDevices>();
        // Comparing text works as comparing dates because yyyy-MM-dd has a fixed width with the
        // largest unit first. The since day is included, and a day without records yields no row,
        // so the caller has to fill the gaps.
        await ReadAsync(c, "SELECT day, COUNT(DISTINCT device) FROM analytics_events WHERE day >= @since GROUP BY day ORDER BY day;",
            r => rows.Add(new DailyDevices(DateOnly.ParseExact(r.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), Long(r, 1))), ct,
            ("@since", since.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        return rows;
    }

    public async Task<IReadOnlyList<AdEventCount>> AdEventsAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var rows = new List<AdEventCount>();
        // COALESCE puts NULL and empty text in one group and keeps GetString from meeting a NULL.
        // ORDER BY 1, 2, 3 refers to the selected columns by position, so reordering them changes
        // the sort.
        await ReadAsync(c, $"""
            SELECT COALESCE(network, ''), COALESCE(placement, ''), COALESCE(state, ''), COUNT(*) FROM analytics_events
            WHERE name = '{AnalyticsBatch.AdEvent}'
            GROUP BY COALESCE(network, ''), COALESCE(placement, ''), COALESCE(state, '')
            ORDER BY 1, 2, 3;
            """, r => rows.Add(new AdEventCount(r.GetString(0), r.GetString(1), r.GetString(2), Long(r, 3))), ct);
        return rows;
    }

    public abstract void Dispose();

    /// <summary>The middle of sorted values; the mean of the two middle ones for an even count.</summary>
    internal static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;

    protected static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The callback receives the same reader for every row and must take its values out before it
    /// returns. Parameter names are passed with their @.
    /// </summary>
    private static async Task ReadAsync(DbConnection c, string sql, Action<DbDataReader> row, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }

        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            row(r);
        }
    }

    /// <summary>
    /// Converts whatever integer type the database returns instead of relying on one. DBNull makes
    /// the conversion throw, so the queries filter out null levels first; a value beyond the int
    /// range throws as well.
    /// </summary>
    private static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);

    private static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
}

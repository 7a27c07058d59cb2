using System.Data.Common;
using System.Globalization;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// The analytics store's statements, shared by the databases that run them: one table of records keyed
/// by (device, id), with the parameters the dashboard groups by in columns of their own. Every statement
/// is parameterised; a connection per call (pooled) lets requests run side by side.
/// </summary>
public abstract class SqlAnalyticsStore : IAnalyticsStore
{
    /// <summary>A new open connection.</summary>
    protected abstract DbConnection Open();

    /// <summary>
    /// Creates the table and its indexes when missing. <paramref name="real"/> is the database's name for
    /// a double-precision number.
    /// </summary>
    protected void CreateSchema(string real)
    {
        using var c = Open();
        Exec(c, $"""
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
                seconds {real},
                network TEXT,
                placement TEXT,
                state TEXT,
                PRIMARY KEY (device, id));
            CREATE INDEX IF NOT EXISTS analytics_events_level ON analytics_events (name, level);
            CREATE INDEX IF NOT EXISTS analytics_events_day ON analytics_events (day, device);
            """);
    }

    public int Add(AnalyticsBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        using var c = Open();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO analytics_events (device, id, package, at, day, kind, name, parameters, level, result, seconds, network, placement, state)
            VALUES (@device, @id, @package, @at, @day, @kind, @name, @parameters, @level, @result, @seconds, @network, @placement, @state)
            ON CONFLICT (device, id) DO NOTHING;
            """;
        var p = new Dictionary<string, DbParameter>(StringComparer.Ordinal);
        foreach (var name in new[] { "device", "id", "package", "at", "day", "kind", "name", "parameters", "level", "result", "seconds", "network", "placement", "state" })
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
            p["at"].Value = e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            p["day"].Value = e.Time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            p["kind"].Value = e.Kind;
            p["name"].Value = e.Name;
            p["parameters"].Value = e.ParametersJson;
            p["level"].Value = e.Level is { } level ? level : DBNull.Value;
            p["result"].Value = (object?)e.Result ?? DBNull.Value;
            p["seconds"].Value = e.Seconds is { } seconds ? seconds : DBNull.Value;
            p["network"].Value = (object?)e.Network ?? DBNull.Value;
            p["placement"].Value = (object?)e.Placement ?? DBNull.Value;
            p["state"].Value = (object?)e.State ?? DBNull.Value;
            added += cmd.ExecuteNonQuery();
        }

        tx.Commit();
        return added;
    }

    public long Count()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM analytics_events;";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<LevelFunnel> Funnel()
    {
        using var c = Open();
        var counts = new SortedDictionary<int, (long Starts, long Wins, long Losses)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"""
                SELECT level,
                    SUM(CASE WHEN name = '{AnalyticsBatch.LevelStart}' THEN 1 ELSE 0 END),
                    SUM(CASE WHEN name = '{AnalyticsBatch.LevelEnd}' AND result = 'win' THEN 1 ELSE 0 END),
                    SUM(CASE WHEN name = '{AnalyticsBatch.LevelEnd}' AND result = 'lose' THEN 1 ELSE 0 END)
                FROM analytics_events
                WHERE name IN ('{AnalyticsBatch.LevelStart}', '{AnalyticsBatch.LevelEnd}') AND level IS NOT NULL
                GROUP BY level;
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                counts[Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture)] = (Long(r, 1), Long(r, 2), Long(r, 3));
            }
        }

        var winSeconds = new Dictionary<int, List<double>>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"""
                SELECT level, seconds FROM analytics_events
                WHERE name = '{AnalyticsBatch.LevelEnd}' AND result = 'win' AND level IS NOT NULL AND seconds IS NOT NULL
                ORDER BY level, seconds;
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var level = Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture);
                if (!winSeconds.TryGetValue(level, out var list))
                {
                    winSeconds[level] = list = new List<double>();
                }

                list.Add(Convert.ToDouble(r.GetValue(1), CultureInfo.InvariantCulture));
            }
        }

        var stopped = new Dictionary<int, long>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"""
                SELECT furthest, COUNT(*) FROM (
                    SELECT device, MAX(level) AS furthest FROM analytics_events
                    WHERE name = '{AnalyticsBatch.LevelStart}' AND level IS NOT NULL GROUP BY device) AS d
                GROUP BY furthest;
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                stopped[Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture)] = Long(r, 1);
            }
        }

        return counts.Select(kv => new LevelFunnel(kv.Key, kv.Value.Starts, kv.Value.Wins, kv.Value.Losses,
            winSeconds.TryGetValue(kv.Key, out var s) ? Median(s) : null, stopped.GetValueOrDefault(kv.Key))).ToList();
    }

    public IReadOnlyList<DailyDevices> DailyActiveDevices(DateOnly since)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT day, COUNT(DISTINCT device) FROM analytics_events WHERE day >= @since GROUP BY day ORDER BY day;";
        var p = cmd.CreateParameter();
        p.ParameterName = "@since";
        p.Value = since.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        cmd.Parameters.Add(p);
        var rows = new List<DailyDevices>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            rows.Add(new DailyDevices(DateOnly.ParseExact(r.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), Long(r, 1)));
        }

        return rows;
    }

    public IReadOnlyList<AdEventCount> AdEvents()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"""
            SELECT COALESCE(network, ''), COALESCE(placement, ''), COALESCE(state, ''), COUNT(*) FROM analytics_events
            WHERE name = '{AnalyticsBatch.AdEvent}'
            GROUP BY COALESCE(network, ''), COALESCE(placement, ''), COALESCE(state, '')
            ORDER BY 1, 2, 3;
            """;
        var rows = new List<AdEventCount>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            rows.Add(new AdEventCount(r.GetString(0), r.GetString(1), r.GetString(2), Long(r, 3)));
        }

        return rows;
    }

    public abstract void Dispose();

    /// <summary>The middle of sorted values; the mean of the two middle ones for an even count.</summary>
    internal static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;

    private static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);

    private static void Exec(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

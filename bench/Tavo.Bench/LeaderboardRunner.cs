/*
 * Measures leaderboard stores in process and behind HTTP. Run parses the options, makes a
 * temporary directory and hands over to Reads or Load, and both fill their databases through Seed.
 * Reads calls the store directly and times it with Time. Load starts ServerProcess instances on a
 * seeded database, drives them with Hammer, stops them and then counts the rows. Seed, Reads and
 * Hammer share the device names made by Device, so a random index below the seeded count names a
 * stored device.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Tavo.StudioServer;

namespace Tavo.Bench;

/// <summary>
/// The leaderboard at scale, a plain program because seeding a million scores does not fit a benchmark
/// iteration. "leaderboard": p50/p99 of a top-100 read and of a device's place at 10^3, 10^5 and 10^6
/// stored scores (one per device: every score is a row of the board). "load": requests/s of submits and
/// board reads at concurrency 1, 16 and 64 against real server processes, then the stored rows counted
/// against the accepted submits. Both run on SQLite, and on PostgreSQL when given <c>--pg URL</c> (an
/// address whose database may be dropped and created: bench/leaderboard.sh starts a throwaway cluster).
/// </summary>
public static class LeaderboardRunner
{
    /// <summary>
    /// The SQLite insert in Seed and the JSON bodies in Hammer spell this number out as 19, so a
    /// change here must be made there too.
    /// </summary>
    private const int Kind = 19;
    /// <summary>
    /// Split over 16 writers, this gives 625 submits each with no remainder.
    /// </summary>
    private const int Churn = 10_000;

    /// <summary>
    /// Returns 2 for an unknown option, 1 when a load run's row count does not match, and 0
    /// otherwise. The mode must come first, because options are read from index 1; a mode other
    /// than "load" runs the reads.
    /// </summary>
    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "leaderboard";
        string? pg = null;
        var sizes = new[] { 1_000, 100_000, 1_000_000 };
        var seconds = 5.0;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Options take the next argument as their value, and ++i steps over it so it is
                // not parsed as an option.
                case "--pg": pg = args[++i]; break;
                case "--sizes": sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Tavo.Bench leaderboard|load [--pg postgres://…] [--sizes 1000,100000] [--seconds 5]");
                    return 2;
            }
        }

        var work = Path.Combine(Path.GetTempPath(), "tavo-board-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            return mode == "load" ? Load(work, pg, seconds).GetAwaiter().GetResult() : Reads(work, pg, sizes).GetAwaiter().GetResult();
        }
        finally
        {
            // Pooled SQLite connections can keep database files open, which would make the
            // directory delete fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(work, recursive: true);
        }
    }

    private static async Task<int> Reads(string work, string? pg, int[] sizes)
    {
        Console.WriteLine("| store | stored scores | seed + build (s) | top-100 read p50 (ms) | p99 | place p50 (ms) | p99 |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var store in pg == null ? new[] { "SQLite" } : new[] { "SQLite", "PostgreSQL" })
        {
            foreach (var n in sizes)
            {
                // Each size gets its own database, so the stored count is exactly n when timing
                // starts.
                var db = store == "SQLite" ? Path.Combine(work, $"reads-{n}.db") : await FreshDatabase(pg!, $"bench_reads_{n}");
                var sw = Stopwatch.StartNew();
                using var s = await Seed(db, n);
                var seeded = sw.Elapsed.TotalSeconds;
                var rng = new Random(n);
                var board = await Time(300, () => s.BoardAsync(Kind, 1, 100));
                var place = await Time(2000, () => s.PlayerAsync(Kind, 1, Device(rng.Next(n))));
                // Device 0 was seeded, so its place must lie in 1..n; a rank outside that range
                // stops the run rather than printing timings of a wrong board.
                var check = await s.PlayerAsync(Kind, 1, Device(0));
                if (check.Rank < 1 || check.Rank > n)
                {
                    throw new InvalidOperationException($"place {check.Rank} out of 1..{n}");
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {store} | {n:N0} | {seeded:0.0} | {board.P50:0.000} | {board.P99:0.000} | {place.P50:0.000} | {place.P99:0.000} |"));

                // The same board after a stream of submits that move rows and tree nodes, as in play.
                await Task.WhenAll(Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
                {
                    // Each writer has its own generator because Random is not thread-safe. Even
                    // writers submit for seeded devices; the eight odd ones cycle through 100 new
                    // names each, adding at most 800 devices.
                    var r = new Random(w);
                    for (var i = 0; i < Churn / 16; i++)
                    {
                        await s.AddScoreAsync(Kind, w % 2 == 0 ? Device(r.Next(n)) : $"new{w}-{i % 100}", null, 1, r.Next(10_000_000));
                    }
                })));
                board = await Time(300, () => s.BoardAsync(Kind, 1, 100));
                place = await Time(2000, () => s.PlayerAsync(Kind, 1, Device(rng.Next(n))));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {store} | {n:N0} + {Churn:N0} submits | | {board.P50:0.000} | {board.P99:0.000} | {place.P50:0.000} | {place.P99:0.000} |"));
            }
        }

        return 0;
    }

    private static async Task<int> Load(string work, string? pg, double seconds)
    {
        const int Stored = 100_000;
        Console.WriteLine($"| store | servers | operation | concurrency | requests/s | p50 (ms) | failed |");
        Console.WriteLine("|---|---:|---|---:|---:|---:|---:|");
        var setups = new List<(string Name, string Db, int Servers)> { ("SQLite", Path.Combine(work, "load.db"), 1) };
        if (pg != null)
        {
            // The one-server and two-server runs use separate databases, so each starts from the
            // same seeded rows.
            setups.Add(("PostgreSQL", await FreshDatabase(pg, "bench_load"), 1));
            setups.Add(("PostgreSQL", await FreshDatabase(pg, "bench_load2"), 2));
        }

        var failures = 0;
        foreach (var (name, db, count) in setups)
        {
            // The empty body is deliberate: the seeded store is disposed at once, before the
            // servers open the same database.
            using (await Seed(db, Stored))
            {
            }

            var servers = new List<ServerProcess>();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    servers.Add(await ServerProcess.StartAsync(db));
                }

                long accepted = 0;
                foreach (var op in new[] { "submit", "board read" })
                {
                    foreach (var c in new[] { 1, 16, 64 })
                    {
                        var r = await Hammer(servers, op, c, seconds);
                        accepted += op == "submit" ? r.Ok : 0;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"| {name} | {count} | {op} | {c} | {r.Ok / r.Seconds:N0} | {r.P50:0.00} | {r.Failed} |"));
                    }
                }

                // The servers must be gone before the count, so that no write is still under way.
                // Clearing the list afterwards leaves the finally block nothing to dispose a
                // second time; it does its work when an exception cuts the run short.
                foreach (var s in servers)
                {
                    await s.DisposeAsync();
                }

                servers.Clear();
                using var store = LeaderboardStores.Open(db);
                var rows = await store.ScoreCountAsync();
                // An accepted submit is expected to add one row. With 5,000 accepted and 104,990
                // rows, 100,000 + 5,000 - 104,990 = 10. A non-zero result of either sign makes the
                // run fail.
                var lost = Stored + accepted - rows;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name} x{count}: {accepted:N0} submits answered 200, {rows - Stored:N0} new rows stored: {(lost == 0 ? "nothing lost" : $"{lost} LOST")}"));
                failures += lost == 0 ? 0 : 1;
            }
            finally
            {
                foreach (var s in servers)
                {
                    await s.DisposeAsync();
                }
            }
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the given number of workers, each sending one request at a time, until the deadline or
    /// the per-worker cap. Ok counts status 200; other statuses and HttpRequestException count as
    /// failed, and both kinds enter the latency figures.
    /// </summary>
    private static async Task<(long Ok, long Failed, double Seconds, double P50)> Hammer(List<ServerProcess> servers, string op, int concurrency, double seconds)
    {
        // One connection per worker keeps requests from queueing in the client, and the unlimited
        // lifetime avoids reconnects in the middle of a run.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var maps = ByteMaps.Load(Path.Combine(AppContext.BaseDirectory, "Data", "bytemap.json"));
        // Bodies go out encoded with the inverse of the decode table, so that decoding them gives
        // the JSON back.
        var send = Inverse(maps.Decode);
        long ok = 0;
        long failed = 0;
        // Each worker fills its own list, so adding needs no lock; the lists are merged after all
        // workers end.
        var latencies = new List<double>[concurrency];
        // The deadline is in Stopwatch ticks and is checked before a request, so the last ones may
        // run past it. The rate is therefore computed from measured time, not from the requested
        // seconds.
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        const int MaxPerWorker = 200_000;
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(w => Task.Run(async () =>
        {
            var mine = latencies[w] = new List<double>();
            var rng = new Random(w);
            for (var i = 0; i < MaxPerWorker && Stopwatch.GetTimestamp() < until; i++)
            {
                // Workers rotate over the servers from different starting points: with two
                // servers, worker 0 goes 0, 1, 0 and worker 1 goes 1, 0, 1.
                var server = servers[(w + i) % servers.Count];
                // Submits reuse 100 names per worker. Reads pick a seeded device, so the bound
                // here must not exceed Stored in Load.
                var device = op == "submit" ? $"load-{w}-{i % 100}" : Device(rng.Next(100_000));
                var json = op == "submit"
                    ? $$"""{"KindID":19,"Machine":"{{device}}","NickName":"L{{w}}","RankType":1,"Num":{{rng.Next(10_000_000)}}}"""
                    : $$"""{"KindID":19,"Machine":"{{device}}","rankType":1}""";
                var body = System.Text.Encoding.UTF8.GetBytes(json);
                ByteMaps.Apply(send, body);
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var r = await http.PostAsync(server.Url + (op == "submit" ? "20005" : "20006"), new ByteArrayContent(body));
                    // Reading the body to its end puts the whole response into the latency.
                    await r.Content.ReadAsByteArrayAsync();
                    if (r.StatusCode == HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref ok);
                    }
                    else
                    {
                        Interlocked.Increment(ref failed);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }

                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
        var all = latencies.SelectMany(l => l).Order().ToList();
        // The median is the upper middle value: of four samples, the third smallest. With no
        // samples it is 0.
        return (ok, failed, sw.Elapsed.TotalSeconds, all.Count == 0 ? 0 : all[all.Count / 2]);
    }

    /// <summary>A store of <paramref name="n"/> scores, one per device, written straight into the scores and then built as a migration would.</summary>
    private static async Task<SqlLeaderboardStore> Seed(string db, int n)
    {
        // The constant seed and the same draw order give device i the same score in SQLite and
        // PostgreSQL.
        var rng = new Random(7);
        // The store is opened before the inserts, which need the scores table to exist. The caller
        // owns the returned store and must dispose it.
        var store = (SqlLeaderboardStore)LeaderboardStores.Open(db);
        if (LeaderboardStores.IsPostgres(db))
        {
            await using var c = new NpgsqlConnection(PostgresLeaderboardStore.ParseUrl(db).ToString());
            await c.OpenAsync();
            await using (var copy = await c.BeginBinaryImportAsync("COPY scores (kind_id, machine, rank_type, num, at) FROM STDIN (FORMAT BINARY)"))
            {
                var at = DateTime.UtcNow;
                for (var i = 0; i < n; i++)
                {
                    // Binary COPY has no column names per row: the writes must follow the order
                    // and types of the column list above.
                    await copy.StartRowAsync();
                    await copy.WriteAsync(Kind, NpgsqlDbType.Integer);
                    await copy.WriteAsync(Device(i), NpgsqlDbType.Text);
                    await copy.WriteAsync(1, NpgsqlDbType.Integer);
                    await copy.WriteAsync((double)rng.Next(10_000_000), NpgsqlDbType.Double);
                    await copy.WriteAsync(at, NpgsqlDbType.TimestampTz);
                }

                // Without this call, disposing the importer cancels the copy and no rows are kept.
                await copy.CompleteAsync();
            }
        }
        else
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            // A single transaction spares a commit per row. It begins before CreateCommand so that
            // the command joins it.
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (kind_id, machine, rank_type, num, at) VALUES (19, $m, 1, $v, 'seed');";
            var m = cmd.Parameters.Add("$m", SqliteType.Text);
            var v = cmd.Parameters.Add("$v", SqliteType.Real);
            for (var i = 0; i < n; i++)
            {
                m.Value = Device(i);
                v.Value = (double)rng.Next(10_000_000);
                cmd.ExecuteNonQuery();
            }

            tx.Commit();
        }

        // The inserts above went straight into the table, past the store's own submit path, so the
        // board data must be built from the rows before it is read.
        await store.RebuildAsync();
        return store;
    }

    /// <summary>
    /// Drops the named database with its data, creates it empty and returns its address. The name
    /// goes into the SQL as it stands, since identifiers cannot be parameters, so pass plain names
    /// such as bench_reads_1000.
    /// </summary>
    private static async Task<string> FreshDatabase(string adminUrl, string name)
    {
        var b = PostgresLeaderboardStore.ParseUrl(adminUrl);
        b.Pooling = false;
        await using var c = new NpgsqlConnection(b.ToString());
        await c.OpenAsync();
        // The statements run as separate commands because PostgreSQL refuses both inside a
        // transaction block. FORCE ends sessions still connected to the old database.
        foreach (var sql in new[] { $"DROP DATABASE IF EXISTS {name} WITH (FORCE)", $"CREATE DATABASE {name}" })
        {
            await using var cmd = new NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
        }

        // Replacing the path alone keeps the user, host, port and query of the admin address.
        var uri = new UriBuilder(adminUrl) { Path = "/" + name };
        return uri.Uri.ToString();
    }

    /// <summary>
    /// Makes 20 untimed calls to warm up, then times the runs one after another. Percentiles are
    /// picked by index from the sorted times: 300 runs use 150 and 297. At least one run is needed.
    /// </summary>
    private static async Task<(double P50, double P99)> Time<T>(int runs, Func<Task<T>> op)
    {
        for (var i = 0; i < 20; i++)
        {
            await op();
        }

        var t = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            await op();
            t[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(t);
        return (t[runs / 2], t[(int)(runs * 0.99)]);
    }

    /// <summary>
    /// Fixed-width hex, so 255 becomes dev000000ff. Seeding and lookups must share this form or the
    /// lookups would miss.
    /// </summary>
    private static string Device(int i) => "dev" + i.ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Swaps index and value: if table[3] is 200, inv[200] is 3. This undoes the table when its 256
    /// values are all different.
    /// </summary>
    private static byte[] Inverse(byte[] table)
    {
        var inv = new byte[256];
        for (var b = 0; b < 256; b++)
        {
            inv[table[b]] = (byte)b;
        }

        return inv;
    }

    /// <summary>A studio server in its own process on a free loopback port, without a submit limit.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, string url)
        {
            _process = process;
            Url = url;
        }

        /// <summary>
        /// Ends with a slash, so Hammer appends the request number directly.
        /// </summary>
        public string Url { get; }

        public static async Task<ServerProcess> StartAsync(string db)
        {
            int port;
            // Port 0 lets the system pick a free port. The listener is closed at the end of this
            // block so that the server can bind to it.
            using (var l = new TcpListener(IPAddress.Loopback, 0))
            {
                l.Start();
                port = ((IPEndPoint)l.LocalEndpoint).Port;
            }

            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "StudioServer.dll"), "--urls", $"http://127.0.0.1:{port}", "--db", db, "--submit-limit", "0" })
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment["DOTNET_gcServer"] = "1";
            var p = Process.Start(psi)!;
            // Completed by the server's "listening on" output line, so startup depends on that
            // text. TrySetResult tolerates a second matching line, where SetResult would throw.
            var ready = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("listening on", StringComparison.Ordinal) == true)
                {
                    ready.TrySetResult();
                }
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data))
                {
                    Console.Error.WriteLine("server: " + e.Data);
                }
            };
            // Both streams are read for as long as the server runs; a full pipe would block its
            // writes.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // If the line does not come within 60 seconds, this throws a TimeoutException.
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return new ServerProcess(p, $"http://127.0.0.1:{port}/");
        }

        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
            {
                // The server is killed, not asked to shut down, so the later count covers what it
                // had stored by then. Waiting for the exit ensures it has let go of the database.
                _process.Kill();
                await _process.WaitForExitAsync();
            }

            _process.Dispose();
        }
    }
}

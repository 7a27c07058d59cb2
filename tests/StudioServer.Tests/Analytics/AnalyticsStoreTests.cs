/*
 * Checks the analytics store directly, without HTTP, by running each theory once for every
 * database kind that StoreDatabases lists. Start, Win, Lose and Ad make the name and parameters of
 * one event, and Batch serialises them and runs them through AnalyticsBatch.Parse, so the store
 * receives what the parser makes of real JSON. Each case asks NewDatabase for a database of its
 * own; its stores are closed at the end of the test method, before Dispose releases the databases.
 */
using Tavo.StudioServer.Analytics;

namespace Tavo.StudioServer.Tests.Analytics;

/// <summary>The analytics store's answers, the same on both databases.</summary>
[Collection(PostgresCollection.Name)]
public sealed class AnalyticsStoreTests : IDisposable
{
    private readonly StoreDatabases _databases;

    public AnalyticsStoreTests(PostgresCluster pg) => _databases = new StoreDatabases(pg, "studio-analytics-");

    public static TheoryData<string> Stores => StoreDatabases.Kinds;

    public void Dispose() => _databases.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_funnel_counts_starts_wins_losses_median_win_time_and_where_devices_stop(string kind)
    {
        using var store = AnalyticsStores.Open(await NewDatabase(kind));
        // The kind must be Utc: Batch writes times in the "O" format, which adds the Z only then.
        var day = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        // a: L1 won in 30 s, L2 lost then won in 50 s, L3 started; b: L1 won in 10 s, L2 won in 20 s;
        // c: L1 lost. Furthest level: a 3, b 2, c 1.
        await store.AddAsync(Batch("a", day, Start(1), Win(1, 30), Start(2), Lose(2), Start(2), Win(2, 50), Start(3)));
        await store.AddAsync(Batch("b", day, Start(1), Win(1, 10), Start(2), Win(2, 20)));
        await store.AddAsync(Batch("c", day.AddDays(1), Start(1), Lose(1), Ad("ADMOB", "RewardedVideo", "load"), Ad("ADMOB", "RewardedVideo", "played"), Ad("ADMOB", "RewardedVideo", "played")));

        var funnel = await store.FunnelAsync();
        // The fields are level, starts, wins, losses, median win seconds and devices that got no
        // further. Level 1 was won in 30 and 10 s, giving 20; had the 5 s of the loss counted, the
        // median would be 10. Level 3 has no win and so no median.
        Assert.Equal(
            [new LevelFunnel(1, 3, 2, 1, 20, 1), new LevelFunnel(2, 3, 2, 1, 35, 1), new LevelFunnel(3, 1, 0, 0, null, 1)],
            funnel);
        Assert.Equal(2.0 / 3, funnel[0].WinRate);
        // Level 3 was started but never finished, so its rate is null and not zero.
        Assert.Null(funnel[2].WinRate);

        // The date passed in is the first day included: asking from the second day leaves only
        // device c.
        Assert.Equal([new DailyDevices(DateOnly.FromDateTime(day), 2), new DailyDevices(DateOnly.FromDateTime(day).AddDays(1), 1)],
            await store.DailyActiveDevicesAsync(DateOnly.FromDateTime(day)));
        Assert.Equal([new DailyDevices(DateOnly.FromDateTime(day).AddDays(1), 1)], await store.DailyActiveDevicesAsync(DateOnly.FromDateTime(day).AddDays(1)));
        Assert.Equal([new AdEventCount("ADMOB", "RewardedVideo", "load", 1), new AdEventCount("ADMOB", "RewardedVideo", "played", 2)], await store.AdEventsAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Two_servers_on_one_database_store_each_record_once(string kind)
    {
        var db = await NewDatabase(kind);
        using var first = AnalyticsStores.Open(db);
        using var second = AnalyticsStores.Open(db);
        // The fifty events are alike; Batch gives each its own id, and that alone makes them
        // separate records.
        var events = Enumerable.Range(0, 50).Select(_ => Start(1)).ToArray();
        var batch = Batch("dev", DateTime.UtcNow, events);

        // The same batch at the same moment through both, as a client retrying against a second instance.
        var added = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => (i % 2 == 0 ? first : second).AddAsync(batch))));
        // AddAsync returns how many records it newly stored, so over the eight racing calls the
        // sum must be 50, however they share the work.
        Assert.Equal(50, added.Sum());
        Assert.Equal(50, await second.CountAsync());
    }

    /// <summary>
    /// Static because xunit creates a new instance per case; ids keep rising across all the cases.
    /// </summary>
    private static int _ids;

    private static (string Name, Dictionary<string, string> P) Start(int level) => ("GameStart", new() { ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    private static (string Name, Dictionary<string, string> P) Win(int level, double seconds) =>
        ("GameEnd", new() { ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["Result"] = "win", ["Seconds"] = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>
    /// A loss carries Seconds too, which lets the funnel test show that the median takes wins only.
    /// </summary>
    private static (string Name, Dictionary<string, string> P) Lose(int level) =>
        ("GameEnd", new() { ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["Result"] = "lose", ["Seconds"] = "5" });

    private static (string Name, Dictionary<string, string> P) Ad(string network, string placement, string state) =>
        ("AdEvent", new() { ["Network"] = network, ["Placement"] = placement, ["Unit"] = "u1", ["State"] = state });

    /// <summary>
    /// All events of a batch share one time and differ by id, so win times can come only from the
    /// Seconds parameter. Ids are assigned here, so to send a duplicate, reuse the returned batch
    /// instead of building it again.
    /// </summary>
    private static AnalyticsBatch Batch(string device, DateTime time, params (string Name, Dictionary<string, string> P)[] events) =>
        AnalyticsBatch.Parse(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new
        {
            device,
            package = "com.tavo.game",
            events = events.Select(e => new { id = "id" + Interlocked.Increment(ref _ids), time = time.ToString("O"), kind = "event", name = e.Name, parameters = e.P }).ToArray(),
        }));

    private Task<string> NewDatabase(string kind) => _databases.NewAsync(kind);
}

/*
 * Exercises the path from a logged event to the server's store: records are queued as files in a
 * folder beside the preferences, sent in batches by a background thread, and deleted once taken.
 * Some tests go through the SDK and the engine's frames; others build AnalyticsUpload directly
 * over a folder prepared to look like a crash, a long backlog or damage. As sending runs on its
 * own thread, each test polls through one of the Until overloads before it asserts, and closes the
 * uploader or the runtime before it looks at what is left in the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using IC.Analytics;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Analytics;

/// <summary>The analytics queue against a real studio server on a free loopback port.</summary>
public sealed class AnalyticsUploadTests : AnalyticsTestBase
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    private string Queue => Path.Combine(Path.GetDirectoryName(PrefsPath)!, AnalyticsUpload.FolderName);

    [Fact]
    public async Task Events_made_offline_reach_the_server_once_it_is_up_and_the_file_stays_as_without_it()
    {
        var port = FreePort();
        var sdk = FacebookSdk.Current!;
        // The server address is given before Init, while nothing listens on the port yet, so the
        // first sends are refused.
        sdk.SendToServer($"http://127.0.0.1:{port}");
        sdk.Init(null);
        Tick();
        for (var i = 1; i <= 3; i++)
        {
            FacebookSdk.LogAppEvent("GameStart", null, new Dictionary<string, object?> { ["Level"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }

        Tick();
        // Offline: the records wait on disk, and nothing is lost while the sends fail.
        Until(() => Directory.Exists(Queue) && Directory.EnumerateFiles(Queue).Any() && sdk.Upload!.Waiting == 0);

        await using var server = await StudioServerHost.StartAsync(new StudioServerOptions { Urls = $"http://127.0.0.1:{port}" });
        var store = server.Analytics;
        await Until(store, 3);
        // The store can hold the records a moment before their queue file is deleted; shutting
        // down first lets the upload finish, so the folder check below does not race with it.
        Runtime.Shutdown();

        Assert.Equal(3, await store.CountAsync());
        // One start for each of the levels 1 to 3 shows that no record was lost or doubled while
        // the sends were being retried.
        Assert.Equal([(1, 1L), (2, 1L), (3, 1L)], (await store.FunnelAsync()).Select(f => (f.Level, f.Starts)));
        Assert.Empty(Directory.EnumerateFiles(Queue));
        // The file keeps its records as they are written without a server: no id.
        Assert.All(ReadLines(), l => Assert.False(l.TryGetProperty("id", out _)));
        Assert.Equal(3, ReadLines().Count(l => l.GetProperty("name").GetString() == "GameStart"));
    }

    [Fact]
    public async Task With_a_server_a_frame_without_events_still_allocates_nothing()
    {
        await using var server = await StudioServerHost.StartAsync();
        var sdk = FacebookSdk.Current!;
        sdk.SendToServer(server.Url);
        sdk.Init(null);
        Tick(3);
        // A first event runs the one-time work of the logging and upload path, so that its
        // allocations fall before the measurement.
        FacebookSdk.LogAppEvent("warm", null, null);
        Tick(3);
        await Until(server.Analytics, 1);

        // The counter covers the calling thread only, so what the upload thread allocates does not
        // disturb the result; the frames themselves must add exactly zero bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public async Task A_queue_left_by_a_crash_is_sent_by_the_next_start_and_a_batch_sent_twice_counts_once()
    {
        var offline = $"http://127.0.0.1:{FreePort()}";
        var crashed = new AnalyticsUpload(offline, Queue, "dev-1", "com.tavo.game");
        for (var i = 0; i < 5; i++)
        {
            crashed.Enqueue(Record($"e{i}", "GameStart", i + 1));
        }

        Until(() => crashed.Waiting == 0 && Directory.EnumerateFiles(Queue).Any());
        // Abandon stands in for the crash: the queue files must stay behind for the next uploader
        // to find.
        crashed.Abandon();
        // The copy stands for a send whose answer came but whose delete never happened.
        var again = Directory.EnumerateFiles(Queue).Order(StringComparer.Ordinal).SelectMany(File.ReadAllBytes).ToArray();
        // A segment a crash left while still writing it: open, last line torn.
        File.WriteAllText(Path.Combine(Queue, "20000101000000000-99999-0000.jsonl.open"), Encoding.UTF8.GetString(Record("open-1", "GameEnd", 1)) + "{\"id\":\"to");

        await using var server = await StudioServerHost.StartAsync();
        var store = server.Analytics;
        var restarted = new AnalyticsUpload(server.Url, Queue, "dev-1", "com.tavo.game");
        // Five records from the crashed run plus the one whole line of the open segment make six;
        // the torn tail does not count.
        await Until(store, 6);
        restarted.Close(TimeSpan.FromSeconds(10));
        // The good line was sent and the torn one kept aside, under the segment's name without its
        // .open ending.
        Assert.Equal(["20000101000000000-99999-0000.jsonl.corrupt"], Directory.EnumerateFiles(Queue).Select(Path.GetFileName));
        // Cleared away so that the last check can expect an empty folder.
        File.Delete(Directory.EnumerateFiles(Queue).Single());

        // The same five records, ids e0 to e4, return under another file name, so only their ids
        // can tell the server that it has them already.
        File.WriteAllBytes(Path.Combine(Queue, "20000101000000000-1-0000.jsonl"), again);
        var third = new AnalyticsUpload(server.Url, Queue, "dev-1", "com.tavo.game");
        // The uploader counts all five as sent although the store adds none: a repeated batch has
        // to be accepted, or its file would never leave the queue.
        Until(() => third.Sent == 5);
        third.Close(TimeSpan.FromSeconds(10));
        Assert.Equal(6, await store.CountAsync());
        Assert.Empty(Directory.EnumerateFiles(Queue));
    }

    [Fact]
    public async Task A_long_queue_goes_in_batches_the_server_takes_and_is_then_deleted()
    {
        Directory.CreateDirectory(Queue);
        var file = Path.Combine(Queue, "20260101000000000-1-0000.jsonl");
        // Ids are unique, so none of the 1200 is dropped as a repeat; the levels cycle through 1
        // to 9.
        File.WriteAllBytes(file, Enumerable.Range(0, 1200).SelectMany(i => Record("long-" + i, "GameStart", 1 + (i % 9))).ToArray());

        // More than the server takes in one batch: sent whole, it would be refused.
        await using var server = await StudioServerHost.StartAsync();
        var upload = new AnalyticsUpload(server.Url, Queue, "dev-5", "com.tavo.game");
        await Until(server.Analytics, 1200);
        upload.Close(TimeSpan.FromSeconds(10));
        Assert.False(File.Exists(file));
        // Adding up the starts over all levels shows that the split into batches neither skipped
        // nor repeated a record at a boundary.
        Assert.Equal(1200, (await server.Analytics.FunnelAsync()).Sum(f => f.Starts));
    }

    [Fact]
    public async Task A_corrupt_queue_file_is_named_and_kept_aside_while_its_good_lines_and_the_rest_go()
    {
        Directory.CreateDirectory(Queue);
        var torn = Path.Combine(Queue, "20260101000000000-1-0000.jsonl");
        var good = Encoding.UTF8.GetString(Record("a1", "GameStart", 1));
        // Three lines: a whole record, one cut off in the middle of a property name, and junk. The
        // last two are the "2 line(s)" the warning must report.
        File.WriteAllText(torn, good + "{\"id\":\"a2\",\"na" + "\n\u00ff\u00fe junk\n");
        File.WriteAllBytes(Path.Combine(Queue, "20260101000000001-1-0000.jsonl"), Record("b1", "GameEnd", 1));

        await using var server = await StudioServerHost.StartAsync();
        var store = server.Analytics;
        var upload = new AnalyticsUpload(server.Url, Queue, "dev-2", "com.tavo.game");
        // a1 from the damaged file and b1 from the file after it: damage must not hold up the rest
        // of the queue.
        await Until(store, 2);
        upload.Close(TimeSpan.FromSeconds(10));

        Assert.Equal([torn + ".corrupt"], Directory.EnumerateFiles(Queue));
        Assert.Contains(Warnings, w => w.Contains(torn, StringComparison.Ordinal) && w.Contains("2 line(s)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_batch_the_server_refuses_is_kept_aside_with_its_reason_and_the_queue_goes_on()
    {
        Directory.CreateDirectory(Queue);
        var refused = Path.Combine(Queue, "20260101000000000-1-0000.jsonl");
        // Well-formed JSON with a kind the server does not know, so the line passes as readable
        // and the refusal comes from the server.
        File.WriteAllText(refused, "{\"id\":\"x\",\"time\":\"2026-01-01T00:00:00Z\",\"kind\":\"nonsense\",\"name\":\"n\",\"parameters\":{}}\n");
        File.WriteAllBytes(Path.Combine(Queue, "20260101000000001-1-0000.jsonl"), Record("ok", "GameStart", 2));

        await using var server = await StudioServerHost.StartAsync();
        var store = server.Analytics;
        var upload = new AnalyticsUpload(server.Url, Queue, "dev-3", "com.tavo.game");
        // Only the record of the second file is stored, which shows that the refused batch is not
        // retried ahead of it forever.
        await Until(store, 1);
        upload.Close(TimeSpan.FromSeconds(10));

        Assert.Equal([refused + ".rejected"], Directory.EnumerateFiles(Queue));
        // The server's reason points at the first event of the batch and its kind, and has to
        // reach the log with the file's path.
        Assert.Contains(Warnings, w => w.Contains(refused, StringComparison.Ordinal) && w.Contains("events[0].kind", StringComparison.Ordinal));
    }

    [Fact]
    public void A_queue_folder_out_of_reach_is_named_once_and_the_game_goes_on()
    {
        // A file where the folder should be: every attempt fails the same way.
        var blocked = Path.Combine(Scratch, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var upload = new AnalyticsUpload($"http://127.0.0.1:{FreePort()}", Path.Combine(blocked, "queue"), "dev-4", "com.tavo.game");
        upload.Enqueue(Record("z1", "GameStart", 1));
        Until(() => Warnings.Any(w => w.Contains(blocked, StringComparison.Ordinal)));
        // Queued after the failure is known: the record must still be accepted and held.
        upload.Enqueue(Record("z2", "GameStart", 1));
        upload.Close(TimeSpan.FromSeconds(10));

        // The retry warning appears once however many attempts fail, while the closing one counts
        // both z1 and z2 as unsaved.
        Assert.Single(Warnings, w => w.Contains("trying again", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("at exit", StringComparison.Ordinal) && w.Contains("2 record(s)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three dollar signs make three braces the mark of an inserted value, so the JSON's own
    /// closing pair can stand as text. The line break at the end matters, as the queue holds one
    /// record per line.
    /// </summary>
    private static byte[] Record(string id, string name, int level) => Encoding.UTF8.GetBytes(
        $$$"""{"id":"{{{id}}}","time":"2026-01-01T10:00:00.000Z","kind":"event","name":"{{{name}}}","parameters":{"Level":"{{{level}}}"}}""" + "\n");

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed again on return, so
    /// connections are refused until a server binds the number.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Waits until the server has stored <paramref name="count"/> records.</summary>
    private static async Task Until(Tavo.StudioServer.Analytics.IAnalyticsStore store, long count)
    {
        var clock = Stopwatch.StartNew();
        while (await store.CountAsync() != count)
        {
            Assert.True(clock.Elapsed < _patience, $"the server holds {await store.CountAsync()} records, not {count}");
            await Task.Delay(20);
        }
    }

    /// <summary>Waits for work on the upload thread; the deadline only ends a hung run.</summary>
    private static void Until(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < _patience, "the upload did not get there in time");
            Thread.Sleep(20);
        }
    }
}

/*
 * Covers the channel mask and names of XDebug, the file output of LogWriteOut and the on-screen
 * figures of FPSDisplayer. The mask blocks everything until LogHelper.Init or SetLogActive opens
 * it, and what passes is read back from Logs as "type:text". LogWriteOut gathers engine messages
 * from any thread and writes them at the end of a frame, or when it is released, disposed or the
 * runtime shuts down. Writer tests work in a temporary folder of their own, which Dispose removes.
 */
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

public class LogTests : GameTestBase
{
    /// <summary>
    /// The top bit of a uint, 2^31. LogHelper.Init registers no name for it, so it shows how an
    /// unnamed channel is printed.
    /// </summary>
    private const uint Bit31 = 2147483648;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fresh GUID keeps one test's
    /// log file out of another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavo-log-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // Tests that write no file leave no folder behind, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private string[] Captured() => Logs.Select(l => $"{l.Type}:{l.Text}").ToArray();

    [Fact]
    public void Nothing_is_emitted_while_the_mask_is_zero()
    {
        LogHelper.Init();
        // Must come after Init, which opens the mask itself; in the other order the messages below
        // would get through.
        XDebug.SetLogActive(LogHelper.NOLOG);

        XDebug.Log("a", LogHelper.ALLLOG);
        XDebug.LogWarning("b", LogHelper.SYS);
        XDebug.LogError("c", Bit31);
        XDebug.LogErrorFormat(LogHelper.Net, "d {0}", 1);

        Assert.Empty(Logs);
        Assert.False(XDebug.Active(LogHelper.ALLLOG));
    }

    [Fact]
    public void The_mask_starts_at_zero()
    {
        // curState is static, so this holds only when no earlier test has left a mask set.
        Assert.Equal(0u, XDebug.curState);
        XDebug.LogError("hidden", LogHelper.SYS);
        Assert.Empty(Logs);
    }

    [Fact]
    public void After_init_messages_carry_the_channel_name_or_NoName_at_their_level()
    {
        LogHelper.Init();

        XDebug.Log("m", LogHelper.SYS);
        XDebug.LogWarning("w", LogHelper.CLIENT_HOT);
        XDebug.LogError("e", Bit31);
        XDebug.LogErrorFormat(LogHelper.Net, "{0} of {1}", 2, "x");

        Assert.Equal(new[] { "Log:[sys]m", "Warning:[c_hot]w", "Error:[NoName]e", "Error:[net]2 of x" }, Captured());
    }

    [Fact]
    public void Channels_match_by_shared_bit_and_are_named_by_exact_value()
    {
        LogHelper.Init();
        XDebug.SetLogActive(LogHelper.Alder);

        // Cedar passes because it shares a bit with the Alder mask, but its name is looked up by
        // the full value, so the text says [cedar] and not [alder].
        XDebug.Log("shared bit", LogHelper.Cedar);
        XDebug.Log("other bit", LogHelper.SYS);
        XDebug.Log("no bit", LogHelper.Birch);

        Assert.Equal(new[] { "Log:[cedar]shared bit" }, Captured());
    }

    [Fact]
    public void AddKeyInfo_replaces_a_name_and_odd_names_or_formats_never_throw()
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);
        XDebug.AddKeyInfo(LogHelper.Alder, "first");
        // Replaces "first". The braces would be read as a placeholder if the channel name were
        // ever merged into a format string, so they prove it is kept apart.
        XDebug.AddKeyInfo(LogHelper.Alder, "{odd}");

        XDebug.Log(null, LogHelper.Alder);
        XDebug.LogErrorFormat(LogHelper.Alder, "v={0}", 5);
        // Index 3 has no argument, which makes string.Format throw. The logger must print the raw
        // format with a note instead of passing the exception on.
        XDebug.LogErrorFormat(LogHelper.Alder, "missing {3}", 5);

        Assert.Equal(new[] { "Log:[{odd}]", "Error:[{odd}]v=5", "Error:[{odd}]missing {3} (bad log format)" }, Captured());
    }

    [Fact]
    public void Releasing_without_a_writer_or_twice_does_nothing()
    {
        XDebug.SafeReleaseWriteOut();
        XDebug.writeout = new LogWriteOut(_folder);
        // OnGameOver sets the static slot to null, so a local reference is needed to check that
        // the writer was closed and to release it a second time.
        var w = XDebug.writeout;
        LogHelper.OnGameOver();
        Assert.Null(XDebug.writeout);
        Assert.False(w.IsOpen);
        XDebug.SafeReleaseWriteOut();
        w.Release();
    }

    [Fact]
    public void Messages_from_any_thread_reach_the_file_at_the_end_of_the_frame()
    {
        var writer = new LogWriteOut(_folder);
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                EngineLog.Log($"t{t} n{i}");
            }
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        // Joining first ensures that all 1000 messages were logged before the frame that writes
        // them ends.
        foreach (var t in threads)
        {
            t.Join();
        }

        EngineLog.LogWarning("main");
        // Logging alone doesn't touch the disk: the file first appears when a frame ends.
        Assert.False(File.Exists(writer.FilePath));

        Tick();

        var lines = File.ReadAllLines(writer.FilePath);
        // Four threads with 250 messages each, plus the warning from the main thread: 4 × 250 + 1
        // = 1001.
        Assert.Equal(1001, lines.Length);
        Assert.Contains(lines, l => l.EndsWith("[Warning] main", StringComparison.Ordinal));
        for (var t = 0; t < 4; t++)
        {
            // Each thread's messages keep their order.
            var mine = lines.Where(l => l.Contains($"] t{t} ", StringComparison.Ordinal)).ToArray();
            // Cuts each line after its first "] " to drop the prefix. Lines of different threads
            // may interleave, so order is checked per thread.
            Assert.Equal(Enumerable.Range(0, 250).Select(i => $"t{t} n{i}"), mine.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        }

        EngineLog.LogError("last words");
        // Release writes what is still pending without waiting for a frame end, and messages
        // logged afterwards are dropped.
        writer.Release();
        EngineLog.Log("after release");
        Tick();

        var text = File.ReadAllText(writer.FilePath);
        Assert.Contains("[Error] last words", text);
        Assert.DoesNotContain("after release", text);
    }

    [Fact]
    public void An_unwritable_log_folder_gives_one_warning_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        // A path that names an existing file can't serve as a directory, so opening the log fails.
        var writer = new LogWriteOut(blocker);

        EngineLog.Log("one");
        Tick();
        EngineLog.Log("two");
        // Messages and frames continue after the first failure, so a writer that warned on every
        // attempt would give more than the single warning expected below.
        Tick(2);

        Assert.Single(Warnings, w => w.Contains(writer.FilePath, StringComparison.Ordinal));
        writer.Release();
    }

    [Fact]
    public void A_disposed_writer_flushes_once_and_then_ignores_every_call()
    {
        var writer = new LogWriteOut(_folder);
        EngineLog.Log("kept");
        writer.Dispose();
        // The second Dispose, and the WriteOut and Release below, must find the writer closed and
        // return without writing or throwing.
        writer.Dispose();

        EngineLog.Log("after dispose");
        writer.WriteOut();
        writer.Release();
        Tick();

        Assert.False(writer.IsOpen);
        var text = File.ReadAllText(writer.FilePath);
        Assert.Contains("kept", text);
        Assert.DoesNotContain("after dispose", text);
    }

    [Fact]
    public void The_engine_stopping_releases_a_writer_and_flushes_it()
    {
        var writer = new LogWriteOut(_folder);
        EngineLog.Log("before stop");
        // The writer isn't released by the test, so both the closing and the flush have to come
        // from the shutdown.
        Runtime.Shutdown();

        Assert.False(writer.IsOpen);
        Assert.Contains("before stop", File.ReadAllText(writer.FilePath));
    }

    [Fact]
    public void FPSDisplayer_smooths_the_frame_time_and_draws_its_three_labels()
    {
        var fps = Create("FPS").AddComponent<FPSDisplayer>();
        Tick(120);

        // The displayed time is smoothed and approaches the real frame time step by step; 120
        // frames are enough to bring it within one percent of 1/60 s.
        Assert.InRange(fps.deltaTime, 1f / 60f * 0.99f, 1f / 60f * 1.01f);
        var commands = Runtime.DebugGui.Commands;
        Assert.Equal(3, commands.Count);
        Assert.StartsWith("总内存：", commands[0].Text);
        Assert.EndsWith("M", commands[0].Text);
        Assert.StartsWith("堆内存：", commands[1].Text);
        Assert.True(commands[1].Rect.Y > commands[0].Rect.Y);
        var rate = commands[2];
        Assert.Equal("16.7 ms (60 fps)", rate.Text);
        Assert.Equal(TextAnchor.LowerRight, rate.Alignment);
        // Integer division on purpose of the expected type: 960 * 2 / 100 is 19, not 19.2, because
        // a font size is a whole number.
        Assert.Equal(960 * 2 / 100, rate.FontSize);
        Assert.Equal(new Tavo.Engine.Mathematics.Color(0f, 0f, 0.5f, 1f), rate.TextColor);
        // Worked out for a 540 × 960 screen: x = -10.8, y = 921.6, width 540 and height 19.2.
        Assert.Equal(new Tavo.Engine.Mathematics.Rect(-0.02f * 540, 0.96f * 960, 540, 0.02f * 960), rate.Rect);
        Assert.Equal(1f, FPSDisplayer.ByteToM(1048576));
    }

    [Fact]
    public void FPSDisplayer_allocates_nothing_once_its_texts_are_steady()
    {
        var fps = Create("FPS").AddComponent<FPSDisplayer>();
        // Other tests allocate meanwhile; fixed memory figures keep the texts steady.
        fps.ReadResidentBytes = static () => 64L << 20;
        fps.ReadHeapBytes = static () => 8L << 20;
        // Runs until the smoothed rate text no longer changes and one-time allocations are done,
        // so that only the steady cost is measured below.
        Tick(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

using System.Collections;
using System.Globalization;
using System.Reflection;
using EventDispatchSync;
using Tavo.Engine.Hosting;
using Tavo.Engine.Tweening;
using Tavo.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tavo.Game.Tests.Faults;

/// <summary>
/// The bot plays level after level in one session; at every level start the live objects, inactive
/// (pooled) objects, loaded assets, event receivers, tweens, routines and managed memory must be back at the figures
/// the same level started with the first time. The short form runs with the suite; set
/// TAVO_SOAK_LEVELS (e.g. 300) for the long one.
/// </summary>
public sealed class SoakTests : GameTestBase
{
    // Two full rounds of the shipped list and a little more: memory is compared between the later rounds.
    private const int ShortLevels = 22;

    // Managed memory may wander a little with caches and the collector's own bookkeeping.
    private const long MemorySlack = 1024 * 1024;

    private readonly ITestOutputHelper _output;
    private readonly List<Tavo.Engine.SceneObject> _snapshot = new();
    private int _taken;

    public SoakTests(ITestOutputHelper output) => _output = output;

    protected override EngineOptions CreateOptions() => new() { Seed = 7, ScreenWidth = 540, ScreenHeight = 960 };

    [Fact]
    public void Level_start_figures_do_not_grow_from_level_to_level()
    {
        var levels = int.TryParse(Environment.GetEnvironmentVariable("TAVO_SOAK_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ShortLevels;
        var session = new GameSession(Runtime, new TavoOptions { Headless = true, Autoplay = true, Levels = levels, Seed = 7 });
        var starts = new List<Figures>();
        var due = false;
        Action<SBGameStatus.GameStatus> onStatus = s => due |= s == SBGameStatus.GameStatus.Hall;
        session.Start();
        EventDispatch.RegisterReceiver(EventConst.UpGameStatus, onStatus);

        // A level takes well under two minutes of game time; the cap only stops a bot that is stuck.
        var cap = levels * 60 * 120;
        while (!Runtime.QuitRequested && Runtime.Clock.FrameCount < cap)
        {
            Tick();
            if (due)
            {
                due = false;
                starts.Add(Take(GameMain.Ins!.taskCfg!.CurrentTaskIndex));
            }
        }

        EventDispatch.UnRegisterReceiver(EventConst.UpGameStatus, onStatus);
        var summary = session.Summarise(0);
        foreach (var f in starts)
        {
            _output.WriteLine(f.ToString());
        }

        _output.WriteLine(summary.ToJson());
        Assert.True(Runtime.QuitRequested, $"the bot finished {summary.Won + summary.Lost} of {levels} levels in {cap} frames");
        Assert.Equal(levels, summary.Won + summary.Lost);

        var compared = 0;
        foreach (var group in starts.GroupBy(f => f.Level))
        {
            var first = group.First();
            foreach (var later in group.Skip(1))
            {
                compared++;
                var why = $"level {later.Level + 1}, start {later.Index}: {later} against the first {first}";
                Assert.True(later.Objects <= first.Objects, why);
                Assert.True(later.Inactive <= first.Inactive, why);
                Assert.True(later.Receivers <= first.Receivers, why);
                Assert.True(later.Tweens <= first.Tweens, why);
                Assert.True(later.Routines <= first.Routines, why);
            }
        }

        Assert.True(compared > 0, "no level started twice");

        // Memory and loaded assets are compared between starts of the same level once every level has been played (caches
        // and pools are warm then); a bigger level legitimately holds more than a smaller one.
        var listed = GameMain.Ins!.taskCfg!.taskStructs.Length;
        foreach (var group in starts.Where(f => f.Index >= listed).GroupBy(f => f.Level))
        {
            var first = group.First();
            var last = group.Last();
            // The lose effect is loaded on the first loss, whenever that falls, and then stays cached: one
            // asset more is warm-up, a leak would add one a level.
            Assert.True(last.Assets <= first.Assets + 1, $"level {last.Level + 1}: loaded assets grew from {first.Assets} to {last.Assets}");
            Assert.True(last.Memory <= first.Memory + MemorySlack, $"level {last.Level + 1}: managed memory grew from {first.Memory} to {last.Memory} bytes");
        }

        session.Stop();
    }

    private Figures Take(int level)
    {
        _snapshot.Clear();
        Runtime.Objects.Snapshot(_snapshot);
        var objects = _snapshot.Count;
        var inactive = 0;
        foreach (var o in _snapshot)
        {
            if (!o.ActiveInHierarchy)
            {
                inactive++;
            }
        }

        return new Figures(
            Index: _taken++,
            Level: level,
            Objects: objects,
            Inactive: inactive,
            Receivers: Receivers(),
            Tweens: Tweens.System.ActiveCount,
            Routines: Runtime.RoutineCount,
            Assets: Tavo.Engine.Assets.AssetLoader.Instance.LoadedCount,
            Memory: GC.GetTotalMemory(forceFullCollection: true));
    }

    // Live registrations on the game's event bus.
    private static int Receivers()
    {
        const BindingFlags flags = BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        var dispatcher = typeof(EventDispatch).GetField("mDispatcher", flags)!.GetValue(null)!;
        var lists = (IDictionary)typeof(Dispatcher).GetField("mReceiverDic", flags)!.GetValue(dispatcher)!;
        var total = 0;
        foreach (var list in lists.Values)
        {
            total += (int)list!.GetType().GetField("Live")!.GetValue(list)!;
        }

        return total;
    }

    private sealed record Figures(int Index, int Level, int Objects, int Inactive, int Receivers, int Tweens, int Routines, int Assets, long Memory);
}

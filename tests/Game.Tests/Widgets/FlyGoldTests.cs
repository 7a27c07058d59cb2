/*
 * Tests the flying coin effect and the step sequence types used alongside it. A coin makes two
 * legs, a burst lasting `time` and then a flight to the target, and afterwards returns to a pool
 * for its item type. The static calls go through the current instance, `FlyGold.Ins`, so each
 * effect test first builds one with `Effect`. The leg and step tests leave the effect out and
 * drive `TFData` and `TransformGroup` directly.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Hosting;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;
using TFTool;

namespace Tavo.Game.Tests.Widgets;

public sealed class FlyGoldTests : GameTestBase
{
    // A camera whose world x and y are the screen's pixels, as for screen-space UI.
    private Camera PixelCamera()
    {
        var cam = Create("UICamera").AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the view height, so 480 shows 960 units. Centred at (270,
        // 480), the view covers y from 0 to 960.
        cam.OrthographicSize = 480f;
        cam.Transform.Position = new Vector3(270f, 480f, -100f);
        return cam;
    }

    /// <summary>
    /// `time` is the burst and `time1` the base length of the second leg. Linear curves keep
    /// progress proportional to time, so arrival times can be worked out by hand.
    /// </summary>
    private FlyGold Effect(float time, float time1)
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var o = Create("FlyGold", canvas);
        o.AddComponent<RectTransform>();
        var fly = o.AddComponent<FlyGold>();
        fly.m_Camera = PixelCamera();
        fly.range = new Tavo.Engine.Mathematics.Rect(-50f, -50f, 100f, 100f);
        fly.time = time;
        fly.time1 = time1;
        fly.posAc = EaseCurve.Linear();
        fly.posAc1 = EaseCurve.Linear();
        return fly;
    }

    private void Seconds(float s) => Tick((int)MathF.Round(s * 60f));

    [Fact]
    public void Coins_arrive_one_after_another_and_park_inactive_in_the_pool()
    {
        var fly = Effect(0.25f, 0.5f);
        Assert.Same(fly, FlyGold.Ins);
        FlyGold.Play(new Vector3(100f, 200f, 0f), new Vector3(400f, 900f, 0f), 4, FlyGold.ItemType.jin_gold);
        Assert.Equal(4, fly.Flying);
        var coins = fly.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(4, coins.Count);
        Assert.All(coins, c => Assert.Equal(new Vector3(7.5f), c.Transform.LocalScale));

        // Second legs of 0.5, 0.75, 1.0 and 1.25 s after a 0.25 s burst.
        var expected = new[] { (0.85f, 3), (1.1f, 2), (1.35f, 1), (1.6f, 0) };
        var elapsed = 0f;
        foreach (var (at, flying) in expected)
        {
            Seconds(at - elapsed);
            elapsed = at;
            Assert.Equal(flying, fly.Flying);
        }

        Assert.All(coins, c =>
        {
            Assert.False(c.ActiveSelf);
            // Spare coins are moved far along z as well as deactivated, so a pooled coin no longer
            // has its target position.
            Assert.Equal(new Vector3(0f, 0f, 1000f), c.Transform.Position);
        });
        Assert.Equal(4, fly.Spare(FlyGold.ItemType.jin_gold));

        // Three coins come from the four spares, leaving one. The child count staying at 4 shows
        // that none were created.
        FlyGold.Play(Vector3.Zero, new Vector3(10f, 10f, 0f), 3, FlyGold.ItemType.jin_gold);
        Assert.Equal(1, fly.Spare(FlyGold.ItemType.jin_gold));
        Assert.Equal(4, fly.Transform.ChildCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_coin_ends_its_flight_on_the_target_and_count_zero_starts_nothing()
    {
        var fly = Effect(0.2f, 0.3f);
        FlyGold.Play(new Vector3(100f, 200f, 0f), new Vector3(400f, 900f, 0f), 0, FlyGold.ItemType.jin_gold);
        Assert.Equal(0, fly.Flying);

        FlyGold.Play(new Vector3(100f, 200f, 0f), new Vector3(400f, 900f, 0f), 1, FlyGold.ItemType.jin_gold);
        var coin = fly.Transform.GetChild(0);
        var positions = new List<Vector3>();
        // 30 frames are exactly the 0.2 s and 0.3 s legs together. Sampling must stop here,
        // because a released coin is moved to its parking place and would no longer show the
        // target.
        for (var i = 0; i < 30; i++)
        {
            Tick(1);
            positions.Add(coin.Position);
        }

        var last = positions[^1];
        Assert.True(Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(400f, 900f)) < 0.01f);
        Tick(2);
        Assert.Equal(0, fly.Flying);
    }

    /// <summary>
    /// Covers both legs empty, only the burst empty, and a negative and a NaN length. Dividing
    /// elapsed time by such a length could give NaN, so every position must stay finite and the
    /// coins must still finish.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.2f)]
    [InlineData(-1f, float.NaN)]
    public void Legs_without_length_never_place_a_coin_at_NaN(float time, float time1)
    {
        var fly = Effect(time, time1);
        var seen = new List<Vector3>();
        FlyGold.Play(new Vector3(100f, 100f, 0f), new Vector3(300f, 700f, 0f), 2, FlyGold.ItemType.jin_gold);
        var coins = fly.Transform.Children.ToList();
        for (var i = 0; i < 90; i++)
        {
            Tick(1);
            seen.AddRange(coins.Select(c => c.Position));
        }

        Assert.All(seen, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.Equal(0, fly.Flying);
    }

    [Fact]
    public void A_leg_follows_its_line_lifted_by_the_bulge_curve_along_world_up()
    {
        var tf = Create("Coin").Transform;
        var leg = new FlyGold.TFData
        {
            time = 1f,
            beginPos = new Vector3(0f, 0f, 0f),
            endPos = new Vector3(10f, 0f, 0f),
            posAc = EaseCurve.Linear(),
            offsetAc = new EaseCurve(new EaseKey(0f, 0f), new EaseKey(0.5f, 0.5f), new EaseKey(1f, 0f)),
        };
        // `Init` marks the start of the leg. A single `Handle` call 30 frames later lands at the
        // halfway point, so progress follows the clock and not the number of calls.
        leg.Init(tf);
        Seconds(0.5f);
        Assert.True(leg.Handle(tf));
        Assert.Equal(5f, tf.Position.X, 2);
        Assert.Equal(5f, tf.Position.Y, 2); // half the leg's length of 10
        Seconds(0.5f);
        // `Handle` returns false once the leg is over, and has by then placed the transform
        // exactly on the end point.
        Assert.False(leg.Handle(tf));
        Assert.Equal(new Vector3(10f, 0f, 0f), tf.Position);

        // Start and end coincide, so the leg has no length and no direction. The position must
        // stay at that point.
        var straight = new FlyGold.TFData { time = 2f, beginPos = Vector3.One, endPos = Vector3.One, posAc = EaseCurve.Linear() };
        straight.Init(tf);
        Tick(1);
        straight.Handle(tf);
        Assert.Equal(Vector3.One, tf.Position);
    }

    [Fact]
    public void Steps_run_in_order_hand_over_on_the_same_frame_and_end_once()
    {
        var log = new List<string>();
        var group = new Group(Create("T").Transform, log);
        group.AddState(Step("a", 2, log));
        group.AddState(Step("b", 1, log));
        // Adding states starts nothing; the index stays at -1 until `GoNext` enters the first one.
        Assert.Equal(-1, group.Current);
        group.GoNext();
        Assert.Equal(new[] { "init a" }, log);
        for (var i = 0; i < 5; i++)
        {
            log.Add("frame");
            group.OnUpdate();
        }

        // "init b" follows the last "a" within the same frame, so no frame is lost between steps.
        // "over" appears once, and the two later frames add nothing.
        Assert.Equal(new[] { "init a", "frame", "a", "frame", "a", "init b", "frame", "b", "over", "frame", "frame" }, log);
    }

    [Fact]
    public void Release_all_cuts_flights_short_and_clear_pool_destroys_the_spares()
    {
        var fly = Effect(0.5f, 1f);
        FlyGold.Play(Vector3.Zero, new Vector3(500f, 500f, 0f), 3, FlyGold.ItemType.jin_gold);
        // Coins cut off in mid-flight go back to the pool and are not destroyed; `ClearPool` is
        // what removes them.
        FlyGold.ReleaseAll();
        Assert.Equal(0, fly.Flying);
        Assert.Equal(3, fly.Spare(FlyGold.ItemType.jin_gold));
        FlyGold.ClearPool();
        Tick(1);
        Assert.Equal(0, fly.Spare(FlyGold.ItemType.jin_gold));
        Assert.Equal(0, fly.Transform.ChildCount);

        EngineObject.Destroy(fly.SceneObject);
        Tick(1);
        Assert.Null(FlyGold.Ins);
        // With no instance left, releasing and clearing do nothing, while `Play` reports an error.
        // That accounts for the single error expected.
        FlyGold.ReleaseAll();
        FlyGold.ClearPool();
        FlyGold.Play(Vector3.Zero, Vector3.One, 1, FlyGold.ItemType.jin_gold);
        Assert.Single(Errors);
    }

    private static TransformState Step(string name, int frames, List<string> log)
    {
        var s = new TransformState(99);
        s.SetData(new Counted(name, frames, log));
        return s;
    }

    private sealed class Counted(string name, int frames, List<string> log) : TransformData
    {
        private int _left;

        public override void Init(Transform tf)
        {
            _left = frames;
            log.Add("init " + name);
        }

        public override bool Handle(Transform tf)
        {
            log.Add(name);
            // Returns true while frames remain: a count of 2 gives true and then false, so the
            // step is logged twice. `Init` refills the count, so a step can be run again.
            return --_left > 0;
        }
    }

    private sealed class Group(Transform tf, List<string> log) : TransformGroup(tf)
    {
        public override void OnOver() => log.Add("over");
    }
}

public sealed class FlyGoldMissingTemplateTests : GameTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so the path is already set if
    /// `CreateOptions` is called from there. The folder stays empty, which is what makes the coin
    /// template missing.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("tavo-flygold-").FullName;

    protected override EngineOptions CreateOptions() => new() { Seed = 1, ContentRoot = _content };

    [Fact]
    public void Without_the_coin_template_the_burst_stops_with_both_errors()
    {
        XDebug.SetLogActive(LogHelper.Alder);
        var cam = Create("Cam").AddComponent<Camera>();
        var fly = Create("FlyGold").AddComponent<FlyGold>();
        fly.m_Camera = cam;
        // Three coins are asked for and none may fly. The failed template load and the failed
        // burst each report an error of their own.
        fly.Add(Vector3.Zero, Vector3.One, 3, FlyGold.ItemType.jin_gold);
        Assert.Equal(0, fly.Flying);
        Assert.Contains(Errors, e => e.Contains("FlyGold no type:jin_gold", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("No FlyGold:jin_gold", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The base class is disposed first, so the engine is shut down before its content folder
        // is deleted.
        base.Dispose();
        Directory.Delete(_content, true);
    }
}

/*
 * Takes single ad units through load, play, close and failure, with the test answering in place of
 * the SDK. Make builds a network manager and one hand-driven unit, and hooks recorders to the
 * statistics, play results and load answers. A test then calls Load and Play, reports back through
 * methods such as Loaded, Closed or ShowFailed, and checks state and counters. Reloads and
 * timeouts show only after the test has moved a clock and then called OnUpdate on the manager.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

public sealed class ADUnitTests : AdsTestBase
{
    private readonly List<(ADMgrType Net, ADType Kind, string Id, int State)> _stats = new();

    /// <summary>
    /// Returns the unit with its recorders, where a null entry in either list means success.
    /// Creation already asks for the first load, so callers start with Loads at 1.
    /// </summary>
    private (ADMgr Mgr, T Unit, List<string?> Results, List<string?> LoadResults) Make<T>(ADType kind, string id)
        where T : ADBase
    {
        var mgr = ADMgr.Creat(ADMgrType.Union)!;
        Assert.NotNull(mgr);
        // Hooked up before CreatAD because creating the unit already reports state 0.
        mgr.OnStatistic = (n, k, i, s) => _stats.Add((n, k, i, s));
        var unit = Assert.IsType<T>(mgr.CreatAD(kind, id));
        var results = new List<string?>();
        var loads = new List<string?>();
        unit.OnResult = results.Add;
        unit.OnLoadOverCall = (_, e) => loads.Add(e);
        return (mgr, unit, results, loads);
    }

    [Fact]
    public void A_created_unit_is_already_loading_and_a_loaded_unit_answers_at_once()
    {
        var (_, unit, _, loads) = Make<HandInterstitial>(ADType.Interstitial, "in-a");
        Assert.Equal(ADBase.LoadStateTypt.Loading, unit.loadstate);
        Assert.Equal(1, unit.Loads);
        Assert.Equal((ADMgrType.Union, ADType.Interstitial, "in-a", 0), Assert.Single(_stats));

        // A Load during a running load is swallowed: no second SDK call and no answer.
        unit.Load();
        Assert.Equal(1, unit.Loads);
        Assert.Empty(loads);

        unit.Loaded();
        Assert.True(unit.CanPlay);
        Assert.Equal(new string?[] { null }, loads);
        // With an ad in stock the unit answers by itself, so loads grows to two while Loads and
        // the statistics stay as they were.
        unit.Load();
        Assert.Equal(1, unit.Loads);
        Assert.Equal(2, loads.Count);
        Assert.Equal(new[] { 0, 1 }, _stats.Select(s => s.State));
    }

    [Fact]
    public void Play_needs_a_loaded_ad_and_uses_it_up()
    {
        var (_, unit, results, _) = Make<HandInterstitial>(ADType.Interstitial, "in-a");
        unit.Play();
        Assert.Equal(0, unit.Plays);
        Assert.False(unit.IsPlaying);

        unit.Loaded();
        unit.Play();
        Assert.Equal(1, unit.Plays);
        Assert.True(unit.IsPlaying);
        // The ad counts as spent as soon as it plays, so NoFile and IsPlaying hold together until
        // the close.
        Assert.Equal(ADBase.LoadStateTypt.NoFile, unit.loadstate);
        unit.Closed();
        Assert.Equal(new string?[] { null }, results);
        Assert.Equal(new[] { 0, 1, 2, 3 }, _stats.Select(s => s.State));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "no play complete")]
    public void A_rewarded_video_succeeds_only_when_watched_to_the_end(bool complete, string expected)
    {
        var (_, unit, results, _) = Make<HandRewarded>(ADType.RewardedVideo, "rv-a");
        // A close with no play behind it gives no result.
        unit.Closed();
        Assert.Empty(results);

        unit.Loaded();
        unit.Play();
        unit.Reward(complete);
        unit.Closed();
        Assert.Equal(expected, Assert.Single(results) ?? string.Empty);
        Assert.Equal(complete, _stats.Any(s => s.State == 3));

        // The reward does not carry over to the next video.
        Step(1f, 1);
        unit.Loaded();
        unit.Play();
        unit.Closed();
        Assert.Equal("no play complete", results[1]);
    }

    /// <summary>
    /// The two 0.3 s steps bracket the delay: nothing at 0.3 s, a reload at 0.6 s. The 60 steps
    /// before them pass 6 real seconds at time scale zero, which must not count.
    /// </summary>
    [Fact]
    public void After_a_close_the_unit_reloads_half_a_second_later_on_the_game_clock()
    {
        var (mgr, unit, _, _) = Make<HandInterstitial>(ADType.Interstitial, "in-a");
        unit.Loaded();
        unit.Play();
        unit.Closed();
        Runtime.Clock.TimeScale = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step(0.1f);
            mgr.OnUpdate();
        }

        Assert.Equal(1, unit.Loads);
        Runtime.Clock.TimeScale = 1f;
        Step(0.3f);
        mgr.OnUpdate();
        Assert.Equal(1, unit.Loads);
        Step(0.3f);
        mgr.OnUpdate();
        Assert.Equal(2, unit.Loads);
        Assert.Equal(ADBase.LoadStateTypt.Loading, unit.loadstate);
    }

    [Fact]
    public void A_load_that_never_answers_is_abandoned_after_600_real_seconds_without_a_report()
    {
        var (mgr, unit, _, loads) = Make<HandRewarded>(ADType.RewardedVideo, "rv-a");
        // Only real time moves here and no frame runs: 599 s is still inside the limit, 601 s is
        // past it.
        AdvanceReal(599);
        mgr.OnUpdate();
        Assert.Equal(ADBase.LoadStateTypt.Loading, unit.loadstate);
        AdvanceReal(2);
        mgr.OnUpdate();
        Assert.Equal(ADBase.LoadStateTypt.NoFile, unit.loadstate);
        Assert.Empty(loads);
        unit.Load();
        Assert.Equal(2, unit.Loads);
    }

    [Fact]
    public void A_show_failure_reports_its_error_or_ShowFail_and_schedules_no_reload()
    {
        var (mgr, unit, results, _) = Make<HandInterstitial>(ADType.Interstitial, "in-a");
        unit.Loaded();
        unit.Play();
        unit.ShowFailed(null);
        // This fill comes without a new SDK load, which is why Loads is still 1 at the end.
        unit.Loaded();
        unit.Play();
        unit.ShowFailed("sdk says no");
        Assert.Equal(new[] { "ShowFail", "sdk says no" }, results);
        // Two game seconds are well past the half second after which a normal close would reload.
        Step(1f, 2);
        mgr.OnUpdate();
        Assert.Equal(1, unit.Loads);
        Assert.False(unit.IsPlaying);
    }

    [Fact]
    public void A_played_banner_refreshes_in_the_next_frame_and_then_ten_seconds_after_each_show()
    {
        var (mgr, unit, results, loads) = Make<HandBanner>(ADType.Banner, "ba-a");
        unit.Loaded();
        // HandBanner reports its show inside the play call, so the result is there at once.
        unit.Play();
        Assert.Single(results);
        Assert.Equal(1, unit.Loads);

        Step(0.1f);
        mgr.OnUpdate();
        Assert.Equal(2, unit.Loads);
        unit.Loaded();
        // The refreshed banner shows itself without a Play call. Its fill is not passed to
        // OnLoadOverCall, so loads keeps one entry.
        Assert.Equal(2, unit.Plays);
        Assert.Equal(2, results.Count);
        Assert.Single(loads);

        Step(5f);
        mgr.OnUpdate();
        Assert.Equal(2, unit.Loads);
        Step(5.1f);
        mgr.OnUpdate();
        Assert.Equal(3, unit.Loads);

        // A failed refresh stops refreshing until the banner is closed and played again.
        unit.Loaded("no fill");
        Step(20f);
        mgr.OnUpdate();
        Assert.Equal(3, unit.Loads);
        // Closing adds the third result, and 0.6 s later the unit loads again.
        unit.Close();
        Assert.Equal(3, results.Count);
        Step(0.3f, 2);
        mgr.OnUpdate();
        Assert.Equal(4, unit.Loads);
    }

    [Fact]
    public void Kinds_and_units_come_from_the_unit_list_and_taken_entries_are_skipped()
    {
        var mgr = ADMgr.Creat(ADMgrType.Union)!;
        // This id is listed under both rewardedVideo and banner; the banner entry wins.
        Assert.Equal(ADType.Banner, mgr.GetADType("shared"));
        Assert.Equal(ADType.Interstitial, mgr.GetADType("in-b"));
        Assert.Equal(ADType.None, mgr.GetADType("nobody"));

        // The core only skips taken entries; marking them is the adapter's business.
        var first = mgr.CreatAD(ADType.Interstitial, "");
        Assert.Equal("in-a", first!.Id);
        first.m_cfg!.used = true;
        Assert.Equal("in-b", mgr.CreatAD(ADType.Interstitial, "")!.Id);
        first.Unload();
        mgr.OnUpdate();
        Assert.DoesNotContain(first, mgr.adItems);
        Assert.False(first.m_cfg.used);
        // An unlisted id gives null even though in-c is still free.
        Assert.Null(mgr.CreatAD(ADType.Interstitial, "not-listed"));
    }

    [Fact]
    public void Only_registered_classes_are_created_and_a_missing_unit_class_is_remembered()
    {
        Assert.Null(ADMgr.Creat(ADMgrType.TopOn));
        Assert.NotNull(ADMgr.Creat(ADMgrType.ADMOB));
        Assert.Null(ADClassRegistry.Create<ADMgr>("System.Object"));

        // Only the class is missing; the unit list still has na-a. The failed lookup is kept as a
        // null entry, so the key is checked apart from its value. Dispose resets the registry for
        // later tests.
        ADClassRegistry.Unregister("MirnBasic.AD.ADNative_Union");
        var mgr = ADMgr.Creat(ADMgrType.Union)!;
        Assert.Null(mgr.CreatAD(ADType.Native, "na-a"));
        Assert.True(mgr.ADTypeCache.ContainsKey(ADType.Native));
        Assert.Null(mgr.ADTypeCache[ADType.Native]);
    }

    [Fact]
    public void A_network_without_its_unit_list_knows_no_unit()
    {
        // The base class writes a unit list for Union alone, so this manager exists but has no
        // adconfig.
        var mgr = ADMgr.Creat(ADMgrType.ADMOB)!;
        Assert.Null(mgr.adconfig);
        Assert.Equal(ADType.None, mgr.GetADType("demo-rewarded-1"));
    }

    [Fact]
    public void Play_results_from_an_sdk_thread_wait_for_the_next_network_update()
    {
        var (mgr, unit, results, _) = Make<HandInterstitial>(ADType.Interstitial, "in-a");
        unit.Loaded();
        unit.Play();
        var worker = new Thread(unit.Closed);
        worker.Start();
        // Once joined, the close has fully run, so the empty results list proves queuing and not a
        // slow thread.
        worker.Join();
        Assert.Empty(results);
        mgr.OnUpdate();
        Assert.Equal(new string?[] { null }, results);
    }
}

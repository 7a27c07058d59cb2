/*
 * Checks the hub that spreads analytics calls over its adapters. ICMgr.Creat reads the
 * configuration assets and makes one adapter for each enabled entry whose name is registered;
 * later calls return the same hub while it is alive. Each send is then passed to the adapters
 * whose flag is in the request, and the engine's frame, pause and quit events are passed on as
 * well. RecordingAdapter notes its calls as strings, so tests compare whole call lists.
 */
using IC.Analytics;
using InformationCollection;
using Tavo.Engine;

namespace Tavo.Game.Tests.Analytics;

public sealed class ICMgrTests : AnalyticsTestBase
{
    [Fact]
    public void The_hub_makes_one_adapter_per_enabled_configuration_once_and_survives_scene_loads()
    {
        // The prefixes fix the order of the files by name, which is the order in which the
        // adapters are expected.
        PutFacebookConfig(name: "a_facebook");
        PutAdapterConfig("b_other", RecordingAdapter.FullName);
        PutAdapterConfig("c_off", RecordingAdapter.FullName, enabled: false);

        var hub = ICMgr.Creat();
        Assert.Equal("ICMgr", hub.Name);
        Assert.True(hub.SceneObject.SurvivesSceneLoad);
        Assert.Collection(hub.ICBases, a => Assert.IsType<FacebookAnalyticsMgr>(a), a => Assert.IsType<RecordingAdapter>(a));
        // A single Init, with the path of its own asset, shows that the disabled configuration
        // never reached an adapter.
        Assert.Equal(new[] { "Init Resources/InformationCollection/b_other.asset" }, RecordingAdapter.Calls);

        Assert.Same(hub, ICMgr.Creat());
        Assert.Equal(1, RecordingAdapter.Created);

        Runtime.UnloadScene("Next");
        // An engine object converts to false once destroyed, so this checks that the hub is alive
        // and not just that the reference is set.
        Assert.True(hub);
        Assert.Same(hub, ICMgr.Creat());
    }

    /// <summary>
    /// The flags combine as bits, and RecordingAdapter answers to AppsFlyer. AppsFlyer |
    /// FacebookAnalytics therefore reaches both adapters, while ZIV | Umeng matches neither and the
    /// event is dropped.
    /// </summary>
    [Theory]
    [InlineData(IcSdkEnum.All, true, true)]
    [InlineData(IcSdkEnum.AppsFlyer | IcSdkEnum.FacebookAnalytics, true, true)]
    [InlineData(IcSdkEnum.FacebookAnalytics, true, false)]
    [InlineData(IcSdkEnum.AppsFlyer, false, true)]
    [InlineData(IcSdkEnum.ZIV, false, false)]
    [InlineData(IcSdkEnum.ZIV | IcSdkEnum.Umeng, false, false)]
    public void A_request_reaches_exactly_the_adapters_whose_flag_it_holds(IcSdkEnum to, bool facebook, bool other)
    {
        PutFacebookConfig();
        PutAdapterConfig("other", RecordingAdapter.FullName);
        var hub = ICMgr.Creat();
        // Without this frame the SDK would not be initialised, and the Facebook adapter would hold
        // the events back instead of logging them.
        Tick();
        RecordingAdapter.Calls.Clear();

        hub.SendEvent("Start", to);
        // Sent twice so that a route that works only once, or merges equal events, would show up
        // as a count of 1.
        hub.SendEvent("Start", to);
        Assert.Equal(facebook ? 2 : 0, AppEvents.Count());
        Assert.Equal(other ? 2 : 0, RecordingAdapter.Calls.Count);
    }

    [Fact]
    public void Each_call_form_becomes_one_adapter_call_of_the_same_form()
    {
        PutAdapterConfig("other", RecordingAdapter.FullName);
        var hub = ICMgr.Creat();
        // Removes the Init entry; as no frame runs afterwards, the list holds the four sends and
        // nothing else.
        RecordingAdapter.Calls.Clear();

        hub.SendEvent("Start", IcSdkEnum.All);
        hub.SendEvent("LoginTime", "19:00", IcSdkEnum.All);
        hub.SendEvent("GameOver", new Dictionary<string, string> { ["score"] = "9999", ["map"] = "3" }, IcSdkEnum.All);
        hub.BuyEvent("car", 1.5f, IcSdkEnum.All, CurrencyEnum.EUR);
        Assert.Equal(new[] { "key Start", "kv LoginTime=19:00", "dict GameOver score=9999,map=3", "buy car 1.5 EUR" }, RecordingAdapter.Calls);
    }

    [Fact]
    public void The_hub_forwards_frames_pauses_and_quit_to_its_adapters()
    {
        PutAdapterConfig("other", RecordingAdapter.FullName);
        ICMgr.Creat();
        RecordingAdapter.Calls.Clear();

        Tick(2);
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Runtime.Shutdown();
        // The list is exact: one update per frame, none caused by pausing or by the shutdown, and
        // close as the last call.
        Assert.Equal(new[] { "update", "update", "pause True", "pause False", "close" }, RecordingAdapter.Calls);
    }

    [Fact]
    public void An_unknown_adapter_name_is_reported_with_its_file_and_skipped_while_the_others_work()
    {
        // The name of a real .NET type that is not in the registry: being loadable must not be
        // enough to become an adapter.
        PutAdapterConfig("a_bad", "System.IO.File");
        PutAdapterConfig("b_good", RecordingAdapter.FullName);

        var hub = ICMgr.Creat();
        var error = Assert.Single(Errors);
        Assert.Contains("Resources/InformationCollection/a_bad.asset", error);
        Assert.Contains("'System.IO.File'", error);
        // The bad entry comes first by file name, so this also shows that the loop goes on after
        // the error.
        Assert.IsType<RecordingAdapter>(Assert.Single(hub.ICBases));
        hub.SendEvent("Start", IcSdkEnum.All);
        Assert.Contains("key Start", RecordingAdapter.Calls);
    }

    [Fact]
    public void Without_configurations_every_call_is_dropped_quietly()
    {
        var hub = ICMgr.Creat();
        Assert.Empty(hub.ICBases);
        hub.SendEvent("Start", IcSdkEnum.All);
        new StatisticsManager(hub).SendEvent_FB("GameStart", new Dictionary<string, string> { ["Level"] = "1" });
        Tick();
        Assert.Empty(Errors);
        Assert.Empty(Sdk);
    }

    [Fact]
    public void A_destroyed_hub_is_made_anew()
    {
        var hub = ICMgr.Creat();
        // Destroys the hub's scene object at once. Creat must notice that its remembered hub is
        // dead and not hand it out again.
        EngineObject.DestroyImmediate(hub.SceneObject);
        var again = ICMgr.Creat();
        Assert.NotSame(hub, again);
        Assert.True(again);
    }

    [Fact]
    public void The_demo_sends_its_six_calls_and_the_facebook_sdk_gets_all_but_the_ziv_one()
    {
        PutFacebookConfig();
        var demo = Create("Demo").AddComponent<Demo>();
        // Lets the SDK finish its initialisation first, so the demo's events are logged directly
        // and in call order.
        Tick(2);
        demo.SendEvent();
        // Five names for six calls, the ZIV one having no adapter here; the purchase shows under
        // the SDK's own event name.
        Assert.Equal(new[] { "Start", "LoginTime", FacebookSdkSystem.PurchaseEventName, "GameOver", "GameTime" }, AppEvents.Select(e => e.Name));
    }
}

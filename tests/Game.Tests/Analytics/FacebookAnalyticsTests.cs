/*
 * Follows events from the hub through the Facebook adapter into the SDK, whose records the base
 * class collects in Sdk. Creating the hub starts the SDK's initialisation and the next Tick
 * completes it. Until then the adapter keeps calls in delayActions, and the first event sent
 * afterwards releases them ahead of itself. Tests that are not about this wait therefore Tick once
 * before they send.
 */
using IC.Analytics;
using InformationCollection;

namespace Tavo.Game.Tests.Analytics;

public sealed class FacebookAnalyticsTests : AnalyticsTestBase
{
    /// <summary>
    /// The asset must exist before Creat, which makes the adapters from the configurations it
    /// finds.
    /// </summary>
    private ICMgr Hub()
    {
        PutFacebookConfig();
        return ICMgr.Creat();
    }

    [Fact]
    public void Events_wait_for_initialisation_and_go_out_in_order_with_the_first_event_after_it()
    {
        var hub = Hub();
        var fb = Assert.IsType<FacebookAnalyticsMgr>(Assert.Single(hub.ICBases));
        Assert.False(FacebookSdk.IsInitialized);
        Assert.True(FacebookSdk.Current!.IsInitializing);

        hub.SendEvent("one", IcSdkEnum.All);
        hub.SendEvent("two", "2", IcSdkEnum.FacebookAnalytics);
        hub.BuyEvent("three", 3f, IcSdkEnum.All, CurrencyEnum.USD);
        Assert.Empty(Sdk);
        // Each call form, with or without a value and the purchase, takes one place in the queue.
        Assert.Equal(3, fb.delayActions.Count);

        Tick();
        Assert.True(FacebookSdk.IsInitialized);
        // Completing the initialisation logs the activation only; the three held events still
        // wait.
        Assert.Equal(FacebookSdkEvent.ActivateKind, Assert.Single(Sdk).Kind);

        // This send triggers the release, so "four" comes last although the SDK could take it at
        // once.
        hub.SendEvent("four", IcSdkEnum.All);
        Assert.Equal(new[] { "one", "two", FacebookSdkSystem.PurchaseEventName, "four" }, AppEvents.Select(e => e.Name));
        Assert.Empty(fb.delayActions);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_key_value_event_carries_one_parameter_named_after_the_event()
    {
        var hub = Hub();
        Tick();
        hub.SendEvent("LoginTime", "19:00", IcSdkEnum.All);
        var e = Assert.Single(AppEvents);
        Assert.Equal("LoginTime", e.Name);
        Assert.Equal("19:00", Assert.Single(e.Parameters, p => p.Key == "LoginTime").Value);
        Assert.Single(e.Parameters);
        // The text goes into the parameters; the numeric value of the record stays unset.
        Assert.Null(e.Value);
    }

    [Fact]
    public void A_purchase_carries_the_currency_code_and_the_commodity()
    {
        var hub = Hub();
        Tick();
        hub.BuyEvent("车", 30000f, IcSdkEnum.All, CurrencyEnum.CNY);
        var e = Assert.Single(AppEvents);
        Assert.Equal((FacebookSdkEvent.PurchaseKind, "CNY", 30000f), (e.Kind, e.Currency, e.Value));
        Assert.Equal("车", e.Parameters["mygame_packagename"]);
    }

    [Fact]
    public void A_held_back_event_keeps_the_parameters_it_was_sent_with()
    {
        var hub = Hub();
        var dict = new Dictionary<string, string> { ["Level"] = "1" };
        new StatisticsManager(hub).SendEvent_FB("GameStart", dict);
        // Changes the caller's dictionary while the event is still held. If the adapter kept a
        // reference instead of a copy, the SDK would receive "9".
        dict["Level"] = "9";
        Tick();
        // Tick alone does not release held events; this send does, and GameStart goes out before
        // it.
        hub.SendEvent("flush", IcSdkEnum.All);
        Assert.Equal("1", AppEvents.First().Parameters["Level"]);
    }

    [Fact]
    public void Resuming_activates_the_app_again_and_pausing_does_nothing()
    {
        Hub();
        Tick();
        // Drops the activation from start-up so that only the one caused by resuming is counted.
        Sdk.Clear();
        Runtime.SetPaused(true);
        Assert.Empty(Sdk);
        Runtime.SetPaused(false);
        Assert.Equal(FacebookSdkEvent.ActivateKind, Assert.Single(Sdk).Kind);
    }

    [Fact]
    public void Resuming_before_initialisation_completes_activates_once_it_has()
    {
        Hub();
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.Empty(Sdk);
        Tick();
        // One activation belongs to the initialisation, the other to the resume that came too
        // early and was held until now.
        Assert.Equal(2, Sdk.Count(e => e.Kind == FacebookSdkEvent.ActivateKind));
    }

    [Fact]
    public void The_sdk_drops_calls_made_before_it_is_initialised_with_a_warning()
    {
        // No hub is made here, so nothing has started the SDK and no adapter queue stands in front
        // of it: the call is lost, not postponed.
        FacebookSdk.LogAppEvent("early");
        Assert.Empty(Sdk);
        Assert.Contains(Warnings, w => w.Contains("'early'") && w.Contains("before the SDK is initialised"));
    }
}

/*
 * Runs ADCenter with the simulated ad network, whose load answers arrive from a worker thread and
 * whose adverts appear as SimAdvertPanel objects. The constructor writes the rules and the
 * simulator's assets before any center exists; Loaded then creates a center, loads the given rules
 * and runs frames until each has answered. Tests play a rule, move the clock or the pointer, and
 * step frames so that the outcome reaches Results.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

/// <summary>The simulated SDK: loads answered from a worker thread, test adverts on screen.</summary>
public sealed class ADSimulatorTests : AdsTestBase
{
    /// <summary>
    /// The ad ids must match the unit ids in the assets that the constructor writes. Network 2 gets
    /// a fill rate of 0 there, so rule 3's load is answered with "no fill".
    /// </summary>
    private const string Rules = """
        { "ADInfo": [
            { "Id": 1, "ADMgrType": 0, "ADId": "sim-rv" },
            { "Id": 2, "ADMgrType": 0, "ADId": "sim-in" },
            { "Id": 3, "ADMgrType": 2, "ADId": "never" } ],
          "RuleInfo": [
            { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 },
            { "Id": 2, "Ads": [ 2 ], "PlayDur": 0 },
            { "Id": 3, "Ads": [ 3 ], "PlayDur": 0 } ] }
        """;

    public ADSimulatorTests()
    {
        WriteLocalRules(Rules);
        WriteContent("Resources/ADMOBConfig_Android.asset", """
            { "type": "SimADConfig", "loadDelay": 0, "fillRate": 1, "showSeconds": 5,
              "rewardedVideo": [ { "adUnitId": "sim-rv" } ], "interstitial": [ { "adUnitId": "sim-in" } ] }
            """);
        WriteContent("Resources/MintegralConfig_Android.asset", """
            { "type": "SimADConfig", "loadDelay": 0, "fillRate": 0, "interstitial": [ { "adUnitId": "never" } ] }
            """);
    }

    private (ADCenter Center, Results Results) Loaded(params int[] rules)
    {
        var c = new ADCenter(null, null);
        var r = new Results(c);
        foreach (var id in rules)
        {
            c.Load(id);
        }

        Pump(() => r.Loads.Count == rules.Length, c);
        return (c, r);
    }

    [Fact]
    public void Load_answers_come_from_a_worker_thread_and_reach_the_rule_at_the_network_update()
    {
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.Load(1);
        c.Load(3);
        // Wait without draining the queue: the answers must sit there until the network's update.
        Assert.True(SpinWait.SpinUntil(() => MSynchronizationContext.Instance.Pending >= 2, 10_000));
        Assert.Empty(r.Loads);
        // One update delivers both answers, and the checks below do not depend on which came
        // first.
        c.OnUpdate();
        Assert.Contains((1, ""), r.Loads);
        Assert.Contains((3, "no fill"), r.Loads);
    }

    /// <summary>
    /// The advert lasts 5 seconds by showSeconds: closed after 6 it counts as watched, after 2 it
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(6.0, "")]
    [InlineData(2.0, "no play complete")]
    public void A_rewarded_test_advert_completes_only_when_watched_to_the_end(double watched, string expected)
    {
        var (c, r) = Loaded(1);
        c.Play(1);
        Step(1f / 60f, 2, c);
        var panel = Assert.Single(SimAdvertPanel.Live);
        Assert.True(panel.FullScreen);
        Assert.Contains(Runtime.DebugGui.Commands, cmd => cmd.Text == "TEST ADVERT");
        Assert.Contains(Runtime.DebugGui.Commands, cmd => cmd.Text.StartsWith("Reward in 5", StringComparison.Ordinal));

        AdvanceReal(watched);
        panel.Close();
        Step(1f / 60f, 2, c);
        Assert.Equal((1, expected), Assert.Single(r.Plays));
        Assert.Empty(SimAdvertPanel.Live);
    }

    [Fact]
    public void Pressing_the_close_button_of_an_interstitial_reports_success()
    {
        var (c, r) = Loaded(2);
        c.Play(2);
        Step(1f / 60f, 2, c);
        // An interstitial has no watch condition: closed after a few frames, far short of the 5
        // seconds, it still succeeds.
        var close = Runtime.DebugGui.Commands.Single(cmd => cmd.Text.StartsWith("Close", StringComparison.Ordinal));
        var at = new System.Numerics.Vector2(close.Rect.X + 10, close.Rect.Y + 10);
        Runtime.DebugGui.SetPointer(at, false, true);
        Step(1f / 60f, 1, c);
        Step(1f / 60f, 1, c);
        Assert.Equal((2, ""), Assert.Single(r.Plays));
    }

    [Fact]
    public void A_scripted_run_closes_full_screen_adverts_when_their_countdown_ends()
    {
        SimAdvertPanel.AutoClose = true;
        var (c, r) = Loaded(1);
        c.Play(1);
        Step(1f / 60f, 2, c);
        Assert.Single(SimAdvertPanel.Live);
        // 21 frames of 0.25 seconds make 5.25, just past the 5-second countdown.
        Step(0.25f, 21, c);
        Assert.Equal((1, ""), Assert.Single(r.Plays));
    }
}

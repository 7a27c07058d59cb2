/*
 * Checks ADPlayHelper, which runs several rules of one ADCenter as a single chain. Load reports
 * the first rule's answer; Play runs the first rule and then each follow-up once the one before it
 * has ended, and OnPlay is told at the end of the chain. The helper listens to the center's
 * OnLoadResult and OnResult until the chain ends or the first load fails. The constructor applies
 * the rules up front because Unit needs the units to exist.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

public sealed class ADPlayHelperTests : AdsTestBase
{
    // Rules 1..3 each hold one interstitial of the hand-driven network.
    private const string Rules = """
        { "ADInfo": [
            { "Id": 1, "ADMgrType": 3, "ADId": "in-a" },
            { "Id": 2, "ADMgrType": 3, "ADId": "in-b" },
            { "Id": 3, "ADMgrType": 3, "ADId": "in-c" } ],
          "RuleInfo": [
            { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 },
            { "Id": 2, "Ads": [ 2 ], "PlayDur": 0 },
            { "Id": 3, "Ads": [ 3 ], "PlayDur": 0 } ] }
        """;

    private readonly ADCenter _center;
    private readonly List<string> _loads = new();
    private readonly List<string> _plays = new();

    public ADPlayHelperTests()
    {
        WriteLocalRules(Rules);
        _center = new ADCenter(null, null);
        _center.InitLocalConfig();
    }

    private IHandUnit Unit(string id) => (IHandUnit)_center.GetADOByADId(id)!.ADPlayer!;

    private ADPlayHelper Helper(params int[] ids)
    {
        // A null error means success and is recorded as "ok".
        var h = new ADPlayHelper(_center, ids)
        {
            OnLoad = e => _loads.Add(e ?? "ok"),
            OnPlay = e => _plays.Add(e ?? "ok"),
        };
        return h;
    }

    [Fact]
    public void A_skipped_follow_up_is_passed_over_and_the_last_rule_ends_the_chain_as_a_success_whatever_it_reports()
    {
        var h = Helper(1, 2, 3);
        // OnCheck receives the position in the chain, not the rule id: position 1 is rule 2, whose
        // unit is therefore not played.
        h.OnCheck = i => i != 1;
        h.Load();
        Unit("in-a").Loaded();
        Assert.Equal(new[] { "ok" }, _loads);
        Unit("in-b").Loaded();
        Assert.Single(_loads);

        h.Play();
        Unit("in-a").Closed();
        // Rule 3 has no loaded ad: its "ADRule no load" still finishes the chain with success.
        Assert.Equal(new[] { "ok" }, _plays);
        Assert.False(h.Subscribed);
        Assert.Equal(0, Unit("in-b").Plays);
    }

    /// <summary>
    /// With no follow-up, the first rule's own error comes through instead of the success that ends
    /// a longer chain.
    /// </summary>
    [Theory]
    [InlineData(true, "ok")]
    [InlineData(false, "ADRule no load")]
    public void A_single_rule_chain_passes_the_main_result_on(bool loaded, string expected)
    {
        var h = Helper(1);
        h.Load();
        if (loaded)
        {
            Unit("in-a").Loaded();
            h.Play();
            Unit("in-a").Closed();
        }
        else
        {
            h.Play();
        }

        Assert.Equal(new[] { expected }, _plays);
        Assert.False(h.Subscribed);
    }

    [Fact]
    public void A_failed_main_load_is_reported_and_unsubscribes()
    {
        var h = Helper(1, 2);
        h.Load();
        Unit("in-a").Loaded("no fill");
        Assert.Equal(new[] { "no fill" }, _loads);
        Assert.False(h.Subscribed);
        // After the failure the helper is detached, so this Play reports nothing, and both center
        // callbacks are null because nothing else subscribed.
        h.Play();
        Assert.Empty(_plays);
        Assert.Null(_center.OnLoadResult);
        Assert.Null(_center.OnResult);
    }

    [Fact]
    public void A_middle_rule_failing_moves_the_chain_on()
    {
        var h = Helper(1, 2, 3);
        h.Load();
        Unit("in-a").Loaded();
        // Unit in-b is left unanswered so that rule 2 has no ad when its turn comes.
        Unit("in-c").Loaded();
        h.Play();
        Unit("in-a").Closed();
        // Rule 2 reported "ADRule no load" at once; rule 3 is playing now.
        Assert.Equal(1, Unit("in-c").Plays);
        Assert.Empty(_plays);
        Unit("in-c").Closed();
        Assert.Equal(new[] { "ok" }, _plays);
    }
}

/*
 * Drives ADCenter against a hand-operated ad network, so each test decides when and how an ad
 * answers. A test applies a rule document and attaches Results, which collects (rule id, message)
 * pairs with an empty message for success. It then asks a rule to Load or Play by id and answers
 * as the network through Unit: Loaded, ShowFailed, Reward, Closed. The order matters, because a
 * play needs a rule that has settled on a loaded ad. Step and OnUpdate run the frames that
 * deferred work waits for.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

public sealed class ADCenterTests : AdsTestBase
{
    // Union is network 3: rule 1 tries two interstitials, rule 2 a rewarded video, rule 3 a banner.
    private const string Rules = """
        { "ADInfo": [
            { "Id": 1, "ADMgrType": 3, "ADId": "in-a" },
            { "Id": 2, "ADMgrType": 3, "ADId": "in-b" },
            { "Id": 3, "ADMgrType": 3, "ADId": "rv-a" },
            { "Id": 4, "ADMgrType": 3, "ADId": "ba-a" } ],
          "RuleInfo": [
            { "Id": 1, "Ads": [ 1, 2 ], "PlayDur": 30 },
            { "Id": 2, "Ads": [ 3 ], "PlayDur": 0 },
            { "Id": 3, "Ads": [ 4 ], "PlayDur": 0 } ] }
        """;

    /// <summary>
    /// Drops the parser's message, so the documents passed here must parse, or LoadCfg would
    /// receive null.
    /// </summary>
    private static ADCenterConfig Parse(string json) => ADCenterConfig.FromJson(json, out _)!;

    /// <summary>
    /// Needs an applied configuration that names the ad id, since units are made when one is
    /// applied; an unknown id fails here on the null.
    /// </summary>
    private static IHandUnit Unit(ADCenter c, string adId) => (IHandUnit)c.GetADOByADId(adId)!.ADPlayer!;

    /// <summary>
    /// Without addresses the constructor applies nothing; the first request finds no configuration
    /// and reads the local document before it looks up the rule. Rule 2 then exists but has no ad,
    /// while id 9 is unknown, hence the two different messages.
    /// </summary>
    [Fact]
    public void Requests_before_any_configuration_apply_the_local_document_first()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        Assert.Null(c.m_cfg);
        c.Play(2);
        Assert.NotNull(c.m_cfg);
        Assert.Equal(new[] { 1, 2, 3 }, c.rules.Select(x => x.Id));
        Assert.Equal((2, "ADRule no load"), Assert.Single(r.Plays));
        c.Play(9);
        c.Load(9);
        Assert.Equal((9, "no rule"), r.Plays[1]);
        Assert.Equal((9, "no rule"), Assert.Single(r.Loads));
    }

    [Fact]
    public void Without_a_local_document_every_request_reports_no_rule()
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.Load(1);
        c.Play(1);
        Assert.Equal((1, "no rule"), Assert.Single(r.Loads));
        Assert.Equal((1, "no rule"), Assert.Single(r.Plays));
        Assert.Contains(Errors, e => e.Contains("InitLocalConfig NO File:ADRuleCfg_Android"));
    }

    [Theory]
    [InlineData("", "", 1, "")] // the first candidate loads
    [InlineData("no fill", "", 2, "")] // the second one wins after the first failed
    [InlineData("no fill", "timeout", 0, "timeout")] // both fail: the last error
    public void A_rule_settles_on_the_first_candidate_that_loads(string first, string second, int winner, string expected)
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.InitLocalConfig();
        c.Load(1);
        Assert.Empty(r.Loads);
        // A null argument means the load succeeded, so the empty strings of the test data are
        // turned into null.
        Unit(c, "in-a").Loaded(first.Length == 0 ? null : first);
        if (first.Length > 0)
        {
            // One failure is not an answer for the rule while another candidate remains.
            Assert.Empty(r.Loads);
            Unit(c, "in-b").Loaded(second.Length == 0 ? null : second);
        }

        Assert.Equal((1, expected), Assert.Single(r.Loads));
        Assert.Equal(winner == 0 ? null : (int?)winner, c.GetRule(1)!.Current?.Id);

        // A late answer of another candidate changes nothing once settled.
        Unit(c, "in-b").Loaded();
        Assert.Single(r.Loads);
    }

    [Fact]
    public void Cool_down_refuses_plays_until_PlayDur_real_seconds_after_the_last_request()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.Load(1);
        Unit(c, "in-a").Loaded();
        // Moves the play far from the load, so a cool-down counted from the load would already be
        // over below.
        AdvanceReal(100);
        c.Play(1);
        Assert.Empty(r.Plays);
        // The ad fails to show: the cool-down is armed all the same.
        Unit(c, "in-a").ShowFailed(null);
        Assert.Equal((1, "ShowFail"), r.Plays[0]);
        Assert.Null(c.GetRule(1)!.Current);

        // At 29 seconds the cool-down is reported although the rule has no ad either, so it is
        // checked first. At exactly 30 it has ended, and the refused play in between did not
        // extend it.
        AdvanceReal(29);
        c.Play(1);
        Assert.Equal((1, "ADRule In CD"), r.Plays[1]);
        AdvanceReal(1);
        c.Play(1);
        Assert.Equal((1, "ADRule no load"), r.Plays[2]);
    }

    [Fact]
    public void After_a_shown_ad_closes_the_rule_needs_a_new_load_even_though_the_unit_reloaded()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.Load(2);
        var unit = Unit(c, "rv-a");
        unit.Loaded();
        c.Play(2);
        unit.Reward(true);
        unit.Closed();
        Assert.Equal((2, ""), Assert.Single(r.Plays));
        // The unit asks for its next ad by itself once it has closed, which makes its second load.
        Step(0.3f, 3, c);
        Assert.Equal(2, unit.Loads);
        unit.Loaded();
        // The unit holds an ad again, but the rule's choice ended with the last play and is made
        // anew by Load.
        c.Play(2);
        Assert.Equal((2, "ADRule no load"), r.Plays[1]);

        // A second load finds the unit holding its ad and settles at once.
        c.Load(2);
        Assert.Equal((2, ""), r.Loads[^1]);
        c.Play(2);
        // For a rewarded video, Closed without a Reward before it counts as an unfinished play.
        unit.Closed();
        Assert.Equal((2, "no play complete"), r.Plays[^1]);
    }

    /// <summary>
    /// One Play of a banner can give several results: here the refreshed ad's Loaded adds a second
    /// report and Close a third, so a caller cannot pair each result with one request.
    /// </summary>
    [Fact]
    public void A_banner_reports_every_show_and_its_close_through_the_rule()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.Load(3);
        var unit = Unit(c, "ba-a");
        unit.Loaded();
        c.Play(3);
        Step(0.1f, 1, c);
        unit.Loaded();
        Assert.Equal(new[] { (3, ""), (3, "") }, r.Plays);
        c.Close(3);
        Assert.Equal(3, r.Plays.Count);
        Assert.Null(c.GetRule(3)!.Current);
        Assert.False(c.GetRule(3)!.IsPlaying);
    }

    [Fact]
    public void Re_applying_a_configuration_keeps_units_rebuilds_rules_and_drops_what_is_no_longer_named()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        c.InitLocalConfig();
        var loaded = c.GetADOByADId("in-a")!.ADPlayer!;
        ((IHandUnit)loaded).Loaded();
        var oldRules = c.rules.ToList();
        var mgr = c.ADMgrs.Single();

        // The parsed document is a new object with equal content. Units are matched by ad id and
        // keep their loaded ad without another load, while the rule objects are replaced, so a
        // reference to an old rule goes stale.
        c.LoadCfg(Parse(Rules));
        Assert.Same(loaded, c.GetADOByADId("in-a")!.ADPlayer);
        Assert.True(loaded.CanPlay);
        Assert.Equal(1, ((IHandUnit)loaded).Loads);
        Assert.Empty(oldRules.Intersect(c.rules));
        Assert.Same(mgr, c.ADMgrs.Single());

        // A document that keeps only one ad drops the others' units at the next update.
        c.LoadCfg(Parse("""{ "ADInfo": [ { "Id": 7, "ADMgrType": 3, "ADId": "in-a" } ], "RuleInfo": [ { "Id": 5, "Ads": [ 7 ], "PlayDur": 0 } ] }"""));
        Assert.Equal(new[] { "in-a" }, c.ados.Select(o => o.ADId));
        // The kept unit's wrapper takes its Id from the new document, 1 becoming 7.
        Assert.Equal(7, c.ados[0].Id);
        c.OnUpdate();
        Assert.Equal(new[] { "in-a" }, mgr.adItems.Select(u => u.Id));

        // One that names no ad of the network clears it at once.
        c.LoadCfg(new ADCenterConfig());
        Assert.Empty(c.ADMgrs);
        Assert.Empty(c.admgrDic);
        Assert.Empty(mgr.adItems);
        Assert.True(loaded.__clear);
    }

    /// <summary>
    /// LoadCfg applies what it can, entry by entry, without the checks that make a downloaded
    /// document with the same type 4 entry be refused as a whole.
    /// </summary>
    [Fact]
    public void Faulty_entries_are_skipped_with_their_message_and_a_rule_without_ads_is_not_made()
    {
        XDebug.SetLogActive(LogHelper.SYS);
        var c = new ADCenter(null, null);
        c.LoadCfg(Parse("""
            { "ADInfo": [
                { "Id": 1, "ADMgrType": 3, "ADId": "in-a" },
                { "Id": 2, "ADMgrType": 3, "ADId": "in-a" },
                { "Id": 2, "ADMgrType": 3, "ADId": "in-b" },
                { "Id": 3, "ADMgrType": 3, "ADId": "nobody" },
                { "Id": 4, "ADMgrType": 4, "ADId": "x" },
                { "Id": 5, "ADMgrType": 3, "ADId": "in-c" } ],
              "RuleInfo": [
                { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 },
                { "Id": 2, "Ads": [ 2 ], "PlayDur": 0 },
                { "Id": 3, "Ads": [ 3, 5 ], "PlayDur": 0 } ] }
            """));

        // The same unit id twice: one wrapper with the later id, and both ids reach it.
        var shared = c.GetADOByADId("in-a")!;
        Assert.Equal(2, shared.Id);
        Assert.Same(shared, c.GetRule(1)!.Ads.Single());
        Assert.Same(shared, c.GetRule(2)!.Ads.Single());
        // A second entry with a taken id keeps its unit but no rule can name it.
        Assert.Equal(2, c.GetADOByADId("in-b")!.Id);
        Assert.Contains(Errors, e => e.Contains("adIDic contain:2"));
        Assert.Contains(Errors, e => e.Contains("NO AD:nobody"));
        // No adapter for TopOn: the entries after it are not read, so rule 3 has no ad.
        Assert.Null(c.GetADOByADId("in-c"));
        Assert.Null(c.GetRule(3));
    }

    /// <summary>
    /// The key fields after the prefix are network, kind, unit id and state. States 0 to 3 stand
    /// for load, loaded, play and played, as the named events below show in the same order; there,
    /// network 3 and kind 1 read as Union and RewardedVideo.
    /// </summary>
    [Fact]
    public void Statistics_become_analytics_keys_with_numbers_for_network_and_kind()
    {
        WriteLocalRules(Rules);
        var (hub, recorder) = StatHub();
        var facebook = new StatRecorder(InformationCollection.IcSdkEnum.FacebookAnalytics);
        hub.ICBases.Add(facebook);
        var c = new ADCenter(null, hub);
        c.Load(2);
        var unit = Unit(c, "rv-a");
        unit.Loaded();
        c.Play(2);
        unit.Reward(true);
        unit.Closed();
        Assert.Equal(new[] { "A--D--S+3+1+rv-a+0", "A--D--S+3+1+rv-a+1", "A--D--S+3+1+rv-a+2", "A--D--S+3+1+rv-a+3" }, recorder.Keys.Where(k => k.Contains("rv-a")));
        Assert.All(recorder.Keys, k => Assert.StartsWith("A--D--S+3+", k));
        // The same statistics as named events reach the Facebook stand-in, and so the studio server.
        Assert.Equal(
            new[] { "load", "loaded", "play", "played" }.Select(s => $"AdEvent Network=Union,Placement=RewardedVideo,Unit=rv-a,State={s}"),
            facebook.Keys.Where(k => k.Contains("rv-a")));
    }

    /// <summary>
    /// A unit reports to one rule at a time. Building rule 2 takes the unit over from rule 1, whose
    /// Load then gets no answer.
    /// </summary>
    [Fact]
    public void A_unit_listed_by_two_rules_reports_to_the_rule_built_last()
    {
        var c = new ADCenter(null, null);
        var r = new Results(c);
        c.LoadCfg(Parse("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 3, "ADId": "in-a" } ], "RuleInfo": [ { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 }, { "Id": 2, "Ads": [ 1 ], "PlayDur": 0 } ] }"""));
        c.Load(1);
        c.Load(2);
        Unit(c, "in-a").Loaded();
        Assert.Equal((2, ""), Assert.Single(r.Loads));
    }

    [Fact]
    public void The_steady_frame_of_a_center_with_loaded_and_playing_units_allocates_nothing()
    {
        WriteLocalRules(Rules);
        var c = new ADCenter(null, null);
        _ = new Results(c);
        // Leaves one rule holding a loaded ad and another with a banner on show, the two states
        // that the measured frames have to walk through.
        c.Load(1);
        c.Load(3);
        Unit(c, "in-a").Loaded();
        Unit(c, "ba-a").Loaded();
        c.Play(3);
        Step(0.1f, 1, c);
        Unit(c, "ba-a").Loaded();
        Step(0.1f, 3, c);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two hundred frames bring out an allocation that happens now and then. The difference is
        // computed before Assert.Equal runs, so the assertion's own memory is not counted.
        for (var i = 0; i < 200; i++)
        {
            c.OnUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

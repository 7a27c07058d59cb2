/*
 * Tests how ADCenter fetches its rule document over HTTP and what happens to the rules already in
 * use. ServeRules puts a document into a fresh server folder and returns its address; the center
 * is built with a list of addresses, and Pump runs frames until webquest is null, the sign that no
 * download is running. A valid document replaces the rules, a failed address leads to the next
 * one, and a document that fails its checks changes nothing. Local rules fill in when a request
 * comes before a download has succeeded.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

/// <summary>Rule documents from a real studio server over the local fallback.</summary>
public sealed class ADRemoteRulesTests : AdsTestBase
{
    private const string Local = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 3, "ADId": "in-a" } ],
          "RuleInfo": [ { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 } ] }
        """;

    /// <summary>
    /// Keeps in-a and rule 1 from the local document and adds a unit and rule 7, so a test can tell
    /// which document is in force.
    /// </summary>
    private const string Remote = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 3, "ADId": "in-a" }, { "Id": 2, "ADMgrType": 3, "ADId": "rv-a" } ],
          "RuleInfo": [ { "Id": 1, "Ads": [ 1 ], "PlayDur": 0 }, { "Id": 7, "Ads": [ 2 ], "PlayDur": 5 } ] }
        """;

    private const string DocPath = "Config/19/1/ADRuleCfg_Android.json";

    private async Task<string> ServeRules(string json)
    {
        // The random folder name keeps servers started by these tests from sharing documents. The
        // folders 19 and 1 must match DocPath, which is appended to the server's address.
        var dir = ServerFolder("config" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "19", "1"));
        File.WriteAllText(Path.Combine(dir, "19", "1", "ADRuleCfg_Android.json"), json);
        var server = await StartServer(configDir: dir);
        return server.Url + DocPath;
    }

    [Fact]
    public async Task The_remote_document_replaces_the_local_rules_keeping_the_loaded_units()
    {
        WriteLocalRules(Local);
        var url = await ServeRules(Remote);
        var c = new ADCenter(new List<string> { url }, null);
        var r = new Results(c);

        // A request before the download lands uses the local rules.
        c.Load(1);
        var unit = c.GetADOByADId("in-a")!.ADPlayer!;
        ((IHandUnit)unit).Loaded();
        Assert.Equal((1, ""), Assert.Single(r.Loads));

        Pump(() => c.webquest == null, c);
        Assert.Equal(new[] { 1, 7 }, c.rules.Select(x => x.Id));
        Assert.Same(unit, c.GetADOByADId("in-a")!.ADPlayer);
        Assert.True(unit.CanPlay);
        Assert.Contains(Logs, l => l.Text.Contains("ADCenter: rules from"));

        // The rebuilt rule starts with no current ad; a load finds the unit's ad at once.
        c.Play(1);
        Assert.Equal((1, "ADRule no load"), r.Plays[^1]);
        c.Load(1);
        Assert.Equal((1, ""), r.Loads[^1]);
    }

    [Fact]
    public async Task Failed_addresses_fall_through_to_the_next_one()
    {
        WriteLocalRules(Local);
        var url = await ServeRules(Remote);
        var server = new Uri(url).GetLeftPart(UriPartial.Authority);
        // The first address names a document the server lacks and the second is no address at all;
        // each costs one warning, and the third succeeds.
        var c = new ADCenter(new List<string> { server + "/Config/19/1/ADRuleCfg_Nothing.json", "not an address", url }, null);
        // Stops on success or once the three addresses are used up, so that a total failure
        // reaches the assertions.
        Pump(() => c.m_cfg != null || (c.webquest == null && c.curcurindex >= 3), c);
        Assert.Equal(3, c.curcurindex);
        Assert.Equal(new[] { 1, 7 }, c.rules.Select(x => x.Id));
        Assert.Equal(2, Warnings.Count(w => w.Contains("trying the next address")));
    }

    [Fact]
    public async Task When_every_address_fails_the_local_rules_apply_at_the_first_request()
    {
        WriteLocalRules(Local);
        var url = await ServeRules(Remote);
        var c = new ADCenter(new List<string> { url.Replace("ADRuleCfg_Android", "ADRuleCfg_Missing", StringComparison.Ordinal) }, null);
        Pump(() => c.webquest == null, c);
        // A failed download applies nothing by itself; the Load below is what brings in the local
        // document.
        Assert.Null(c.m_cfg);
        c.Load(1);
        Assert.Equal(new[] { 1 }, c.rules.Select(x => x.Id));
    }

    /// <summary>
    /// Each document has a fault that rejects it whole, even where the JSON itself is well formed.
    /// The last two put PlayDur below and above its allowed range.
    /// </summary>
    [Theory]
    [InlineData("""{ "ADInfo": 5 }""", "not a rule document")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 42, "ADId": "in-a" } ] }""", "no known network")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 4, "ADId": "in-a" } ] }""", "no adapter")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 2, "ADId": "mtg-rewarded-1" } ] }""", "MintegralConfig_Android is missing")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 3, "ADId": "" } ] }""", "ADId is empty")]
    [InlineData("""{ "ADInfo": [], "RuleInfo": [ { "Id": 1, "Ads": [], "PlayDur": -3 } ] }""", "out of range")]
    [InlineData("""{ "ADInfo": [], "RuleInfo": [ { "Id": 1, "Ads": [], "PlayDur": 1e12 } ] }""", "out of range")]
    public async Task A_broken_remote_document_leaves_the_current_rules_in_force(string doc, string reason)
    {
        WriteLocalRules(Local);
        var url = await ServeRules(doc);
        var c = new ADCenter(new List<string> { url }, null);
        // Applies the local rules first, so there is a configuration and a unit whose survival can
        // be checked by reference.
        c.InitLocalConfig();
        var unit = c.GetADOByADId("in-a")!.ADPlayer!;
        var cfg = c.m_cfg;
        Pump(() => c.webquest == null, c);
        Assert.Same(cfg, c.m_cfg);
        Assert.Equal(new[] { 1 }, c.rules.Select(x => x.Id));
        Assert.Same(unit, c.GetADOByADId("in-a")!.ADPlayer);
        Assert.False(unit.__clear);
        var warning = Assert.Single(Warnings, w => w.Contains("rejected"));
        Assert.Contains(reason, warning);
        Assert.Contains("the current rules stay", warning);
    }

    [Fact]
    public async Task The_studio_server_document_drives_the_simulated_network()
    {
        // The studio server's own document names ADMOB units; the simulator answers at once here.
        WriteContent("Resources/ADMOBConfig_Android.asset", """
            { "type": "SimADConfig", "loadDelay": 0, "fillRate": 1,
              "rewardedVideo": [ { "adUnitId": "demo-rewarded-1" } ], "interstitial": [ { "adUnitId": "demo-interstitial-1" } ],
              "banner": [ { "adUnitId": "demo-banner-1" } ] }
            """);
        var server = await StartServer();
        var c = new ADCenter(new List<string> { server.Url + DocPath }, null);
        var r = new Results(c);
        Pump(() => c.webquest == null, c);
        Assert.Equal(new[] { 1, 2, 3 }, c.rules.Select(x => x.Id));
        c.Load(2);
        // The simulator answers from another thread, so frames run until the result arrives.
        Pump(() => r.Loads.Count == 1, c);
        Assert.Equal((2, ""), r.Loads[0]);
    }
}

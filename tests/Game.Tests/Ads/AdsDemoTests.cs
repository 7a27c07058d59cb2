using MirnBasic.AD;
using Tavo.Demos;

namespace Tavo.Game.Tests.Ads;

public sealed class AdsDemoTests : AdsTestBase
{
    [Fact]
    public void A_headless_run_loads_and_plays_a_rewarded_video_an_interstitial_and_the_banner()
    {
        foreach (var f in new[] { "ADRuleCfg_Android.json", "ADMOBConfig_Android.asset", "MintegralConfig_Android.asset" })
        {
            WriteContent("Resources/" + f, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", f)));
        }

        var options = TavoOptions.Parse(new[] { "--demo", "ads", "--headless", "--frames", "600" }, out var error)!;
        Assert.Null(error);
        var session = new GameSession(Runtime, options);
        session.Start();
        MSynchronizationContext.Instance.BindToCurrentThread();
        for (var i = 0; i < 600 && !Logs.Any(l => l.Text.Contains("OnPlayResult:3|")); i++)
        {
            Step(1f / 60f);
            Thread.Sleep(1);
        }

        Step(1f / 60f, 2);
        var lines = Logs.Select(l => l.Text).ToList();
        Assert.True(lines.Any(l => l == "OnPlayResult:2|"), string.Join("\n", lines));
        Assert.Contains("OnPlayResult:1|", lines);
        Assert.Contains("OnPlayResult:3|", lines);
        Assert.Contains(lines, l => l.StartsWith("ADSimulator: showing a test RewardedVideo", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ADSimulator: showing a test Interstitial", StringComparison.Ordinal));
        Assert.Contains(Runtime.DebugGui.Commands, c => c.Text.StartsWith("TEST BANNER", StringComparison.Ordinal));
        session.Stop();
    }
}

/*
 * Runs the advertising example to its end and compares its log, then checks how far the stepped
 * clock moved.
 */
using Tavo.Game.Tests.Ads;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's advertising example, on the simulated networks with a hand-stepped real clock.</summary>
public sealed class GuideAdsExampleTests : AdsTestBase
{
    [Fact]
    public void A_rule_falls_back_to_the_network_that_fills_pays_after_the_whole_advert_and_then_cools_down()
    {
        var deadline = Environment.TickCount64 + 10_000;
        // Called while the example waits: it advances the game by a sixtieth of a second, and the
        // real deadline stops an endless wait.
        var log = AdsExample.Run(ContentRoot, () =>
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting for the simulated network");
            Step(1f / 60f);
            Thread.Sleep(1);
        });

        Assert.Equal(new[] { "loaded 1 ''", "played 1 ''", "played 1 'ADRule In CD'", "loaded 7 'no rule'" }, log);
        Assert.InRange(RealNow, 5.0, 9.0);
    }
}

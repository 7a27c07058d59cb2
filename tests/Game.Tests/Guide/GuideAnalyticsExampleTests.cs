/*
 * Runs the analytics example and compares its log in order, then checks that what was left out was
 * reported.
 */
using Tavo.Game.Tests.Analytics;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's analytics example, over its own content folder and preferences folder.</summary>
public sealed class GuideAnalyticsExampleTests : AnalyticsTestBase
{
    [Fact]
    public void Events_held_until_the_sdk_starts_land_in_the_file_in_order_and_a_broken_configuration_is_skipped()
    {
        Assert.Equal(
            new[] { "adapters 1", "activate fb_mobile_activate_app", "event GameStart", "purchase fb_mobile_purchase" },
            AnalyticsExample.Run(ContentRoot, AnalyticsFile, Tick));
        Assert.Contains(Errors, e => e.Contains("Broken.asset"));
        // GameEnd is missing from the log above, so this warning is the trace that it was dropped.
        Assert.Contains(Warnings, w => w.Contains("'GameEnd' is dropped"));
    }
}

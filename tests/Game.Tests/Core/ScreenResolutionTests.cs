/*
 * Checks that ScreenResolution.Choose scales a screen size and keeps its Rate between calls, so
 * their order matters: 500 by 800 becomes 300 by 480 because the call before left 0.6.
 */
namespace Tavo.Game.Tests.Core;

public sealed class ScreenResolutionTests
{
    [Fact]
    public void A_narrow_screen_keeps_the_rate_a_wider_one_chose_before()
    {
        var resolution = new ScreenResolution();
        Assert.Equal(1f, resolution.Rate);
        Assert.Null(resolution.Requested);

        // 801 times 0.6 is 480.6, cut to 480.
        Assert.Equal((480, 600), resolution.Choose(801, 1000));
        Assert.Equal((300, 480), resolution.Choose(500, 800));
        Assert.Equal(0.6f, resolution.Rate);
        Assert.Equal((300, 480), resolution.Requested);

        // A medium screen still lowers to its own rate.
        Assert.Equal((560, 800), resolution.Choose(700, 1000));
        Assert.Equal(0.8f, resolution.Rate);
    }
}

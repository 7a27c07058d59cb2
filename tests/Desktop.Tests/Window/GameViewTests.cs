/*
 * Checks the arithmetic that places the game inside a window, with plain numbers and no window
 * opened. Fit gives the centred rectangle and its render size, PortraitAspect gives the shape to
 * ask Fit for, and WindowToGame and GameToWindow carry points across the bars and the flipped y
 * axis.
 */
using System.Numerics;
using Tavo.Engine.Desktop;

namespace Tavo.Desktop.Tests.Window;

public sealed class GameViewTests
{
    [Theory]
    // window w, h, dpi → view x, y, w, h, pixel w, h
    [InlineData(540, 960, 1f, 0f, 0f, 540f, 960f, 540, 960)]
    [InlineData(640, 960, 1f, 50f, 0f, 540f, 960f, 540, 960)] // bars left and right
    [InlineData(540, 1160, 1f, 0f, 100f, 540f, 960f, 540, 960)] // bars above and below
    [InlineData(270, 480, 1f, 0f, 0f, 270f, 480f, 270, 480)]
    [InlineData(540, 960, 2f, 0f, 0f, 540f, 960f, 1080, 1920)] // high-DPI: more pixels, same place
    public void FitsTheGameAspectCentred(int ww, int wh, float dpi, float x, float y, float w, float h, int pw, int ph)
    {
        // For 640 by 960 the height decides: 960 × 0.5625 = 540 wide, and the 100 left over splits
        // into bars of 50. The dpi factor changes the pixel size alone.
        var v = GameView.Fit(ww, wh, 540f / 960f, dpi);
        Assert.Equal(new GameView(x, y, w, h, pw, ph), v);
    }

    [Theory]
    [InlineData(540, 960, 540f / 960f)]
    [InlineData(540, 1170, 540f / 1170f)] // a tall phone keeps its own shape
    [InlineData(960, 540, 9f / 16f)] // landscape asks for the portrait phone's
    [InlineData(800, 800, 9f / 16f)]
    [InlineData(0, 540, 9f / 16f)]
    public void TheGameViewIsNeverWiderThanAPortraitPhone(int w, int h, float aspect)
    {
        // 540 / 1170 is about 0.46, under 9/16, and is kept; 960 / 540 is about 1.78 and is cut to
        // 9/16. A zero width gives 9/16 too.
        Assert.Equal(aspect, GameView.PortraitAspect(w, h), 5);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void DegenerateWindowStillGivesAPixel(int ww, int wh)
    {
        var v = GameView.Fit(ww, wh, 0.5625f);
        Assert.True(v.PixelWidth >= 1 && v.PixelHeight >= 1);
    }

    [Fact]
    public void WindowPointsBecomeBottomLeftGamePixelsThroughTheBars()
    {
        var v = GameView.Fit(640, 960, 540f / 960f);
        Assert.Equal(new Vector2(0f, 960f), v.WindowToGame(new Vector2(50f, 0f)));
        // Take off the 50 px bar, 150 - 50 = 100, then count y from the bottom, 960 - 200 = 760.
        Assert.Equal(new Vector2(100f, 760f), v.WindowToGame(new Vector2(150f, 200f)));
        Assert.Equal(new Vector2(150f, 200f), v.GameToWindow(new Vector2(100f, 760f)));
        Assert.False(v.Contains(new Vector2(20f, 300f)));
        Assert.True(v.Contains(new Vector2(60f, 300f)));
    }

    [Fact]
    public void HighDpiPointsScaleToRenderPixels()
    {
        var v = GameView.Fit(540, 960, 540f / 960f, 2f);
        // The point is doubled before the flip: 200 × 2 = 400 down from a top edge at 1920.
        Assert.Equal(new Vector2(200f, 1920f - 400f), v.WindowToGame(new Vector2(100f, 200f)));
    }
}

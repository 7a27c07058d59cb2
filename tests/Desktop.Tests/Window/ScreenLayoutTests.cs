using Tavo.Desktop.Tests.Support;
using Tavo.Engine.Mathematics;
using Tavo.Screens;

namespace Tavo.Desktop.Tests.Window;

/// <summary>
/// Every screen a player meets, laid out in a real window (real glyph widths) at a phone's sizes and in
/// a landscape window: no text on another text, a button or the HUD, nothing off screen, and the
/// guide's lines clear of the figure.
/// </summary>
public sealed class ScreenLayoutTests : WindowTestBase
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(540, 1170)]
    [InlineData(960, 540)]
    public void No_screen_lays_anything_over_anything_else(int width, int height)
    {
        using var tour = ScreenTour.Open(width, height, PrefsPath, Device, out var error);
        Assert.True(tour is not null, error);
        var faults = new List<string>();
        void Check(string screen)
        {
            var s = tour.Host.Runtime.Screen;
            var boxes = LayoutCheck.Measure();
            Assert.NotEmpty(boxes);
            faults.AddRange(LayoutCheck.Faults(boxes, new Rect(0f, 0f, s.Width, s.Height)).Select(f => $"{screen}: {f}"));
        }

        tour.Hall();
        Check("hall");
        tour.Settings(ask: false);
        Check("settings");
        tour.Settings(ask: true);
        Check("settings, reset question");
        tour.CloseSettings();
        tour.Attract(1f);
        Check("attract");
        tour.Touch();
        tour.Guide();
        Check("guide");
        var figure = LayoutCheck.FigureOnScreen(tour.Player());
        Assert.NotNull(figure);
        foreach (var line in LayoutCheck.Measure().Where(b => b.Kind == "text" && b.Path.StartsWith("UIGuid/", StringComparison.Ordinal)))
        {
            Assert.False(line.Screen.Overlaps(figure.Value), $"the guide's {line.Path} {line.Screen} runs across the figure {figure}");
        }

        tour.Play(1f);
        Check("play");
        tour.Pause();
        Check("pause");
        tour.Resume();
        tour.Win(0.2f);
        tour.Over();
        Check("over");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [DisplayFact]
    public void A_landscape_window_shows_the_portrait_game_centred_with_the_backdrop_beside_it()
    {
        using var tour = ScreenTour.Open(960, 540, PrefsPath, Device, out var error);
        Assert.True(tour is not null, error);
        tour.Hall();
        var screen = tour.Host.Runtime.Screen;
        Assert.Equal((304, 540), (screen.Width, screen.Height));
        Assert.Equal(328f, tour.Host.View.X);
        var image = tour.Host.StepAndRead();
        // Beside the game the sky's gradient goes on, top to bottom, where plain bars would be near black.
        var top = image.GetPixel(40, 20);
        var bottom = image.GetPixel(40, 520);
        Assert.True(top.B > 0.8f && top.R < 0.6f, $"top of the side is {top}");
        Assert.True(bottom.R > 0.9f && bottom.B < 0.9f, $"bottom of the side is {bottom}");
    }
}

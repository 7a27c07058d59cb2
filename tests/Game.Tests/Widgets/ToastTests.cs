/*
 * Checks short on-screen messages: how many of one text may show together, which is taken away
 * first, and how finished ones are used again. Screen builds a canvas with the message component
 * and the real template, and Toasts lists the children now active. A finished toast is deactivated
 * and counted in Spare, and a later show can take the same object, so several tests hold on to an
 * object and follow it from one text to the next. Timing is tested by stepping frames to just
 * before and just after a moment.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Widgets;

public sealed class ToastTests : GameTestBase
{
    private UISimpleMsg Screen()
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var o = Create("UISimpleMsg", canvas);
        o.AddComponent<RectTransform>();
        var msg = o.AddComponent<UISimpleMsg>();
        // Uses the game's own template, so the colour checks further on depend on how that asset
        // is set up.
        msg.preSimpleMsg = Resources.Load<Template>("Game/Widgets/SimpleMsg");
        Assert.NotNull(msg.preSimpleMsg);
        return msg;
    }

    /// <summary>
    /// Finished toasts remain as inactive children, so they have to be filtered out here.
    /// </summary>
    private static List<SceneObject> Toasts(UISimpleMsg screen) =>
        screen.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();

    /// <summary>
    /// Passing true includes inactive objects, so the text can be read after a toast has gone.
    /// </summary>
    private static string TextOf(SceneObject toast) => toast.GetComponentInChildren<Text>(true)!.Content;

    private void Seconds(float s) => Tick((int)MathF.Round(s * 60f));

    [Fact]
    public void The_per_text_limit_holds_and_different_texts_do_not_limit_each_other()
    {
        var screen = Screen();
        Assert.Equal(UIType.TopUI, screen.UIType);
        Assert.Equal(600, screen.UIDepth);
        screen.ShowSimpleMsg("Saved", 30, 200f, 1f);
        Seconds(0.2f);
        // Without a count the limit is one, so this second "Saved" is dropped while the first
        // still shows. "Level up" has a limit of its own.
        screen.ShowSimpleMsg("Saved", 30, 200f, 1f);
        screen.ShowSimpleMsg("Level up", 30, 200f, 1f);
        Assert.Equal(1, screen.Showing("Saved"));
        Assert.Equal(1, screen.Showing("Level up"));
        Assert.Equal(2, Toasts(screen).Count);

        screen.ShowSimpleMsg("Twice", 30, 100f, 1f, count: 2);
        screen.ShowSimpleMsg("Twice", 30, 100f, 1f, count: 2);
        screen.ShowSimpleMsg("Twice", 30, 100f, 1f, count: 2);
        Assert.Equal(2, screen.Showing("Twice"));
    }

    [Fact]
    public void Each_removal_takes_the_oldest_toast_of_its_text()
    {
        var screen = Screen();
        screen.ShowSimpleMsg("Hi", 30, 100f, 1f, count: 2);
        var first = Toasts(screen).Single();
        // This toast's time ends first, at 0.5 s, but its end removes the oldest "Hi", which is
        // the first. The first one's end at 1 s then removes this one.
        screen.ShowSimpleMsg("Hi", 24, 100f, 0.5f, count: 2);
        var second = Toasts(screen).Single(o => o != first);

        Seconds(0.6f);
        Assert.Equal(1, screen.Showing("Hi"));
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Seconds(0.5f);
        Assert.Equal(0, screen.Showing("Hi"));
        Assert.Equal(2, screen.Spare);
    }

    [Fact]
    public void A_toast_taken_away_mid_rise_and_shown_again_is_not_pushed_on_by_its_old_rise()
    {
        var screen = Screen();
        screen.ShowSimpleMsg("Hi", 30, 400f, 2f, count: 2);
        var first = Toasts(screen).Single();
        // Ends at 0.5 s and takes away the first toast, which is then only part of the way to 400.
        screen.ShowSimpleMsg("Hi", 30, 100f, 0.5f, count: 2);
        Seconds(0.6f);
        // The short rise's end took the oldest toast of its text: the first, halfway up.
        Assert.False(first.ActiveSelf);

        screen.ShowSimpleMsg("Low", 30, 20f, 1f);
        // The same object is back under a new text, while its old 2 s rise would still have time
        // to run.
        Assert.Same(first, Toasts(screen).Single(o => TextOf(o) == "Low"));
        Seconds(0.5f);
        // Halfway through a 1 s rise to 20 it must lie between the ends. If the old rise still
        // moved it, it would be far above 20.
        Assert.InRange(first.Transform.LocalPosition.Y, 1f, 19.9f);
        Seconds(0.7f);
        Assert.Equal(20f, first.Transform.LocalPosition.Y, 2);

        // The first show's own removal still comes when its rise would have ended, for the toast left of its text.
        Assert.Equal(1, screen.Showing("Hi"));
        // Brings the total to 2.1 s, just past the 2 s of the first show.
        Seconds(0.3f);
        Assert.Equal(0, screen.Showing("Hi"));
    }

    [Fact]
    public void A_removed_toast_comes_back_reset_with_the_new_text_and_its_own_colours()
    {
        var screen = Screen();
        screen.ShowSimpleMsgAinmainTwo("Red", 40, Color.Red, 0f, 150f);
        var toast = Toasts(screen).Single();
        Assert.Equal(Color.Red, toast.GetComponent<Image>()!.Color);
        // This variant lasts 2.2 s, so the toast is still there at 2.1 s and gone at 2.3 s.
        Seconds(2.1f);
        Assert.Equal(1, screen.Showing("Red"));
        Seconds(0.2f);
        Assert.Equal(0, screen.Showing("Red"));
        Assert.Equal(1, screen.Spare);

        screen.ShowSimpleMsg("Plain", 28, 80f, 1f);
        Assert.Equal(0, screen.Spare);
        var again = Toasts(screen).Single();
        Assert.Same(toast, again);
        // Read before any frame has run, so it shows the reset itself and not the start of the new
        // rise.
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        var text = again.GetComponentInChildren<Text>()!;
        Assert.Equal("Plain", text.Content);
        Assert.Equal(28, text.FontSize);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        // The template's own dark box, not the tint of the last show.
        Assert.Equal(0xE0 / 255f, again.GetComponent<Image>()!.Color.A, 3);
        Assert.True(again.GetComponent<Image>()!.Color.R < 0.2f);
        // Half of the 1 s rise to 80 has passed, so the reused toast is moving again and has not
        // arrived.
        Seconds(0.5f);
        Assert.InRange(again.Transform.LocalPosition.Y, 1f, 79f);
    }

    /// <summary>
    /// Each time is checked from both sides: still showing 0.1 s before it and gone 0.1 s after.
    /// For 2.2 s that means frames 126 and 138.
    /// </summary>
    [Theory]
    [InlineData(0, 2.2f)]
    [InlineData(1, 2.0f)]
    [InlineData(2, 3.3f)]
    public void Each_variant_leaves_after_its_own_time(int variant, float stays)
    {
        var screen = Screen();
        switch (variant)
        {
            case 0:
                screen.ShowSimpleMsgAinmainTwo("T", 30, Color.Blue, 40f, 60f);
                break;
            case 1:
                screen.ShowSimpleMsgAinmainTwo("T", 30, Color.Yellow, 60f);
                break;
            default:
                screen.ShowSimpleMsgAinmainThree("T", 30, Color.Green, 120f);
                break;
        }

        var toast = Toasts(screen).Single();
        Assert.Equal("T", TextOf(toast));
        Seconds(stays - 0.1f);
        Assert.Equal(1, screen.Showing("T"));
        Seconds(0.2f);
        Assert.Equal(0, screen.Showing("T"));
        Assert.False(toast.ActiveSelf);
        if (variant == 0)
        {
            // A hidden toast keeps its last place and tint until it is shown again, so both can be
            // read after it has gone.
            Assert.Equal(new Vector2(40f, 60f), new Vector2(toast.Transform.LocalPosition.X, toast.Transform.LocalPosition.Y));
            Assert.Equal(Color.Blue, toast.GetComponent<Image>()!.Color);
        }
        else
        {
            Assert.Equal(variant == 1 ? 60f : 120f, toast.Transform.LocalPosition.Y, 1);
        }
    }

    [Fact]
    public void Without_a_template_nothing_shows_and_the_fault_is_named()
    {
        var screen = Screen();
        // With no template, a show must not throw or count a toast; it logs an error that names
        // the missing field.
        screen.preSimpleMsg = null;
        screen.ShowSimpleMsg("Lost", 30, 100f, 1f);
        Tick(2);
        Assert.Equal(0, screen.Showing("Lost"));
        Assert.Contains(Errors, e => e.Contains("preSimpleMsg", StringComparison.Ordinal));
    }
}

/*
 * Drives the slider with touches queued on the host's input and with direct writes to Value, then
 * compares the events heard with the fill and the knob. Build supplies the scene and a slider 200
 * wide, and the width sets the scale from pixels to values. Touches are scheduled on frame numbers
 * ahead of time, so nothing happens until Tick runs past them.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine.UI;
using Tavo.Game.Tests.UI;

namespace Tavo.Game.Tests.Widgets;

/// <summary>The framework's slider under real touches: the value under the finger, clamped, heard once per change.</summary>
public sealed class SliderTests : UIGameTestBase
{
    private Slider Build()
    {
        BuildScene();
        var o = Create("Volume", CanvasObject!.Transform.Find("Main")!.SceneObject);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 40f);
        o.AddComponent<Image>();
        var fill = Create("Fill", o);
        fill.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 40f);
        var image = fill.AddComponent<Image>();
        // The fill lies over the slider's own image, so it is taken out of raycasts to let touches
        // reach the slider.
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        var knob = Create("Knob", o).AddComponent<RectTransform>();
        knob.SizeDelta = new Vector2(30f, 30f);
        var slider = o.AddComponent<Slider>();
        slider.fill = image;
        slider.knob = knob;
        // Runs a frame before the slider is handed over, so it is set up when the first touch or
        // value arrives.
        Tick(1);
        return slider;
    }

    [Fact]
    public void A_press_and_a_drag_put_the_value_under_the_finger_clamped_to_the_ends()
    {
        var slider = Build();
        var changes = new List<float>();
        var releases = new List<float>();
        slider.onValueChanged += changes.Add;
        slider.onRelease += releases.Add;

        // The slider spans x 170..370 around the screen's centre (270, 480).
        var f = Host.Frames;
        // The value is (x - 170) / 200: 220 gives 0.25 and 320 gives 0.75. 500 gives 1.65, which
        // is held to 1.
        Host.Input.Down(f, 0, new Vector2(220f, 480f));
        Host.Input.Move(f + 2, 0, new Vector2(320f, 480f));
        Host.Input.Move(f + 4, 0, new Vector2(500f, 470f));
        // Still past the right end, so the value stays 1 and no fourth change is reported.
        Host.Input.Move(f + 6, 0, new Vector2(510f, 470f));
        Host.Input.Up(f + 8, 0, new Vector2(510f, 470f));
        // Ten frames carry the run beyond the release queued at f + 8.
        Tick(10);

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new[] { 1f }, releases);
        Assert.Equal(1f, slider.fill!.FillAmount);
        // The knob is placed by its anchor: x is the value itself and y 0.5 keeps it centred.
        Assert.Equal(new Vector2(1f, 0.5f), slider.knob!.AnchorMin);
    }

    [Theory]
    [InlineData(-2f, 0f, true)]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(float.NaN, 1f, false)]
    [InlineData(1f, 1f, false)]
    public void Setting_the_value_clamps_it_ignores_what_is_not_a_number_and_tells_only_of_a_change(float set, float expected, bool heard)
    {
        var slider = Build();
        // Starts from 1 before anyone listens. Writing 1 is then no change, NaN leaves the 1 in
        // place, and -2 is held to 0 and heard once.
        slider.SetValueWithoutNotify(1f);
        var changes = 0;
        slider.onValueChanged += _ => changes++;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, slider.fill!.FillAmount);
        Assert.Equal(heard ? 1 : 0, changes);
    }
}

/*
 * Runs the guide's screen, joystick and widget examples on a freshly built scene and compares
 * their logs. BuildScene must come first, since the examples look for its canvas or are handed a
 * part of it.
 */
using Tavo.Game.Tests.UI;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's examples that need the start scene's "Canvas", an event system or scripted touches.</summary>
public sealed class GuideScreenExampleTests : UIGameTestBase
{
    [Fact]
    public void A_hidden_screen_is_reopened_as_the_same_object_under_a_new_guid_and_a_missing_one_opens_nothing()
    {
        BuildScene();
        Assert.Equal(
            new[] { "opened 1 on WindowUI", "again same True guid 1", "closing", "hidden True listed False", "reused True guid 2", "missing True" },
            UIManagerExample.Run(ContentRoot));
        // The missing screen does not stop the example; the error names the file that was not
        // found.
        Assert.Contains(Errors, e => e.Contains("UINone.prefab"));
    }

    [Fact]
    public void The_stick_anchors_on_the_second_frame_reports_a_clamped_direction_and_hides_on_the_lift()
    {
        var canvas = BuildScene();
        // The direction 0.6, 0.8 has length 1, and the knob at 60, 80 lies 100 from the centre
        // along the same line.
        Assert.Equal(
            new[] { "enter", "ring shown True", "move 0.6 0.8", "knob at 60 80", "leave", "ring shown False" },
            JoystickExample.Run(Host, canvas.Transform));
    }

    [Fact]
    public void A_press_sets_the_slider_under_the_finger_the_relay_hears_only_its_own_area_and_a_non_number_is_ignored()
    {
        var canvas = BuildScene();
        Assert.Equal(
            new[] { "volume 0.75", "sample at 0.75", "tap at 100 780", "still 0.75" },
            WidgetsInputExample.Run(Host, canvas.Transform.Find("Main")!));
    }
}

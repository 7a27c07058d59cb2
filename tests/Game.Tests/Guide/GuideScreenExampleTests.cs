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
        Assert.Contains(Errors, e => e.Contains("UINone.prefab"));
    }

    [Fact]
    public void The_stick_anchors_on_the_second_frame_reports_a_clamped_direction_and_hides_on_the_lift()
    {
        var canvas = BuildScene();
        Assert.Equal(
            new[] { "enter", "ring shown True", "move 0.6 0.8", "knob at 60 80", "leave", "ring shown False" },
            JoystickExample.Run(Host, canvas.Transform));
    }
}

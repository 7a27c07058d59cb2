/*
 * Checks two helpers against a small live scene: whether the pointer is over UI, and how a long
 * number is written into a text. The pointer test scripts a hover for the coming frame, ticks so
 * that the input takes effect, and only then asks the helper, so each question needs its own hover
 * and tick.
 */
using System.Numerics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

public class CompBehavierExUiTests : GameTestBase
{
    [Fact]
    public void The_pointer_counts_as_over_ui_only_above_a_raycast_target()
    {
        // With no canvas or event system yet, the answer must be false, not an exception.
        Assert.False(CompBehavierEx.CheckGuiRaycastObjects());

        var canvas = Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Create("EventSystem").AddComponent<EventSystem>();
        var button = Create("Button", canvas).AddComponent<RectTransform>();
        button.SizeDelta = new Vector2(100f, 100f);
        button.SceneObject.AddComponent<Image>();
        Tick();

        Host.Input.Hover(Host.Frames, new Vector2(270f, 480f));
        Tick();
        Assert.True(CompBehavierEx.CheckGuiRaycastObjects());

        Host.Input.Hover(Host.Frames, new Vector2(20f, 20f));
        Tick();
        Assert.False(CompBehavierEx.CheckGuiRaycastObjects());

        // The pointer goes back to the spot that just gave true, so only the cleared flag can
        // explain the false.
        button.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Host.Input.Hover(Host.Frames, new Vector2(270f, 480f));
        Tick();
        Assert.False(CompBehavierEx.CheckGuiRaycastObjects());
    }

    [Fact]
    public void TextLongUnit_writes_the_head_and_the_unit_form()
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<Canvas>();
        var text = Create("Gold", canvas).AddComponent<Text>();

        CompBehavierEx.TextLongUnit(text, 12_345, 1, "x");
        Assert.Equal("x12.3k", text.Content);

        // A null target must log one warning instead of throwing.
        CompBehavierEx.TextLongUnit(null!, 1, 0, "");
        Assert.Single(Warnings);
    }
}

using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;

namespace Tavo.Game.Tests.UI;

/// <summary>A play-like screen opened from its template through the UI manager, driven by scripted touches.</summary>
public sealed class ScreenFlowTests : UIGameTestBase
{
    private const string PlayPath = "Assets/Test/UIPlayTest.prefab";

    private const string Children = """
        {
          "name": "Stick",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "JoyStick", "m_background": "Stick/Ring", "m_foreground": "Stick/Ring/Fore", "m_arrow": "Stick/Ring/Arrow", "m_radius": 100 }
          ],
          "children": [
            {
              "name": "Ring",
              "components": [ { "type": "RectTransform", "SizeDelta": [200, 200] }, { "type": "Image", "RaycastTarget": false } ],
              "children": [
                { "name": "Fore", "components": [ { "type": "RectTransform" } ] },
                { "name": "Arrow", "components": [ { "type": "RectTransform", "SizeDelta": [60, 60] } ] }
              ]
            }
          ]
        },
        {
          "name": "Start",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "SizeDelta": [240, 100], "AnchoredPosition": [0, 150] },
            { "type": "Image" },
            { "type": "Button" }
          ]
        }
        """;

    [Fact]
    public void A_screen_template_opened_by_the_manager_takes_a_click_and_a_joystick_drag()
    {
        BuildScene();
        WriteScreen(PlayPath, "UIPlayTest", """{ "type": "UIBase" }""", Children);
        var mgr = new UIMgr(Assets);
        var screen = mgr.CreateUIByPath(PlayPath)!;
        Assert.NotNull(screen);
        var start = screen.Transform.Find("Start")!;
        var stick = screen.Transform.Find("Stick")!.SceneObject.GetComponent<JoyStick>()!;
        var clicks = 0;
        start.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var moves = new List<Vector2>();
        var events = new List<string>();
        stick.onEnter = () => events.Add("enter");
        stick.onLeave = () => events.Add("leave");
        stick.onMove = moves.Add;
        Tick(1);

        // The button sits at the bottom centre, 150 up: screen point (270, 150).
        Host.Input.Tap(Host.Frames, new Vector2(270, 150));
        Tick(3);
        Assert.Equal(1, clicks);
        Assert.Empty(events);

        // A drag elsewhere steers: anchored two frames after touch-down, then 300 right and 400 up.
        var from = new Vector2(200, 500);
        var f = Host.Frames;
        Host.Input.Down(f, 0, from);
        Host.Input.Move(f + 3, 0, from + new Vector2(15, 20));
        Host.Input.Move(f + 4, 0, from + new Vector2(300, 400));
        Host.Input.Up(f + 6, 0, from + new Vector2(300, 400));
        Tick(3);
        Assert.Equal(JoyStick.JoyStickState.OnStay, stick.State);
        Tick(5);
        Assert.Equal(new[] { "enter", "leave" }, events);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(0.15f, 0.2f), moves[0]);
        Assert.Equal(new Vector2(0.6f, 0.8f), moves[^1]);
        Assert.All(moves, m => Assert.True(m.Length() <= 1.0001f));
        Assert.False(stick.Transform.Find("Ring")!.SceneObject.ActiveSelf);
    }
}

using System.Numerics;
using Tavo.Engine.Tests.Support;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.Tests.UI;

/// <summary>A 540x960 screen with a root canvas (scale 1), a graphic ray caster and an event system.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        CanvasObject = Create("Canvas");
        RootCanvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<GraphicRaycaster>();
        Create("EventSystem").AddComponent<EventSystem>();
        Tick(1);
    }

    protected SceneObject CanvasObject { get; }

    protected Canvas RootCanvas { get; }

    protected RectTransform RootRect => CanvasObject.GetComponent<RectTransform>()!;

    protected EventSystem Events => EventSystem.Current!;

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="anchored"/> from its parent's centre.</summary>
    protected RectTransform Rect(string name, SceneObject? parent, Vector2 anchored, Vector2 size)
    {
        var o = Create(name, parent ?? CanvasObject);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    protected T Add<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>Screen point of a rectangle's centre (the root canvas is centred on the screen).</summary>
    protected static Vector2 ScreenOf(RectTransform rt)
    {
        var p = rt.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0));
        return new Vector2(p.X, p.Y);
    }

    protected void Tap(Vector2 at, int finger = 0)
    {
        var f = Host.Frames;
        Host.Input.Down(f, finger, at);
        Host.Input.Up(f + 1, finger, at);
        Tick(2);
    }
}

/*
 * Drives the UI event system with scripted touches and mouse positions and checks which handlers
 * fire, in what order, and what a frame costs in memory. Input is queued for a numbered frame, and
 * Host.Frames is the one the next Tick runs, so queueing must come before ticking. Results are
 * read from button states, from the Probe and ClickCounter handlers, or from a ray cast made
 * through Events. Positions are in pixels with Y upwards, and a rectangle placed at zero lies at
 * the screen centre, (270, 480).
 */
using System.Numerics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.Tests.UI;

public sealed class EventSystemTests : UITestBase
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_tints_it_while_pressed()
    {
        var rt = Rect("button", null, new Vector2(0, -300), new Vector2(200, 80));
        var image = Add<Image>(rt);
        var button = Add<Button>(rt);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tick(1);
        var at = ScreenOf(rt);
        // The centre is (270, 480), and an offset of (0, -300) puts the button at (270, 180).
        Assert.Equal(new Vector2(270, 180), at);

        // Press and release go into separate frames so the pressed state can be seen in between.
        Host.Input.Down(Host.Frames, 0, at);
        Tick(1);
        Assert.True(button.IsPressed);
        Assert.Equal(ColorBlock.Default.PressedColor, image.Tint);
        Assert.True(Events.IsPointerOverGameObject(0));
        Host.Input.Up(Host.Frames, 0, at);
        Tick(1);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.NormalColor, image.Tint);

        // The button reaches 100 pixels to each side of its centre, so 150 to the right misses it.
        Tap(at + new Vector2(150, 0));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // A button that is not interactable still lies under the finger but must not count a
        // click.
        Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_mouse_hovering_a_button_highlights_it_until_it_leaves()
    {
        var rt = Rect("button", null, Vector2.Zero, new Vector2(100, 100));
        var image = Add<Image>(rt);
        Add<Button>(rt);
        Tick(1);
        Host.Input.Hover(Host.Frames, new Vector2(270, 480));
        Tick(1);
        Assert.Equal(ColorBlock.Default.HighlightedColor, image.Tint);
        Assert.True(Events.IsPointerOverGameObject());
        // No new mouse input arrives in these frames; the highlight must hold from the last known
        // position.
        Tick(5);
        Assert.Equal(ColorBlock.Default.HighlightedColor, image.Tint);
        Host.Input.Hover(Host.Frames, new Vector2(10, 10));
        Tick(1);
        Assert.Equal(ColorBlock.Default.NormalColor, image.Tint);
        Assert.False(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void The_front_most_graphic_takes_the_hit_by_sorting_order_then_hierarchy()
    {
        var back = Add<Image>(Rect("back", null, Vector2.Zero, new Vector2(100, 100)));
        var front = Add<Image>(Rect("front", null, Vector2.Zero, new Vector2(100, 100)));
        var layer = Create("layer", CanvasObject);
        var layerCanvas = layer.AddComponent<Canvas>();
        layer.AddComponent<GraphicRaycaster>();
        // Placed 200 to the right, so it spans x from 420 to 520 and stays clear of the first ray
        // cast at the centre.
        var top = Add<Image>(Rect("top", layer, new Vector2(200, 0), new Vector2(100, 100)));
        var center = new Vector2(270, 480);
        Tick(1);
        // The draw list runs from back to front, the reverse of the ray cast results below, which
        // start with the front-most hit.
        Assert.Equal(new[] { back, front }, UISystem.Current!.DrawList.Take(2));

        var results = new List<RaycastResult>();
        var data = new PointerEventData(Events) { Position = center };
        Events.RaycastAll(data, results);
        Assert.Equal(new[] { "front", "back" }, results.Select(r => r.SceneObject!.Name));

        // A canvas that overrides the sorting is drawn and hit above a lower order.
        top.RectTransform!.AnchoredPosition = Vector2.Zero;
        layerCanvas.OverrideSorting = true;
        layerCanvas.SortingOrder = 10;
        // Moves the layer behind the others in the hierarchy, so that only its sorting order can
        // bring it to the front.
        layer.Transform.SetAsFirstSibling();
        Tick(1);
        Events.RaycastAll(data, results);
        Assert.Equal("top", results[0].SceneObject!.Name);

        // Rules out the two upper graphics in different ways, one by ignoring rays and one by
        // being inactive, leaving only the back image.
        front.RaycastTarget = false;
        layer.SetActive(false);
        Tick(1);
        Events.RaycastAll(data, results);
        Assert.Equal(new[] { "back" }, results.Select(r => r.SceneObject!.Name));

        // Without a ray caster on its canvas nothing is hit.
        CanvasObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Tick(1);
        // The list still holds the previous hit, so the empty result also shows that RaycastAll
        // clears it before filling.
        Events.RaycastAll(data, results);
        Assert.Empty(results);
    }

    [Fact]
    public void Drag_events_arrive_in_order_with_deltas()
    {
        var rt = Rect("pad", null, Vector2.Zero, new Vector2(300, 300));
        Add<Image>(rt);
        var probe = Add<Probe>(rt);
        Tick(1);
        var start = new Vector2(270, 480);
        var f = Host.Frames;
        // One event per frame, from f to f + 4, which the five ticks below play through.
        Host.Input.Down(f, 0, start);
        Host.Input.Move(f + 1, 0, start + new Vector2(4, 0));
        Host.Input.Move(f + 2, 0, start + new Vector2(30, 0));
        Host.Input.Move(f + 3, 0, start + new Vector2(60, 10));
        Host.Input.Up(f + 4, 0, start + new Vector2(60, 10));
        Tick(5);
        // The first move of 4 pixels is too short to begin a drag. The next reaches 30, so the
        // drag begins and reports 30 - 4 = 26. The click still arrives because the pad handles
        // both the press and the drag, and the exit comes last, since a lifted finger is over
        // nothing.
        Assert.Equal(new[] { "enter", "down", "begin", "drag(26,0)", "drag(30,10)", "up", "click", "end", "exit" }, probe.Log.Where(l => l != "init"));
        Assert.True(probe.LastData!.PressPosition == start);
        Assert.False(Events.IsPointerOverGameObject(0));
    }

    /// <summary>
    /// Unlike the pad above, the press belongs to the button while the drag belongs to the scroll
    /// view around it, so beginning the drag drops the press. The finger moves only 15 pixels and
    /// the button reaches 50 from its centre, which means the click is not lost by sliding off it.
    /// </summary>
    [Fact]
    public void A_drag_that_leaves_a_button_for_a_scroll_view_cancels_the_click()
    {
        var view = Rect("view", null, Vector2.Zero, new Vector2(400, 400));
        Add<Image>(view);
        var scroll = Add<ScrollRect>(view);
        scroll.Content = Rect("content", view.SceneObject, Vector2.Zero, new Vector2(400, 1200));
        var button = Add<Button>(Rect("item", scroll.Content.SceneObject, Vector2.Zero, new Vector2(100, 100)));
        Add<Image>(button.RectTransform!);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tick(1);
        var f = Host.Frames;
        var at = new Vector2(270, 480);
        Host.Input.Down(f, 0, at);
        Host.Input.Move(f + 1, 0, at + new Vector2(0, 15));
        Host.Input.Up(f + 2, 0, at + new Vector2(0, 15));
        Tick(3);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Second_finger_and_taps_outside_ui_are_told_apart()
    {
        var rt = Rect("button", null, new Vector2(0, -300), new Vector2(200, 80));
        Add<Image>(rt);
        Tick(1);
        var f = Host.Frames;
        Host.Input.Down(f, 0, new Vector2(10, 900));
        Host.Input.Down(f, 1, ScreenOf(rt));
        Tick(1);
        Assert.False(Events.IsPointerOverGameObject(0));
        Assert.True(Events.IsPointerOverGameObject(1));
        // Asking about a finger that never touched the screen answers false and does not throw.
        Assert.False(Events.IsPointerOverGameObject(5));
    }

    [Fact]
    public void Scroll_view_drags_coasts_and_springs_back()
    {
        var view = Rect("view", null, Vector2.Zero, new Vector2(200, 200));
        Add<Image>(view);
        var scroll = Add<ScrollRect>(view);
        var content = Rect("content", view.SceneObject, Vector2.Zero, new Vector2(200, 1000));
        // Pivot and anchors at the top edge make position 0 the top of the content; a positive Y
        // scrolls down through its 1000 units.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        Tick(1);

        var start = new Vector2(270, 440);
        var f = Host.Frames;
        Host.Input.Down(f, 0, start);
        for (var i = 1; i <= 10; i++)
        {
            // The finger goes sideways too, so the X check shows that the disabled horizontal axis
            // is ignored.
            Host.Input.Move(f + i, 0, start + new Vector2(7 * i, 20 * i));
        }

        Host.Input.Up(f + 11, 0, start + new Vector2(70, 200));
        Tick(12);
        var released = content.AnchoredPosition.Y;
        Assert.Equal(0, content.AnchoredPosition.X);
        // The finger travelled 200 upwards in all, which is the most the content may have
        // followed. The 800 units of scroll room keep the edges out of play.
        Assert.InRange(released, 150, 200);
        Assert.True(scroll.Velocity.Y > 100);
        // No finger is down in these frames, so any further movement comes from the velocity kept
        // at release.
        Tick(10);
        Assert.True(content.AnchoredPosition.Y > released);

        // Past the top edge the content springs back inside.
        content.AnchoredPosition = new Vector2(0, -120);
        // Clears the leftover coasting speed, so the return to 0 is the work of the spring alone.
        scroll.StopMovement();
        Tick(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Sits on the pad itself and records the events in the order they arrive, with the data of the
    /// latest one.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
    {
        public List<string> Log { get; } = new();

        public PointerEventData? LastData { get; private set; }

        public void OnPointerEnter(PointerEventData d) => Add("enter", d);

        public void OnPointerExit(PointerEventData d) => Add("exit", d);

        public void OnPointerDown(PointerEventData d) => Add("down", d);

        public void OnPointerUp(PointerEventData d) => Add("up", d);

        public void OnPointerClick(PointerEventData d) => Add("click", d);

        public void OnBeginDrag(PointerEventData d) => Add("begin", d);

        /// <summary>
        /// The delta becomes text while the event is handled, so later changes to the data cannot
        /// affect the log.
        /// </summary>
        public void OnDrag(PointerEventData d) => Add($"drag({d.Delta.X},{d.Delta.Y})", d);

        public void OnEndDrag(PointerEventData d) => Add("end", d);

        public void OnInitializePotentialDrag(PointerEventData d) => Add("init", d);

        private void Add(string s, PointerEventData d)
        {
            Log.Add(s);
            LastData = d;
        }
    }
}

/// <summary>
/// Uses a scene camera with its own ray caster, so colliders and UI compete for the same pointer.
/// </summary>
public sealed class PhysicsRaycasterTests : UITestBase
{
    [Fact]
    public void A_tap_on_a_3d_collider_reaches_its_handler_but_ui_in_front_blocks_it()
    {
        var camObj = Create("Camera");
        camObj.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        camObj.AddComponent<Tavo.Engine.Cameras.Camera>();
        camObj.AddComponent<PhysicsRaycaster>();
        var cube = Create("cube");
        cube.AddComponent<Tavo.Engine.Physics.BoxCollider>();
        cube.AddComponent<ClickCounter>();
        Tick(2);
        var center = new Vector2(270, 480);
        Tap(center);
        Assert.Equal(1, cube.GetComponent<ClickCounter>()!.Clicks);

        var data = new PointerEventData(Events) { Position = center };
        var results = new List<RaycastResult>();
        Events.RaycastAll(data, results);
        Assert.False(results[0].IsUI);
        // The collider's near face is half a unit in front of its centre at z = 0, facing the
        // camera at z = -10.
        Assert.Equal(-0.5f, results[0].WorldPosition.Z, 3);

        Add<Image>(Rect("panel", null, Vector2.Zero, new Vector2(100, 100)));
        Tick(1);
        Tap(center);
        // The panel now covers the centre and takes the tap, so the cube's count stays at 1.
        Assert.Equal(1, cube.GetComponent<ClickCounter>()!.Clicks);
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}

/// <summary>
/// Measures whole frames, with input, UI and tweens together, and not one system alone.
/// </summary>
public sealed class UIFrameAllocationTests : UITestBase
{
    [Fact]
    public void A_steady_frame_with_ui_a_held_drag_and_running_tweens_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            // Lays out five columns 100 apart and ten rows 90 apart; i = 7 is column 2 of row 1,
            // at (0, -310).
            var rt = Rect("b" + i, null, new Vector2((i % 5 * 100) - 200, (i / 5 * 90) - 400), new Vector2(80, 60));
            Add<Image>(rt);
            Add<Button>(rt);
            Tavo.Engine.Tweening.TransformTweenExtensions.TweenScale(rt.Transform, 1.2f, 0.5f).SetLoops(-1, Tavo.Engine.Tweening.LoopType.Yoyo);
        }

        var view = Rect("view", null, Vector2.Zero, new Vector2(200, 200));
        Add<ScrollRect>(view).Content = Rect("content", view.SceneObject, Vector2.Zero, new Vector2(200, 800));
        var f = Host.Frames;
        Host.Input.Down(f, 0, new Vector2(270, 480));
        // All moves are queued beforehand, so filling the queue costs nothing during the
        // measurement. They outlast the 180 ticks below, and with no release queued the finger
        // stays down throughout.
        for (var i = 1; i < 400; i++)
        {
            Host.Input.Move(f + i, 0, new Vector2(270 + (i % 40), 480 + (i % 30)));
        }

        // One second of warm-up takes each 0.5 s scale tween up and back once, so first-use
        // allocations happen before counting starts.
        Tick(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

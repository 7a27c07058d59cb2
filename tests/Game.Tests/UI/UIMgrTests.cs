/*
 * Runs the UI manager against small JSON screen templates written to a temporary content folder,
 * covering layers, GUIDs, reuse, closing and async loads. Each test calls `BuildScene` before
 * creating the manager, because the constructor looks for the canvas and builds its layers there;
 * one test leaves the scene out to check the error path. The screen classes further down are
 * attached by the templates and change one behaviour each, such as close type, depth or layer. The
 * last test class sends real taps through a screen with buttons.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;

namespace Tavo.Game.Tests.UI;

public sealed class UIMgrTests : UIGameTestBase
{
    private const string Hall = "Assets/Test/UIHall.prefab";
    private const string Hidden = "Assets/Test/UIHidden.prefab";
    private const string Plain = "Assets/Test/UIGuid.prefab";

    /// <summary>
    /// The templates must exist before a test opens a path. `UIGuid` deliberately has no screen
    /// component, which lets a test see the manager supply one.
    /// </summary>
    public UIMgrTests()
    {
        WriteScreen(Hall, "UIHall", """{ "type": "TestWindowScreen" }""");
        WriteScreen(Hidden, "UIHidden", """{ "type": "TestHiddenScreen" }""");
        WriteScreen(Plain, "UIGuid");
        WriteScreen("Assets/Test/UIBad.prefab", "UIBad", """{ "type": "TestBadLayerScreen" }""");
    }

    [Fact]
    public void Construction_builds_the_nine_layers_under_main()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var main = CanvasObject!.Transform.Find("Main")!;
        Assert.Equal(
            new[] { "HUDUI", "SceneBack", "SceneUI", "WindowUI", "WarningUI", "BannerUI", "LoadingUI", "DisplayUI", "TopUI" },
            main.Children.Select(c => c.SceneObject.Name));
        // Each layer sits 100 nearer than the one before, from 200 down to -600. The two sorting
        // orders checked below are the same depth negated: 0 for `SceneUI` and 600 for `TopUI`.
        Assert.Equal(new float[] { 200, 100, 0, -100, -200, -300, -400, -500, -600 }, main.Children.Select(c => c.LocalPosition.Z));
        Assert.All(main.Children, c => Assert.Equal(5, c.SceneObject.Layer));
        Assert.Null(main.GetChild(1).SceneObject.GetComponent<Canvas>());
        Assert.Equal(0, main.GetChild(2).SceneObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(600, main.GetChild(8).SceneObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.NotNull(main.GetChild(8).SceneObject.GetComponent<GraphicRaycaster>());
        Assert.Same(main.GetChild(3), mgr.GetUIParent(UIType.WindowUI));
        // The value 7 names no layer, so the lookup gives null instead of some default parent.
        Assert.Null(mgr.GetUIParent((UIType)7));
        Assert.Equal(new Vector2(540, 960), main.GetChild(3).SceneObject.GetComponent<RectTransform>()!.Size);
    }

    [Fact]
    public void Without_a_canvas_the_manager_reports_and_opens_nothing()
    {
        var mgr = new UIMgr(Assets);
        Assert.Contains(Errors, e => e.Contains("UIRoot not found"));
        Assert.Null(mgr.CreateUIByPath(Hall));
        // Starts as a real object so that null afterwards proves the callback ran, and ran before
        // the call returned.
        SceneObject? got = Create("x");
        mgr.CreateUIByPathAsync(Hall, o => got = o);
        Assert.Null(got);
    }

    /// <summary>
    /// 2400 by 1080 is about 2.22, above 16:9 (about 1.78), so the match becomes 1. 1920 by 1080 is
    /// exactly 16:9 and, like the portrait size, keeps the 0.25 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1920, 1080, 0.25f)]
    [InlineData(540, 960, 0.25f)]
    public void The_scaler_matches_the_height_only_on_screens_wider_than_16_9(int w, int h, float expected)
    {
        Runtime.Screen.Width = w;
        Runtime.Screen.Height = h;
        var canvas = BuildScene();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.25f;
        _ = new UIMgr(Assets);
        Assert.Equal(expected, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void Guids_count_up_and_only_one_reuses_the_open_screen()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var first = mgr.CreateUIByPath<TestWindowScreen>(Hall)!;
        Assert.Equal(1, first.GUID);
        Assert.Equal(Hall, first.UIPath);
        Assert.Same(mgr.GetUIParent(UIType.WindowUI), first.Transform.Parent);
        // Hiding the open screen by hand shows that reuse also activates it again, while its GUID
        // stays 1.
        first.SceneObject.SetActive(false);
        var again = mgr.CreateUIByPath(Hall);
        Assert.Same(first.SceneObject, again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(1, first.GUID);

        // Passing false asks for a new instance each time, giving GUIDs 2 and 3. Looking up the
        // path still returns the first one opened.
        var a = mgr.CreateUIByPath<TestWindowScreen>(Hall, false)!;
        var b = mgr.CreateUIByPath<TestWindowScreen>(Hall, false)!;
        Assert.Equal(new long[] { 2, 3 }, new[] { a.GUID, b.GUID });
        Assert.Same(first, mgr.GetUIByPath(Hall));
        // The open screen at this path is a different type, so the typed call gives null instead
        // of a wrong cast.
        Assert.Null(mgr.CreateUIByPath<TestHiddenScreen>(Hall));
        Assert.Null(mgr.CreateUIByPath("Assets/Test/Missing.prefab"));

        var plain = mgr.CreateUIByPath(Plain)!;
        // The template carries no `UIBase`, so the component found here was added by the manager,
        // with `WindowUI` as its layer.
        var ui = plain.GetComponent<UIBase>()!;
        Assert.Equal(UIType.WindowUI, ui.UIType);
        var closed = 0;
        ui.OnCloseCall = () => closed++;
        ui.Close();
        Tick(1);
        Assert.Equal(1, closed);
        Assert.False(plain.IsAlive);
    }

    [Fact]
    public void Guid_after_the_largest_but_one_wraps_to_zero()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        // Reaches the private counter by name, so renaming `m_nextGUID` breaks this test at run
        // time and not at compile time. The field holds the last number given out: from `MaxValue
        // - 2` the next is `MaxValue - 1`, then 0, then 1.
        typeof(UIMgr).GetField("m_nextGUID", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(mgr, long.MaxValue - 2);
        Assert.Equal(long.MaxValue - 1, mgr.GetNextGUID());
        Assert.Equal(0, mgr.GetNextGUID());
        Assert.Equal(1, mgr.GetNextGUID());
    }

    [Fact]
    public void Hidden_screens_come_back_latest_first_with_new_guids_and_forced_closes_destroy()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var x = mgr.CreateUIByPath<TestHiddenScreen>(Hidden, false)!;
        var y = mgr.CreateUIByPath<TestHiddenScreen>(Hidden, false)!;
        // The close order matters. `x` (GUID 1) is hidden first and `y` (GUID 2) second, so the
        // next request takes `y` and numbers it 3.
        mgr.Close(x.GUID);
        mgr.Close(y.GUID);
        Assert.False(x.SceneObject.ActiveSelf);
        // A hidden screen no longer counts as open, so it cannot be found by path even though its
        // object still exists.
        Assert.Null(mgr.GetUIByPath(Hidden));
        var back = mgr.CreateUIByPath<TestHiddenScreen>(Hidden)!;
        Assert.Same(y, back);
        Assert.Equal(3, back.GUID);
        Assert.True(back.SceneObject.ActiveSelf);

        // Forcing overrides the close type that would otherwise hide this screen, so it is
        // destroyed and not kept for reuse.
        mgr.Close(back.GUID, force: true);
        Tick(1);
        Assert.False(y.IsAlive);

        // A hidden screen destroyed by someone else is never handed out again.
        EngineObject.Destroy(x.SceneObject);
        Tick(1);
        var fresh = mgr.CreateUIByPath<TestHiddenScreen>(Hidden)!;
        Assert.NotSame(x, fresh);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void CloseAll_closes_every_open_screen_and_keeps_hidden_ones()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var w = mgr.CreateUIByPath<TestWindowScreen>(Hall)!;
        var h = mgr.CreateUIByPath<TestHiddenScreen>(Hidden)!;
        mgr.CloseAll();
        Tick(1);
        Assert.False(w.IsAlive);
        Assert.True(h.IsAlive);
        Assert.False(h.SceneObject.ActiveSelf);
        Assert.Equal(1, w.Closes);
        // Closing a GUID that was never given out must do nothing, and the hidden screen is still
        // handed back afterwards.
        mgr.Close(12345);
        Assert.Same(h, mgr.CreateUIByPath<TestHiddenScreen>(Hidden));
    }

    [Fact]
    public void Async_requests_for_one_path_share_one_load_and_one_instance()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var calls = new List<string>();
        SceneObject? first = null;
        TestWindowScreen? second = null;
        mgr.CreateUIByPathAsync(Hall, o => { calls.Add("first"); first = o; });
        // Although this request asks for its own instance, it joins the load already in flight and
        // receives the same object, so only GUID 1 is used.
        mgr.CreateUIByPathAsync<TestWindowScreen>(Hall, s => { calls.Add("second"); second = s; }, onlyOne: false);
        Assert.Empty(calls);
        WaitFor(() => calls.Count == 2);
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Same(first, second!.SceneObject);
        Assert.Equal(1, second.GUID);

        // Open already: answered before the call returns.
        var now = false;
        mgr.CreateUIByPathAsync<TestWindowScreen>(Hall, _ => now = true);
        Assert.True(now);
    }

    [Fact]
    public void An_async_load_that_fails_answers_with_nothing_and_does_not_stay_in_flight()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        const string path = "Assets/Test/Late.prefab";
        var answers = new List<SceneObject?>();
        mgr.CreateUIByPathAsync(path, o => answers.Add(o));
        WaitFor(() => answers.Count == 1);
        Assert.Null(Assert.Single(answers));

        // The template now appears at the path that just failed. A request left in flight, or a
        // remembered failure, would keep the second answer from being a screen.
        WriteScreen(path, "Late", """{ "type": "TestWindowScreen" }""");
        mgr.CreateUIByPathAsync(path, o => answers.Add(o));
        WaitFor(() => answers.Count == 2);
        Assert.NotNull(answers[1]);
    }

    [Fact]
    public void A_screen_on_an_unknown_layer_is_not_opened()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        Assert.Null(mgr.CreateUIByPath("Assets/Test/UIBad.prefab"));
        Assert.Contains(Errors, e => e.Contains("not one of the nine UI layers"));
        // The refused screen must not linger in the scene, so its object is searched for after a
        // frame has passed.
        Tick(1);
        Assert.Null(SceneObject.Find("UIBad"));
    }

    [Fact]
    public void SetChangeDepth_gives_a_screen_its_own_sorting()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var screen = mgr.CreateUIByPath<TestWindowScreen>(Hall)!;
        // At the default depth of 100 no canvas is added. At 150 the screen gets its own canvas
        // sorted at that depth, plus a ray caster so it can still receive touches.
        screen.SetChangeDepth();
        Assert.Null(screen.SceneObject.GetComponent<Canvas>());
        screen.Depth = 150;
        screen.SetChangeDepth();
        var canvas = screen.SceneObject.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(150, canvas.SortingOrder);
        Assert.NotNull(screen.SceneObject.GetComponent<GraphicRaycaster>());
    }
}

/// <summary>
/// Templates name this class in their "type" entry, so renaming it means changing those strings
/// too. It keeps the inherited close type, which destroys the screen on closing.
/// </summary>
public class TestWindowScreen : UIBase
{
    public int Depth = 100;

    public int Closes;

    public override int UIDepth => Depth;

    public override void OnClose() => Closes++;
}

/// <summary>
/// Close type 1 makes an ordinary close deactivate the screen and keep it for reuse.
/// </summary>
public class TestHiddenScreen : UIBase
{
    public override int CloseType => 1;
}

public class TestBadLayerScreen : UIBase
{
    public override UIType UIType => (UIType)7;
}

public sealed class CusUIBaseTests : UIGameTestBase
{
    [Fact]
    public void Buttons_report_their_names_and_the_close_button_closes()
    {
        BuildScene();
        // The component's button entries refer to child objects by name, so "Close", "Ok" and
        // "Cancel" must match the names in the children JSON.
        WriteScreen("Assets/Test/UICus.prefab", "UICus", """{ "type": "TestCusScreen", "M_CloseButton": "Close", "M_Buttons": ["Ok", "Cancel"] }""", """
            { "name": "Close", "components": [ { "type": "RectTransform", "SizeDelta": [50, 50], "AnchoredPosition": [200, 400] }, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Ok", "components": [ { "type": "RectTransform", "SizeDelta": [100, 50], "AnchoredPosition": [-100, 0] }, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Cancel", "components": [ { "type": "RectTransform", "SizeDelta": [100, 50], "AnchoredPosition": [100, 0] }, { "type": "Image" }, { "type": "Button" } ] }
            """);
        var mgr = new MirnBasic.UI.UIMgr(Assets);
        var screen = mgr.CreateUIByPath<TestCusScreen>("Assets/Test/UICus.prefab")!;
        Tick(1);
        // Children are placed from the centre of the 540 by 960 canvas, at (270, 480). "Ok" at
        // offset (-100, 0) is therefore tapped at (170, 480), and "Close" at (200, 400) is tapped
        // at (470, 880).
        Host.Input.Tap(Host.Frames, new Vector2(170, 480));
        Tick(3);
        Host.Input.Tap(Host.Frames, new Vector2(370, 480));
        Tick(3);
        Assert.Equal(new[] { "Ok", "Cancel" }, screen.Clicked);
        Host.Input.Tap(Host.Frames, new Vector2(470, 880));
        Tick(3);
        Assert.False(screen.IsAlive);
    }
}

public class TestCusScreen : CusUIBase
{
    public List<string> Clicked { get; } = new();

    public override void OnButtonClickCallBack(string buttonName, Tavo.Engine.UI.Button button) => Clicked.Add(buttonName);
}

/*
 * Drives the widgets gallery with simulated taps and drags on a headless engine and checks how its
 * pages respond. A test that needs a certain page stores its number under WidgetsDemo.TabKey
 * before Start, because the gallery picks its opening page from that preference. Drag and the taps
 * only queue input for coming frames, so a Tick has to pass before the outcome can be asserted.
 * Tab and Slot repeat the gallery's layout as screen points and must change along with it.
 */
using System.Numerics;
using Tavo.Demos;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Storage;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Widgets;

public sealed class WidgetsDemoTests : GameTestBase
{
    /// <summary>
    /// Three tabs to a row: tab 4 is the middle one of the second row, at (270, 874).
    /// </summary>
    private static Vector2 Tab(int i) => new(270 + (-180 + (i % 3 * 180)), i < 3 ? 930 : 874);

    /// <summary>
    /// Four slots to a row, with y falling by 120 per row: slot 5 is at (210, 480).
    /// </summary>
    private static Vector2 Slot(int i) => new(90 + (i % 4 * 120), 600 - (i / 4 * 120));

    private void Start()
    {
        var session = new Tavo.GameSession(Runtime, new Tavo.TavoOptions());
        new WidgetsDemo().Start(session);
        Tick(2);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        // The release falls on Host.Frames + 9, so the ten ticks below just cover the gesture;
        // more moves would need more ticks.
        var f = Host.Frames + 1;
        Host.Input.Down(f, 0, from);
        for (var i = 1; i <= 6; i++)
        {
            Host.Input.Move(f + i, 0, Vector2.Lerp(from, to, i / 6f));
        }

        Host.Input.Up(f + 8, 0, to);
        Tick(10);
    }

    [Fact]
    public void Tabs_switch_pages_and_the_gallery_reopens_on_the_last_one()
    {
        Start();
        var toasts = SceneObject.Find("ToastsPage")!;
        Assert.True(toasts.ActiveSelf);
        Host.Input.Tap(Host.Frames + 1, Tab(4));
        Tick(3);
        Assert.True(SceneObject.Find("MergePage")!.ActiveSelf);
        Assert.False(toasts.ActiveSelf);
        Assert.Equal(4, Prefs.GetInt(WidgetsDemo.TabKey));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_coins_page_bursts_coins_to_the_counter_which_rolls_up()
    {
        Prefs.SetInt(WidgetsDemo.TabKey, 1);
        Start();
        Tick(40);
        var fly = SceneObject.FindObjectOfType<FlyGold>()!;
        Assert.Equal(12, fly.Flying);
        var counter = SceneObject.Find("Counter")!.GetComponentInChildren<MirnBasic.UI.UINumberX>()!;
        Tick(200);
        Assert.Equal(0, fly.Flying);
        Assert.Equal(240, counter.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_gem_dragged_onto_an_empty_slot_moves_there_on_the_merge_page()
    {
        Prefs.SetInt(WidgetsDemo.TabKey, 4);
        Start();
        // Sorted by sibling index, so a list position is also the number that Slot takes.
        var slots = SceneObject.FindObjectsOfType<UIMergaItemBase<Sprite>>()
            .OrderBy(s => s.Transform.GetSiblingIndex()).ToList();
        Assert.Equal(16, slots.Count);
        var from = slots.FindIndex(s => !s.IsEmpty);
        var to = slots.FindIndex(s => s.IsEmpty);
        var mover = slots[from];
        var level = mover.Index;
        Drag(Slot(from), Slot(to));
        // The two items trade sibling indexes, while the list keeps its old order and still finds
        // each one.
        Assert.Equal(to, mover.Transform.GetSiblingIndex());
        Assert.Equal(level, mover.Index);
        Assert.True(slots[to].IsEmpty);
        Assert.Equal(from, slots[to].Transform.GetSiblingIndex());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_crate_dragged_to_an_empty_cell_moves_there_on_the_goods_page()
    {
        Prefs.SetInt(WidgetsDemo.TabKey, 5);
        Start();
        var cells = SceneObject.FindObjectsOfType<MirnBasic.Common.GoodsGrid>().OrderBy(g => g.Id).ToList();
        var cam = SceneObject.Find("World Camera")!.GetComponent<Tavo.Engine.Cameras.Camera>()!;
        Vector2 Screen(MirnBasic.Common.GoodsGrid g)
        {
            var s = cam.WorldToScreenPoint(g.Transform.Position);
            return new Vector2(s.X, s.Y);
        }

        var crate = cells[0].Goods;
        Assert.NotNull(crate);
        Assert.Null(cells[1].Goods);
        Drag(Screen(cells[0]), Screen(cells[1]));
        Assert.Same(crate, cells[1].Goods);
        Assert.Null(cells[0].Goods);

        // Read before the drag, which puts the crate in this cell and moves its former content to
        // cell 1.
        var other = cells[2].Goods;
        Drag(Screen(cells[1]), Screen(cells[2]));
        Assert.Same(crate, cells[2].Goods);
        Assert.Same(other, cells[1].Goods);
        Assert.Empty(Errors);
    }
}

/*
 * Exercises a scrolling cell list, a paged carousel, a merge board and a goods grid by building
 * small scenes in code and calling their pointer handlers directly. The nested classes at the end
 * derive from the widgets' base types, or implement the interface they call, and record the
 * callbacks, so a test can assert on what the widget reported as well as on positions. A test
 * builds its scene, runs a frame so the new components are set up, acts, then advances frames when
 * the effect takes time. The board and goods tests also need a main camera, because they turn
 * pointer positions into places in the world.
 */
using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Physics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Widgets;

public sealed class ListAndBoardTests : GameTestBase
{
    /// <summary>
    /// Converts seconds to whole frames at 60 a second, rounding to the nearest, so 0.4 s becomes
    /// 24 ticks.
    /// </summary>
    private void Seconds(float s) => Tick((int)MathF.Round(s * 60f));

    /// <summary>
    /// The expected offset cancels the position of cell 2 along the scrolling axis only: the cell
    /// lies at (-200, 100), so H moves the content to x 200 and V to y -100, with the other
    /// coordinate left at 0.
    /// </summary>
    [Theory]
    [InlineData(ScrollRandomList.AxisType.H, 200f, 0f)]
    [InlineData(ScrollRandomList.AxisType.V, 0f, -100f)]
    public void The_diagonal_list_lays_out_cells_and_scrolls_a_cell_to_the_origin(ScrollRandomList.AxisType axis, float x, float y)
    {
        var o = Create("List");
        o.AddComponent<RectTransform>();
        var content = Create("Content", o).AddComponent<RectTransform>();
        var list = o.AddComponent<DiagonalList>();
        list.type = axis;
        list.Spaceing = new Vector2(100f, 50f);
        list.CellSize = new Vector2(80f, 60f);
        list.content = content;
        list.Datas = Enumerable.Range(0, 4).Select(i => Create("Cell" + i, content.SceneObject).AddComponent<RectTransform>()).ToArray();
        Tick(1);
        // Cells step left by the x spacing and up by the y spacing, so index 2 gives (-2 × 100, 2
        // × 50).
        Assert.Equal(new Vector2(-200f, 100f), list.Datas[2]!.AnchoredPosition);
        Assert.Equal(new Vector2(80f, 60f), list.Datas[3]!.SizeDelta);

        // The second scroll starts two frames into this one and replaces it. Reached must
        // therefore hold only 2: an interrupted scroll does not report its index.
        list.ScrollToIndex(1);
        Tick(2);
        list.ScrollToIndex(2);
        Seconds(0.4f);
        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);
        Assert.Equal(new[] { 2 }, list.Reached);
    }

    /// <summary>
    /// Builds a canvas with a horizontal scroll view and fills the carousel with "card 0", "card 1"
    /// and so on. The sizes chosen here, a 300 wide item and spacing of 20, are the source of the
    /// 320 and 140 that the carousel tests use.
    /// </summary>
    private Carousel BuildCarousel(int items)
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var view = Create("View", canvas);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Unrestricted;
        var content = Create("Content", view).AddComponent<RectTransform>();
        // Anchor and pivot both sit at the left edge, so the content's anchored x is minus the
        // distance scrolled. The tests rely on that sign when they compare positions with page
        // offsets.
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 20f;
        scroll.Content = content;
        scroll.Viewport = viewRect;
        var template = Create("Item", view);
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 400f);
        template.AddComponent<Card>();
        // The template is a live object under the view, so it is switched off to keep it from
        // showing beside the items made from it.
        template.SetActive(false);
        var carousel = view.AddComponent<Carousel>();
        carousel.m_ScrollRect = scroll;
        carousel.m_itemRendererPrefab = template;
        carousel.m_durtingTime = 0.2f;
        carousel.m_MaxVelocity = 50f;
        // The carousel gets one frame with its references in place before the items are set.
        Tick(1);
        carousel.SetScrollViewItems(Enumerable.Range(0, items).Select(i => "card " + i).ToList());
        return carousel;
    }

    [Fact]
    public void The_carousel_sizes_its_pages_from_the_template_and_the_root()
    {
        var c = BuildCarousel(5);
        // One page is the template's width plus the gap: 300 + 20.
        Assert.Equal(320f, c.m_pageWidth);
        Assert.Equal(140f, c.OrginX); // spacing 20 + pad (540 - 300) / 2
        var layout = c.m_ScrollRect!.Content!.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        // The padding centres the first card in the 540 wide view: (540 - 300) / 2.
        Assert.Equal(120, layout.Padding.Left);
        Assert.Equal(new[] { "card 0", "card 1", "card 2", "card 3", "card 4" }, c.Items.Select(i => ((Card)i).Shown));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, c.Items.Select(i => i.index));
    }

    /// <summary>
    /// Page n rests at 140 + 320n, and an offset goes to the nearest page: 2.4 pages gives 2 and
    /// 2.6 gives 3. Offsets beyond either end are held to the first or last of the five, so 9000
    /// gives 4 and -500 gives 0.
    /// </summary>
    [Theory]
    [InlineData(140f, 0)]
    [InlineData(140f + (320f * 2f), 2)]
    [InlineData(140f + (320f * 2.4f), 2)]
    [InlineData(140f + (320f * 2.6f), 3)]
    [InlineData(9000f, 4)]
    [InlineData(-500f, 0)]
    public void Offsets_map_to_pages_inside_the_list(float x, int page)
    {
        var c = BuildCarousel(5);
        Assert.Equal(page, c.PageOf(x));
    }

    [Fact]
    public void A_fast_release_coasts_while_updating_the_page_then_snaps_and_selects()
    {
        var c = BuildCarousel(5);
        var scroll = c.m_ScrollRect!;
        var content = scroll.Content!;
        var data = new PointerEventData(null) { Position = new Vector2(270f, 480f) };
        c.OnBeginDrag(data);
        // Places the content 2.2 pages along, at x -844, so the nearest page is 2. The content is
        // moved by hand because only the carousel's own handlers are called here, not the scroll
        // view's.
        content.AnchoredPosition = new Vector2(-(140f + (320f * 2.2f)), 0f);
        c.OnDrag(data);
        Assert.All(c.Items, i => Assert.Equal(2, ((Card)i).Page));

        // Released moving fast to the left: it keeps reporting pages while the speed is above the limit.
        scroll.Velocity = new Vector2(-4000f, 0f);
        c.OnEndDrag(data);
        var pages = new List<int>();
        // Runs until the snap selects an item, but for no more than 180 frames (3 s), so a
        // carousel that never settles fails at Single below instead of hanging the run.
        for (var i = 0; i < 180 && c.Items.All(it => !it.isSelected); i++)
        {
            Tick(1);
            pages.Add(((Card)c.Items[0]).Page);
        }

        var selected = c.Items.Single(i => i.isSelected);
        // PageOf takes a positive distance while the content's x is negative, hence the absolute
        // value.
        Assert.Equal(selected.index, c.PageOf(MathF.Abs(content.AnchoredPosition.X)));
        Assert.Equal(-(140f + (320f * selected.index)), content.AnchoredPosition.X, 1);
        Assert.True(selected.index >= 2);
        // A page above 2 must show up among those reported after the release, which proves that
        // cards hear of page changes during the coast and not only at the drag.
        Assert.Contains(pages, p => p > 2);

        c.ScrollToItem(0);
        Assert.True(c.Items[0].isSelected);
        Assert.True(selected.isSelected); // the others keep theirs until a snap decides
        // 0.3 s outlasts the 0.2 set in m_durtingTime, so the content has come to rest at page 0,
        // x -140.
        Seconds(0.3f);
        Assert.Equal(-140f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Rebuilding_the_carousel_leaves_only_the_new_items_in_the_content()
    {
        var c = BuildCarousel(5);
        // The copy keeps the first five items at hand whatever the rebuild does to Items, so they
        // can be checked for destruction afterwards.
        var old = c.Items.ToList();
        c.SetScrollViewItems(new List<string> { "a", "b" });
        Tick(1);
        var content = c.m_ScrollRect!.Content!.Transform;
        Assert.Equal(2, content.ChildCount);
        Assert.All(old, i => Assert.False(i.IsAlive));
        Assert.Equal(new[] { "a", "b" }, c.Items.Select(i => ((Card)i).Shown));
    }

    // A board of four slots 200 px apart under a pixel-aligned main camera; slots carry box colliders.
    private (Board Board, List<Slot> Slots) BuildBoard(params int[] levels)
    {
        var cam = Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        // Half the view height is 480 and the camera is centred on (270, 480), so world x and y
        // equal screen pixels. DragFromTo depends on this when it uses slot positions as pointer
        // positions.
        c.OrthographicSize = 480f;
        c.Transform.Position = new Vector3(270f, 480f, -100f);
        var canvas = Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var boardObj = Create("Board", canvas);
        var board = boardObj.AddComponent<Board>();
        // Items of level 5 count as the top and do not merge further.
        board.MaxIndex = 5;
        // One drag picture is shared by all the slots of the board. It starts hidden and must be
        // hidden again after a drop.
        var move = Create("Move", canvas).AddComponent<Image>();
        move.SceneObject.SetActive(false);
        var slots = new List<Slot>();
        for (var i = 0; i < levels.Length; i++)
        {
            var o = Create("GridItem" + i, boardObj);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(150f, 150f);
            o.Transform.Position = new Vector3(100f + (200f * i), 300f, 0f);
            // Colliders 150 wide at steps of 200 leave gaps of 50, so a pointer on one slot's
            // centre touches that slot alone.
            o.AddComponent<BoxCollider>().Size = new Vector3(150f, 150f, 10f);
            var slot = o.AddComponent<Slot>();
            slot.HostUpgradle = board;
            slot.MoveImg = move;
            slot.SelfImg = Create("Picture", o).AddComponent<Image>();
            if (levels[i] >= 0)
            {
                slot.AddItem(levels[i], "level " + levels[i]);
            }
            else
            {
                slot.IsEmpty = true;
            }

            slots.Add(slot);
        }

        // Slots must be in the board's list in sibling order, since the swap test expects list
        // index and sibling index to change together.
        board.Take(slots);
        Tick(1);
        return (board, slots);
    }

    /// <summary>
    /// Plays a whole drag with one event object whose position is moved between calls. The stop
    /// halfway falls in a gap between slots, for example x 400 on the way from 100 to 700, so the
    /// target has to come from the last position.
    /// </summary>
    private static void DragFromTo(Slot from, Slot to)
    {
        var start = new Vector2(from.Transform.Position.X, from.Transform.Position.Y);
        var end = new Vector2(to.Transform.Position.X, to.Transform.Position.Y);
        var e = new PointerEventData(null) { Position = start };
        from.OnBeginDrag(e);
        e.Position = (start + end) * 0.5f;
        from.OnDrag(e);
        e.Position = end;
        from.OnDrag(e);
        from.OnEndDrag(e);
    }

    [Fact]
    public void Two_items_of_one_level_merge_into_the_next_level_in_the_target()
    {
        var (board, slots) = BuildBoard(2, 2, 0, -1);
        // Starts below the level about to be made, so the rise to 3 is visible: a merge lifts
        // CurrentIndex when it yields a higher level.
        board.CurrentIndex = 1;
        DragFromTo(slots[0], slots[1]);
        Assert.True(slots[0].IsEmpty);
        Assert.Equal(-1, slots[0].Index);
        Assert.False(slots[0].SelfImg!.SceneObject.ActiveSelf);
        Assert.Equal(3, slots[1].Index);
        Assert.Equal(3, board.CurrentIndex);
        // The target slot hears of the merge, with its own grid index; the source is emptied to
        // index -1 and its picture hidden.
        Assert.Equal(new[] { "merged at 1" }, slots[1].Log);
        Assert.False(slots[0].MoveImg!.SceneObject.ActiveSelf);
        Assert.Null(slots[0].Target);
    }

    [Fact]
    public void Dropping_on_another_level_or_an_empty_slot_swaps_the_slots()
    {
        var (board, slots) = BuildBoard(1, 4, 0, -1);
        var a = slots[0];
        var empty = slots[3];
        // Read before the drag, because the swap changes where the slots stand. The dragged item's
        // picture must finish at this spot.
        var emptyAt = empty.Transform.Position;
        DragFromTo(a, empty);
        Assert.Equal(1, a.Index);
        // The slot objects themselves trade places, in the hierarchy and in the board's list,
        // while each keeps its own level. Both slots are told their new index.
        Assert.Equal(3, a.Transform.GetSiblingIndex());
        Assert.Equal(0, empty.Transform.GetSiblingIndex());
        Assert.Equal(new[] { "moved to 3" }, a.Log);
        Assert.Equal(new[] { "moved to 0" }, empty.Log);
        Assert.Same(a, board.MergaItems[3]);
        Assert.Same(empty, board.MergaItems[0]);
        Assert.Equal(emptyAt, a.SelfImg!.Transform.Position);

        var b = slots[1];
        // Levels 4 and 0 differ, so an occupied target leads to a swap just as an empty one does.
        DragFromTo(b, slots[2]);
        Assert.Equal(4, b.Index);
        Assert.Equal(0, slots[2].Index);
        Assert.Equal(2, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Items_at_the_top_level_do_not_merge_and_misses_change_nothing()
    {
        var (board, slots) = BuildBoard(5, 5, 3, 3);
        // Both items are at MaxIndex, so nothing happens: no merge and no swap either, as the
        // unchanged list at the end confirms.
        DragFromTo(slots[0], slots[1]);
        Assert.Equal(5, slots[0].Index);
        Assert.Equal(5, slots[1].Index);
        Assert.Equal(0, board.CurrentIndex);

        var e = new PointerEventData(null) { Position = new Vector2(100f, 300f) };
        slots[0].OnBeginDrag(e);
        // The slots cover y 225 to 375, so a release at y 800 hits none of them.
        e.Position = new Vector2(100f, 800f);
        slots[0].OnDrag(e);
        slots[0].OnEndDrag(e);
        Assert.Equal(5, slots[0].Index);
        Assert.Empty(slots[0].Log);

        // An empty slot does not drag at all.
        var (_, others) = BuildBoard(-1, 2);
        DragFromTo(others[0], others[1]);
        Assert.Equal(2, others[1].Index);
        Assert.True(others[0].IsEmpty);

        // An index outside the four slots, or two equal indexes, must leave the list as it was and
        // not throw.
        board.ExchangeIndexFromDataList(0, 9);
        board.ExchangeIndexFromDataList(-1, 0);
        board.ExchangeIndexFromDataList(1, 1);
        Assert.Equal(slots, board.MergaItems);
    }

    [Fact]
    public void Goods_cells_compare_by_bag_and_id_and_drag_goods_over_their_plane()
    {
        var cam = Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.Transform.Position = new Vector3(0f, 10f, 0f);
        // The camera looks straight down, where the usual up vector (Y) would be parallel to the
        // view direction, so Z is given as up.
        c.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);

        var a = Create("A").AddComponent<GoodsGrid>();
        var b = Create("B").AddComponent<GoodsGrid>();
        a.BagType = b.BagType = 2;
        a.Id = b.Id = 7;
        // Equality is by value here: two separate components count as equal when BagType and Id
        // both match.
        Assert.True(a == b);
        b.Id = 8;
        Assert.True(a != b);
        // The cast selects the GoodsGrid operator, which has to cope with null on either side.
        Assert.True((GoodsGrid?)null == null);
        Assert.False(a == null);

        a.Transform.Position = new Vector3(1f, 0f, 1f);
        a.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);   // forward points up: the plane is the ground
        // The offset is in the grid's own axes. With forward turned up, 0.5 along local z becomes
        // 0.5 of height, so GetPos gives y 0.5.
        a.CenterOffset = new Vector3(0f, 0f, 0.5f);
        a.Normal = GoodsGrid.NormalType.Formard;
        var goods = new Goods();
        a.Goods = goods;
        Assert.Same(a, goods.Grid);
        Assert.Equal(a.GetPos(), goods.Position);
        Assert.Equal(1f, a.GetPos().X, 3);
        Assert.Equal(0.5f, a.GetPos().Y, 3);
        // Clearing the record first shows that assigning the same goods again makes no call at
        // all.
        goods.Calls.Clear();
        a.Goods = goods;
        Assert.Empty(goods.Calls);

        // Projects a point at height 0.5, the height of the grid's plane, so the ray back through
        // that pixel meets the plane at the same point. A point at another height would come back
        // shifted.
        var screen = c.WorldToScreenPoint(new Vector3(3f, 0.5f, -2f));
        var e = new PointerEventData(null) { Position = new Vector2(screen.X, screen.Y) };
        a.OnBeginDrag(e);
        Assert.Equal("begin", goods.Calls[0]);
        Assert.True(Vector3.Distance(new Vector3(3f, 0.5f, -2f), goods.Position) < 0.01f);
        e.PointerCurrentRaycast = new RaycastResult { SceneObject = b.SceneObject };
        a.OnEndDrag(e);
        Assert.Same(b, goods.DroppedOn);
        // The camera's object has no GoodsGrid, so the drop reports a null target in place of b.
        e.PointerCurrentRaycast = new RaycastResult { SceneObject = cam };
        a.OnEndDrag(e);
        Assert.Null(goods.DroppedOn);

        // With Drag off, OnDrag does nothing, yet a click still gets through. It reports False
        // even though the event says a drag is under way.
        a.Drag = false;
        goods.Calls.Clear();
        a.OnDrag(e);
        e.Dragging = true;
        a.OnPointerClick(e);
        Assert.Equal(new[] { "click False" }, goods.Calls);
    }

    /// <summary>
    /// Keeps the indexes in the order they were reported, so a missing, extra or repeated report
    /// shows up.
    /// </summary>
    private sealed class DiagonalList : ScrollRandomList
    {
        public List<int> Reached { get; } = new();

        public override void SelectdToIndex(int index) => Reached.Add(index);
    }

    private sealed class Card : ScrollViewItem<string>
    {
        public string Shown { get; private set; } = string.Empty;

        /// <summary>
        /// Starts at -1, which is no page, so a report of page 0 can be told from no report.
        /// </summary>
        public int Page { get; private set; } = -1;

        public override void UpdataThisRenderItem(string data) => Shown = data;

        public override void UpdataItemIndex(int index) => Page = index;

        public override void SelectedThisItem()
        {
        }

        public override void UnSelectedThisItem()
        {
        }
    }

    /// <summary>
    /// Fixes the item data to string, which gives AddComponent a concrete type to create.
    /// </summary>
    private sealed class Carousel : ScrollViewControllr<string>
    {
    }

    private sealed class Board : UIMergaMgr<string>
    {
        /// <summary>
        /// Fills the base class's list directly with slots made by the test; InitMergaGrids stays
        /// empty for that reason.
        /// </summary>
        public void Take(List<Slot> slots) => mergaItems.AddRange(slots);

        public override void InitMergaGrids(List<string> dataTypes)
        {
        }
    }

    private sealed class Slot : UIMergaItemBase<string>
    {
        /// <summary>
        /// Holds merges and moves in one list, so comparing it whole also proves that no other
        /// notice of either kind came.
        /// </summary>
        public List<string> Log { get; } = new();

        public override void ApplyItemView(int index, string data)
        {
        }

        public override void ApplyItemMergeSuccessView(int gridIndex) => Log.Add("merged at " + gridIndex);

        public override void ApplyItemOnBeginDrag()
        {
        }

        public override void ApplyItemOnDraged()
        {
        }

        public override void OnGridIndexChanged(int gridIndex) => Log.Add("moved to " + gridIndex);
    }

    private sealed class Goods : IGoosForGrid
    {
        /// <summary>
        /// Drops are not listed here; they only set DroppedOn, which is overwritten by each drop.
        /// </summary>
        public List<string> Calls { get; } = new();

        public Vector3 Position { get; private set; }

        public GoodsGrid? Grid { get; private set; }

        public GoodsGrid? DroppedOn { get; private set; }

        public void SetPositionByGrid(Vector3 pos)
        {
            Position = pos;
            Calls.Add("pos");
        }

        public void SetGoodsGrid(GoodsGrid gg) => Grid = gg;

        public void OnGridClick(bool draging) => Calls.Add("click " + draging);

        public void OnBeginDrag(GoodsGrid grid) => Calls.Add("begin");

        public void OnEndDrag(GoodsGrid self, GoodsGrid? target) => DroppedOn = target;
    }
}

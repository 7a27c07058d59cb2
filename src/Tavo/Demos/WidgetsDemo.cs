/*
 * Builds a six-page gallery in code and shows one page at a time. Start loads the sprites, sets up
 * two cameras and a canvas, then calls one Build method per page; TabBar switches pages together
 * with their 3D objects and remembers the choice. The private helpers make the rectangles, boxes,
 * labels and buttons that the pages share. The nested classes adapt the framework's widgets: some
 * override the hooks of a base list, carousel or merge board, others drive a page each frame. Much
 * of the wiring is by delegate, because components are added first and configured afterwards.
 */
using System.Globalization;
using System.Numerics;
using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Storage;
using Tavo.Engine.Timing;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using Rng = Tavo.Engine.Timing.Rng;

namespace Tavo.Demos;

/// <summary>
/// A gallery of the framework's widgets, one page per family behind on-screen tabs: toasts, flying
/// coins, sprite and rolling numbers with a progress bar and a HUD label, the diagonal list and the
/// paged carousel, a playable merge board, and draggable grid goods.
/// </summary>
public sealed class WidgetsDemo : IDemo
{
    public const string TabKey = "WidgetsDemo_Tab";

    /// <summary>
    /// The order is a contract: an index here is also the index into the pages, the world roots and
    /// the tab buttons, and the number stored under TabKey. Moving a name means moving its page in
    /// Start too.
    /// </summary>
    public static readonly string[] Tabs = { "Toasts", "Coins", "Numbers", "Lists", "Merge", "Goods" };

    private static readonly Color Ink = new(0.2f, 0.18f, 0.32f, 1f);
    private static readonly Color Cream = new(1f, 0.98f, 0.94f, 1f);
    private static readonly Color Lilac = new(0.62f, 0.52f, 0.95f, 1f);
    private static readonly Color Mint = new(0.4f, 0.82f, 0.66f, 1f);
    private static readonly Color Peach = new(1f, 0.66f, 0.5f, 1f);
    private static readonly Color Sky = new(0.45f, 0.72f, 1f, 1f);

    /// <summary>
    /// Box and Button read this while the pages are being built, so Start has to load the sprites
    /// before it calls any Build method.
    /// </summary>
    private Sprite? _panel;
    private Sprite?[] _digits = Array.Empty<Sprite?>();
    private Sprite?[] _levels = Array.Empty<Sprite?>();
    private Sprite? _coin;
    private Sprite? _slot;

    public string Name => "widgets";

    public string Description => "widget gallery: toasts, flying coins, numbers and HUD, lists and carousel, merge board, grid goods";

    public void Start(GameSession session)
    {
        _panel = Resources.Load<Sprite>("Game/Widgets/panel");
        _coin = Resources.Load<Sprite>("Game/Widgets/coin");
        _slot = Resources.Load<Sprite>("Game/Widgets/slot");
        // The position in the array is the digit itself, which Font relies on when it maps "0" to
        // "9" to sprites.
        _digits = Enumerable.Range(0, 10).Select(i => Resources.Load<Sprite>("Game/Widgets/digit_" + i)).ToArray();
        _levels = Enumerable.Range(0, 6).Select(i => Resources.Load<Sprite>("Game/Widgets/level_" + i)).ToArray();

        // The 3D view (HUD target, goods) and a camera whose world is the screen's pixels: the coins,
        // the HUD labels and the merge slots' ray casts work in it.
        var world = new SceneObject("World Camera").AddComponent<Camera>();
        world.FieldOfView = 50f;
        world.BackgroundColor = new Color(0.93f, 0.9f, 1f);
        world.Transform.Position = new Vector3(0f, 7f, -7.5f);
        world.Transform.LookAt(new Vector3(0f, 0f, -0.6f));
        // Lets pointer events from this camera's view reach colliders in the 3D scene, which is
        // how the goods cells can be dragged.
        world.SceneObject.AddComponent<PhysicsRaycaster>();
        var pixel = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        pixel.Orthographic = true;
        pixel.ClearFlags = CameraClearFlags.Nothing;
        // With nothing culled in and nothing cleared, this camera adds nothing to the picture and
        // leaves the world camera's image in place. It serves only to convert coordinates.
        pixel.CullingMask = 0;
        pixel.Depth = 1f;
        pixel.SceneObject.AddComponent<PixelCamera>();
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        light.AddComponent<Light>().Intensity = 0.45f;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The offsets and sizes of the pages below are laid out for this 540 by 960 reference.
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var main = Stretch(canvas, "Main");

        var pages = new SceneObject[Tabs.Length];
        // Only the Numbers and Goods pages have 3D objects; the other entries stay null and TabBar
        // skips them.
        var worldRoots = new SceneObject?[Tabs.Length];
        var toastsPage = Stretch(main, "ToastsPage");
        // Hangs on the canvas beside Main, not on the page, so toasts already showing are not
        // hidden when the tab changes. Being added after Main, it also comes later among the
        // canvas's children.
        var toasts = Stretch(canvas, "UISimpleMsg").AddComponent<UISimpleMsg>();
        toasts.preSimpleMsg = Resources.Load<Template>("Game/Widgets/SimpleMsg");
        BuildToasts(toastsPage, toasts);
        pages[0] = toastsPage;
        pages[1] = BuildCoins(Stretch(main, "CoinsPage"), pixel);
        pages[2] = BuildNumbers(Stretch(main, "NumbersPage"), world, pixel, out worldRoots[2]);
        pages[3] = BuildLists(Stretch(main, "ListsPage"));
        pages[4] = BuildMerge(Stretch(main, "MergePage"));
        pages[5] = BuildGoods(Stretch(main, "GoodsPage"), out worldRoots[5]);

        var tabs = new SceneObject("Tabs").AddComponent<TabBar>();
        // Show walks both arrays with one index, so they must have equal length and be set before
        // the first call to it.
        tabs.Pages = pages;
        tabs.WorldRoots = worldRoots;
        var bar = Box(main, "TabBar", new Vector2(0, -58), new Vector2(540, 116), Ink, top: true);
        for (var i = 0; i < Tabs.Length; i++)
        {
            // A for loop has one variable shared by all closures. Without this copy each button
            // would call Show(6), the value after the loop.
            var index = i;
            // Three tabs to a row, in two rows: index 4 lands at x = 0, y = -28.
            var x = -180 + (i % 3 * 180);
            var y = i < 3 ? 28 : -28;
            // Buttons are added in tab order because Show lights the button by index.
            tabs.Buttons.Add(Button(bar, Tabs[i], new Vector2(x, y), new Vector2(170, 50), Lilac, () => tabs.Show(index)).GetComponent<Image>()!);
        }

        // The gallery reopens on the page it was left on.
        var last = Prefs.GetInt(TabKey, 0);
        // A stored number outside the tabs, such as -1 or 9, falls back to the first page.
        tabs.Show(last >= 0 && last < Tabs.Length ? last : 0);
    }

    private void BuildToasts(SceneObject page, UISimpleMsg toasts)
    {
        Label(page, "Toasts", new Vector2(0, -160), 40, Ink, top: true);
        Label(page, "Each text shows at most its limit at once;\ncopies leave oldest first.", new Vector2(0, -220), 22, Ink, top: true, height: 70);
        // Captured by the click handler, so it lives on between clicks and the texts read "Level 1
        // cleared", "Level 2 cleared" and so on. Each is a different text and so counts against
        // its own limit.
        var n = 0;
        Button(page, "Rising toast (limit 1)", new Vector2(0, 170), new Vector2(400, 70), Sky, () => toasts.ShowSimpleMsg("Saved!", 30, 260f, 1.6f));
        // The random part spreads the copies, which may be on screen together, so that they do not
        // all rise by the same amount.
        Button(page, "Rising toast (limit 3)", new Vector2(0, 80), new Vector2(400, 70), Sky, () => toasts.ShowSimpleMsg("+50 gold", 30, 200f + (Rng.Value * 120f), 2.2f, 3));
        Button(page, "Pulse with tinted box", new Vector2(0, -10), new Vector2(400, 70), Mint, () =>
            toasts.ShowSimpleMsgAinmainTwo("Level " + (++n).ToString(CultureInfo.InvariantCulture) + " cleared", 34, new Color(0.36f, 0.72f, 0.5f, 0.95f), 0f, 120f, 2));
        Button(page, "Pulse coloured text", new Vector2(0, -100), new Vector2(400, 70), Peach, () => toasts.ShowSimpleMsgAinmainTwo("Combo x3!", 44, new Color(1f, 0.85f, 0.3f), 220f));
        Button(page, "Slide in", new Vector2(0, -190), new Vector2(400, 70), Lilac, () => toasts.ShowSimpleMsgAinmainThree("New record", 36, new Color(0.8f, 0.95f, 1f), 300f));
    }

    private SceneObject BuildCoins(SceneObject page, Camera pixel)
    {
        Label(page, "Flying coins", new Vector2(0, -160), 40, Ink, top: true);
        Label(page, "Coins burst, then fly one after another\nto the counter, which rolls up.", new Vector2(0, -220), 22, Ink, top: true, height: 70);
        var counterBox = Box(page, "Counter", new Vector2(0, -320), new Vector2(320, 84), Cream, top: true);
        var icon = Rect(counterBox, "Coin", new Vector2(-115, 0), new Vector2(60, 60));
        icon.AddComponent<Image>().Sprite = _coin;
        var number = NumberX(counterBox, new Vector2(120, 0), UINumberX.AlignType.rihgt, 36f);
        // Has to match the starting value of total below, which the first roll counts up from.
        number.Value = 120;
        var gun = counterBox.AddComponent<UINumGun>();
        gun.num = number;

        var fly = Stretch(page, "FlyGold").AddComponent<FlyGold>();
        fly.m_Camera = pixel;
        fly.range = new Rect(-140f, -90f, 280f, 220f);
        fly.time = 0.35f;
        fly.posAc = EaseCurve.EaseInOut();
        // Zero at both ends, so the first leg of the flight has no sideways offset.
        fly.offsetAc = EaseCurve.Linear(0f, 0f, 1f, 0f);
        fly.time1 = 0.55f;
        fly.posAc1 = new EaseCurve(new EaseKey(0f, 0f, 0f, 0.4f), new EaseKey(1f, 1f, 2.2f, 0f));
        // The offset grows to 0.22 halfway and returns to 0 at the end, so the path bows out but
        // still finishes on the counter. The position curve above starts gently and is steepest at
        // its end, so coins speed up as they arrive.
        fly.offsetAc1 = new EaseCurve(new EaseKey(0f, 0f, 0f, 0.8f), new EaseKey(0.5f, 0.22f), new EaseKey(1f, 0f, -0.8f, 0f));
        // The amount owed, kept apart from the number on display, which may still be rolling. If a
        // burst comes while 170 is shown on the way to 240, the next roll runs from 170 to 360 and
        // no coins are lost.
        var total = 120;
        // No handler is passed because Burst needs this button's position; it is attached further
        // down, once Burst exists.
        var button = Button(page, "Collect 12 coins", new Vector2(0, -280), new Vector2(360, 84), Peach, null);
        // Moves the coins after the counter and the button among the page's children, so they fly
        // in front.
        fly.Transform.SetAsLastSibling();
        void Burst()
        {
            var from = ScreenOf(button.Transform);
            var to = ScreenOf(icon.Transform);
            FlyGold.Play(new Vector3(from, 0f), new Vector3(to, 0f), 12, FlyGold.ItemType.jin_gold);
            // Twelve coins add 120, ten for each. SetData only prepares the roll here.
            gun.SetData((int)number.Value, total += 120, 1.4f);
            // Starts the roll after both legs of a flight, 0.35 + 0.55 = 0.9 s, about when the
            // first coin lands.
            CompBehavierEx.Wait(gun, fly.time + fly.time1, gun.GunDong);
        }

        button.GetComponent<Button>()!.OnClick.AddListener(Burst);
        page.AddComponent<Welcome>().Burst = Burst;
        return page;
    }

    private SceneObject BuildNumbers(SceneObject page, Camera world, Camera pixel, out SceneObject? worldRoot)
    {
        Label(page, "Numbers, progress, HUD", new Vector2(0, -160), 40, Ink, top: true);
        var scoreBox = Box(page, "ScoreBox", new Vector2(0, -250), new Vector2(420, 90), Cream, top: true);
        Label(scoreBox, "Score", new Vector2(-150, 0), 26, Ink, width: 110);
        var score = scoreBox.AddComponent<UINumber>();
        score.font = Font(scoreBox);
        score.align = UINumber.AlignType.rihgt;
        score.showZreo = true;
        // Six images, one per digit, added left to right: x runs from -60 in steps of 42 to 150.
        for (var i = 0; i < 6; i++)
        {
            var slot = Rect(scoreBox, "Digit" + i, new Vector2(-60 + (i * 42), 0), new Vector2(40, 56));
            score.numbers.Add(slot.AddComponent<Image>());
        }

        var rollBox = Box(page, "RollBox", new Vector2(0, -360), new Vector2(420, 90), Cream, top: true);
        Label(rollBox, "Roll", new Vector2(-150, 0), 26, Ink, width: 110);
        var rolling = NumberX(rollBox, new Vector2(60, 0), UINumberX.AlignType.center, 40f);
        var gun = rollBox.AddComponent<UINumGun>();
        gun.num = rolling;
        gun.SetData(0, 0, 1.2f);

        var barBack = Box(page, "Bar", new Vector2(0, -460), new Vector2(420, 44), new Color(0.85f, 0.82f, 0.95f), top: true);
        var fill = Rect(barBack, "Fill", Vector2.Zero, new Vector2(408, 32)).AddComponent<Image>();
        fill.Color = Mint;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var barText = Label(barBack, "0%", Vector2.Zero, 24, Ink);
        var bar = barBack.AddComponent<ProgressBar>();
        bar._value = fill;
        bar._num = barText;

        Button(page, "Roll to a new number", new Vector2(0, -540), new Vector2(360, 64), Sky, () =>
        {
            // Starting from the value on display avoids a jump when the button is pressed in the
            // middle of a roll.
            gun.SetData((int)rolling.Value, Rng.Range(0, 100000));
            gun.GunDong();
        }, top: true);

        // A ball runs to and fro in the 3D view; its label is a UI object kept over it by the HUD manager.
        worldRoot = new SceneObject("NumbersWorld");
        var ball = new SceneObject("Ball");
        ball.Transform.SetParent(worldRoot.Transform, false);
        ball.Transform.LocalScale = new Vector3(0.5f);
        ball.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ball", Peach);
        var anchor = new SceneObject("LabelAnchor");
        anchor.Transform.SetParent(ball.Transform, false);
        // The ball is scaled by 0.5 and its children with it, so this 1.5 is 0.75 world units
        // above the ball's centre.
        anchor.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(worldRoot.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.05f, -3.3f);
        // The top is at height 0. The ball's centre moves between -1.4 and 1.4 and its radius is
        // 0.25, so it reaches 1.65 and stays within the half width of 1.7.
        ground.Transform.LocalScale = new Vector3(3.4f, 0.1f, 1f);
        ground.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground", new Color(0.55f, 0.78f, 0.62f));
        var tag = Box(page, "BallLabel", Vector2.Zero, new Vector2(120, 44), Ink);
        Label(tag, "Bouncy", Vector2.Zero, 22, Cream);
        var driver = page.AddComponent<NumbersDriver>();
        driver.Score = score;
        driver.Bar = bar;
        driver.Ball = ball.Transform;
        // Passed as a delegate so that HUDMgr.Instance is first used in NumbersDriver.Start, not
        // while the page is still being built.
        driver.Setup = () => HUDMgr.Instance.Add("ball", world, anchor.Transform, pixel, tag.Transform);
        return page;
    }

    private SceneObject BuildLists(SceneObject page)
    {
        Label(page, "Lists", new Vector2(0, -160), 40, Ink, top: true);

        // The diagonal list: each step moves the content so the chosen cell comes to the origin.
        var listArea = Rect(page, "Diagonal", new Vector2(170, 60), new Vector2(10, 10));
        var content = Rect(listArea, "Content", Vector2.Zero, new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var list = listArea.AddComponent<DiagonalList>();
        list.content = content;
        list.type = ScrollRandomList.AxisType.H;
        list.Spaceing = new Vector2(90f, 45f);
        list.CellSize = new Vector2(84f, 84f);
        list.time = 0.35f;
        // One entry per cell of the loop below. DiagonalList.Next stops at the last index of this
        // array.
        list.Datas = new RectTransform?[5];
        for (var i = 0; i < 5; i++)
        {
            var cell = Box(content.SceneObject, "Cell" + i, Vector2.Zero, new Vector2(100, 100), i % 2 == 0 ? Sky : Lilac);
            Label(cell, (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, 40, Cream);
            list.Datas[i] = cell.GetComponent<RectTransform>();
        }

        list.Reached = Label(page, "Reached cell 1", new Vector2(0, -215), 24, Ink, top: true);
        Button(page, "Next cell", new Vector2(-120, -60), new Vector2(220, 60), Sky, list.Next);
        Button(page, "Previous", new Vector2(120, -60), new Vector2(220, 60), Lilac, list.Previous);

        // The paged carousel: drag sideways; it coasts, snaps to a page and marks that card.
        var view = Rect(page, "Carousel", new Vector2(0, -250), new Vector2(540, 260));
        var viewRect = view.GetComponent<RectTransform>()!;
        var scroll = view.AddComponent<ScrollRect>();
        // Box and Label switch ray casts off, so without this the cards would give a drag nothing
        // to land on.
        view.AddComponent<Empty4Raycast>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Unrestricted;
        var track = Rect(view, "Content", Vector2.Zero, new Vector2(10, 260)).GetComponent<RectTransform>()!;
        // Puts the pivot on the left edge; Carousel.Fill computes the track's position on that
        // basis.
        track.Pivot = new Vector2(0f, 0.5f);
        var layout = track.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Cards are 300 wide, so with this gap a new one starts every 324 units.
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        scroll.Content = track;
        scroll.Viewport = viewRect;
        var template = Box(view, "CardTemplate", Vector2.Zero, new Vector2(300, 240), Cream);
        // Card.Find looks these two children up by name, so the names "Title" and "Page" must stay
        // the same in both places.
        Label(template, "", new Vector2(0, 40), 40, Ink).SceneObject.Name = "Title";
        Label(template, "", new Vector2(0, -60), 22, Ink, height: 60).SceneObject.Name = "Page";
        template.AddComponent<Card>();
        // The template is there to be copied, so it stays hidden. It gets its Card component
        // first, so the copies carry one too.
        template.SetActive(false);
        var carousel = view.AddComponent<Carousel>();
        carousel.m_ScrollRect = scroll;
        carousel.m_itemRendererPrefab = template;
        carousel.m_durtingTime = 0.35f;
        carousel.m_MaxVelocity = 250f;
        carousel.Track = track;
        Button(page, "Rebuild with 3 cards", new Vector2(-135, 0), new Vector2(250, 56), Mint, () => carousel.Fill(3), bottom: 40);
        Button(page, "Rebuild with 6 cards", new Vector2(135, 0), new Vector2(250, 56), Peach, () => carousel.Fill(6), bottom: 40);
        return page;
    }

    private SceneObject BuildMerge(SceneObject page)
    {
        Label(page, "Merge board", new Vector2(0, -160), 40, Ink, top: true);
        Label(page, "Drag a gem onto an equal one to merge it;\nonto another level or an empty slot to swap.", new Vector2(0, -220), 22, Ink, top: true, height: 70);
        var highest = Label(page, "Highest level: 1", new Vector2(0, -290), 26, Ink, top: true);
        var boardObj = Rect(page, "Board", new Vector2(0, -60), new Vector2(480, 480));
        var board = boardObj.AddComponent<Board>();
        // The last index into the six level sprites, which are numbered from 0.
        board.MaxIndex = 5;
        board.mergeDatas = _levels.Where(s => s is not null).Select(s => s!).ToArray();
        board.Highest = highest;
        // One picture shared by all slots for the gem being dragged. It takes no ray casts, or it
        // would cover the slot under the finger.
        var move = Rect(page, "MoveImg", Vector2.Zero, new Vector2(110, 110)).AddComponent<Image>();
        move.RaycastTarget = false;
        move.SceneObject.SetActive(false);
        // Run by Board.InitMergaGrids while the board has no slots, so the sixteen are made once
        // and reused for each new board.
        board.Make = () =>
        {
            for (var i = 0; i < 16; i++)
            {
                // Slot i is created at cell i, so a slot's place in the board's list matches its
                // place on screen at the start.
                var slotObj = Rect(boardObj, "GridItem" + i, Board.Cell(i), new Vector2(112, 112));
                var back = slotObj.AddComponent<Image>();
                back.Sprite = _slot;
                // The same size as the slot's rectangle. Cells are 120 apart, so neighbouring
                // colliders leave a gap of 8 and never overlap.
                slotObj.AddComponent<BoxCollider>().Size = new Vector3(112f, 112f, 4f);
                var slot = slotObj.AddComponent<Slot>();
                slot.HostUpgradle = board;
                slot.MoveImg = move;
                // A child of its own, so the gem can glide and pulse while the slot behind it
                // stays in its cell.
                var picture = Rect(slotObj, "Picture", Vector2.Zero, new Vector2(96, 96)).AddComponent<Image>();
                picture.RaycastTarget = false;
                slot.SelfImg = picture;
                slot.IsEmpty = true;
                board.Add(slot);
            }
        };
        move.Transform.SetAsLastSibling();
        Button(page, "Add a gem", new Vector2(-135, 0), new Vector2(250, 60), Mint, board.Spawn, bottom: 110);
        Button(page, "New board", new Vector2(135, 0), new Vector2(250, 60), Peach, () => board.InitMergaGrids(new List<Sprite>()), bottom: 110);
        return page;
    }

    private SceneObject BuildGoods(SceneObject page, out SceneObject? worldRoot)
    {
        Label(page, "Grid goods", new Vector2(0, -160), 40, Ink, top: true);
        Label(page, "Drag a crate over the ground to another cell:\nan empty cell takes it, a full one swaps.", new Vector2(0, -220), 22, Ink, top: true, height: 70);
        worldRoot = new SceneObject("GoodsWorld");
        var colors = new[] { Peach, Sky, Mint, Lilac };
        var id = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var cell = new SceneObject("Cell" + id);
                cell.Transform.SetParent(worldRoot.Transform, false);
                // Centres the nine cells on x = 0, with row 0 farthest from the camera: row 0,
                // column 0 is at (-1.3, 0, 0.7), and row 2 has z = -1.9.
                cell.Transform.Position = new Vector3((col - 1) * 1.3f, 0f, ((1 - row) * 1.3f) - 0.6f);
                // Tips the cell so that its forward axis points up. The tile's z thickness
                // therefore becomes its height, and the CenterOffset of 0.3 along z raises goods
                // off the ground.
                cell.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
                var tile = new SceneObject("Tile");
                tile.Transform.SetParent(cell.Transform, false);
                tile.Transform.LocalScale = new Vector3(1.18f, 1.18f, 0.08f);
                tile.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                tile.AddComponent<MeshRenderer>().SharedMaterial = new Material("Tile", (row + col) % 2 == 0 ? new Color(0.95f, 0.82f, 0.62f) : new Color(0.78f, 0.72f, 0.95f));
                cell.AddComponent<BoxCollider>().Size = new Vector3(1.18f, 1.18f, 0.1f);
                var grid = cell.AddComponent<GoodsGrid>();
                grid.Id = id;
                grid.BagType = 1;
                grid.Normal = GoodsGrid.NormalType.Formard;
                grid.CenterOffset = new Vector3(0f, 0f, 0.3f);
                // Fills cells 0, 2, 4, 5, 6 and 8 and leaves 1, 3 and 7 empty, so both a plain
                // move and a swap can be tried.
                if (id % 2 == 0 || id == 5)
                {
                    var crate = new SceneObject("Crate" + id);
                    // Parented to the root, not to the cell, so the cell's rotation does not turn
                    // the crate and it can change cells without changing parent.
                    crate.Transform.SetParent(worldRoot.Transform, false);
                    crate.Transform.LocalScale = new Vector3(0.62f);
                    crate.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                    crate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Crate", colors[id % colors.Length]);
                    // Nothing else in this method positions the crate, so the cell has to do it
                    // when it receives its goods. That is why the cell's normal and offset are set
                    // beforehand.
                    grid.Goods = crate.AddComponent<Crate>();
                }

                id++;
            }
        }

        return page;
    }

    private NumFont Font(SceneObject host)
    {
        // Reuses a font already on the object, so calling this twice for one host does not add a
        // second component.
        var font = host.GetComponent<NumFont>() ?? host.AddComponent<NumFont>();
        for (var i = 0; i < _digits.Length; i++)
        {
            font.SetSprite(i.ToString(CultureInfo.InvariantCulture), _digits[i]);
        }

        return font;
    }

    private UINumberX NumberX(SceneObject parent, Vector2 at, UINumberX.AlignType align, float space)
    {
        var o = Rect(parent, "Number", at, new Vector2(10, 10));
        var n = o.AddComponent<UINumberX>();
        n.font = Font(o);
        n.align = align;
        n.space = space;
        return n;
    }

    /// <summary>
    /// For objects on the canvas x and y are screen pixels, which are also the pixel camera's world
    /// units, so the coins can use them unchanged.
    /// </summary>
    private static Vector2 ScreenOf(Transform t) => new(t.Position.X, t.Position.Y);

    private static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // Anchors on opposite corners with a zero size delta keep the object as large as its
        // parent, even when the parent is resized.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    private static SceneObject Rect(SceneObject parent, string name, Vector2 at, Vector2 size, bool top = false, bool right = false, float bottom = -1f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        var ax = right ? 1f : 0.5f;
        // A negative bottom means "not set", so 0 is still a valid distance. With top, y counts
        // down from the upper edge: -160 is 160 below it.
        var ay = top ? 1f : bottom >= 0f ? 0f : 0.5f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.SizeDelta = size;
        // When bottom is given it replaces at.Y. Thus (-135, 0) with bottom 110 sits 110 above the
        // lower edge.
        rt.AnchoredPosition = bottom >= 0f ? new Vector2(at.X, bottom) : at;
        return o;
    }

    private SceneObject Box(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, bool top = false, bool right = false)
    {
        var o = Rect(parent, name, at, size, top, right);
        var image = o.AddComponent<Image>();
        image.Sprite = _panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        // Boxes are decoration: a click or drag passes through to what lies behind. Sliced drawing
        // keeps the panel's corners in shape at any size.
        image.RaycastTarget = false;
        return o;
    }

    private static Text Label(SceneObject parent, string text, Vector2 at, int size, Color color, bool top = false, float width = 500f, float height = 50f)
    {
        var o = Rect(parent, "Label", at, new Vector2(width, height), top);
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        // Leaves the hit to the object behind, so a button is still pressed when the finger is on
        // its text.
        t.RaycastTarget = false;
        return t;
    }

    private SceneObject Button(SceneObject parent, string text, Vector2 at, Vector2 size, Color color, Action? onClick, bool top = false, float bottom = -1f)
    {
        var o = Rect(parent, text, at, size, top, bottom: bottom);
        // Unlike Box, this leaves ray casts alone, since the picture is the area that takes the
        // click.
        var image = o.AddComponent<Image>();
        image.Sprite = _panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var b = o.AddComponent<Button>();
        if (onClick is not null)
        {
            b.OnClick.AddListener(() => onClick());
        }

        var label = Label(o, text, Vector2.Zero, 24, Cream, width: size.X - 16f, height: size.Y);
        // Overrides the 24 passed above: buttons lower than 56, such as the 50-high tabs, get 22,
        // the others 26.
        label.FontSize = size.Y < 56f ? 22 : 26;
        return o;
    }

    /// <summary>Keeps the pixel camera's world equal to the screen's pixels whatever the window size.</summary>
    private sealed class PixelCamera : Behaviour
    {
        private Camera? _camera;

        protected override void Awake()
        {
            _camera = GetComponent<Camera>();
            // Sets the view at once, so code that converts coordinates before the first LateUpdate
            // already gets pixel values.
            LateUpdate();
        }

        protected override void LateUpdate()
        {
            if (_camera is null)
            {
                return;
            }

            // The orthographic size is half the visible height, so one world unit equals one
            // pixel. A 540 by 960 window gives size 480 and centre (270, 480), which covers (0, 0)
            // to (540, 960). The minimum of 1 keeps the size positive when the window height is 0.
            _camera.OrthographicSize = MathF.Max(1f, Screen.Height * 0.5f);
            Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, -100f);
        }
    }

    /// <summary>Shows one page (and its 3D objects) at a time; the active tab is lit.</summary>
    private sealed class TabBar : Behaviour
    {
        public SceneObject[] Pages { get; set; } = Array.Empty<SceneObject>();

        public SceneObject?[] WorldRoots { get; set; } = Array.Empty<SceneObject?>();

        public List<Image> Buttons { get; } = new();

        /// <summary>
        /// It is -1 until the first Show.
        /// </summary>
        public int Current { get; private set; } = -1;

        /// <summary>
        /// Expects an index within Pages; Start checks the stored one before calling. An index
        /// outside would hide all the pages and still be saved.
        /// </summary>
        public void Show(int index)
        {
            Current = index;
            for (var i = 0; i < Pages.Length; i++)
            {
                Pages[i].SetActive(i == index);
                WorldRoots[i]?.SetActive(i == index);
                if (i < Buttons.Count)
                {
                    Buttons[i].Color = i == index ? Peach : Lilac;
                }
            }

            // Clears coins still in flight from the page being left. The Coins page's own greeting
            // is not affected, as it waits half a second after the page is enabled.
            FlyGold.ReleaseAll();
            Prefs.SetInt(TabKey, index);
        }
    }

    /// <summary>Greets the coins page with one burst shortly after it opens.</summary>
    private sealed class Welcome : Behaviour
    {
        public Action? Burst { get; set; }

        /// <summary>
        /// Runs each time the page is switched on, not just once. Burst is read when the wait ends,
        /// so it may be assigned after this component has been enabled.
        /// </summary>
        protected override void OnEnable() => CompBehavierEx.Wait(this, 0.5f, () => Burst?.Invoke());
    }

    /// <summary>
    /// Feeds the Numbers page from the clock. It sits on the page itself, so score, bar and ball
    /// stand still while another tab is shown.
    /// </summary>
    private sealed class NumbersDriver : Behaviour
    {
        private float _next;
        private long _score;

        public UINumber? Score { get; set; }

        public ProgressBar? Bar { get; set; }

        public Transform? Ball { get; set; }

        public Action? Setup { get; set; }

        protected override void Start()
        {
            Setup?.Invoke();
            if (Score is not null)
            {
                Score.Value = 0;
            }
        }

        protected override void Update()
        {
            var t = Time.Now;
            if (Score is not null && t >= _next)
            {
                // Counts from now, not from the previous due time, so a long frame leads to one
                // step and not to several at once. The score grows about four times a second at
                // most.
                _next = t + 0.25f;
                _score += Rng.Range(1, 40);
                Score.Value = _score;
            }

            // The cosine makes a smooth sweep: 0 at t = 0, 100 at about 3.5 s, and back to 0 at
            // about 7 s.
            if (Bar is not null)
            {
                // Whole percents only, so the bar's text changes a hundred times per sweep, not every frame.
                var percent = (int)MathF.Round((0.5f - (0.5f * MathF.Cos(t * 0.9f))) * 100f);
                var p = percent / 100f;
                // An exact comparison works because p comes from a whole percent: the same percent
                // always gives the same float.
                if (p != Bar.Progress)
                {
                    Bar.Progress = p;
                    Bar.SetText(Percent(percent));
                }
            }

            if (Ball is not null)
            {
                // The absolute value turns the sine into bounces: the height goes from 0.25, where
                // the ball touches the ground, up to 0.95.
                Ball.Position = new Vector3(MathF.Sin(t * 1.1f) * 1.4f, 0.25f + MathF.Abs(MathF.Sin(t * 3.3f)) * 0.7f, -3.3f);
            }
        }

        /// <summary>
        /// All 101 texts are made once, so the moving bar builds no new strings. Percent clamps its
        /// index to stay inside the array.
        /// </summary>
        private static readonly string[] _percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

        private static string Percent(int p) => _percents[Math.Clamp(p, 0, 100)];
    }

    private sealed class DiagonalList : ScrollRandomList
    {
        /// <summary>
        /// The cell last asked for, which may be ahead of the one reached while the list is still
        /// moving. Quick presses therefore add up.
        /// </summary>
        private int _at;

        public Text? Reached { get; set; }

        /// <summary>
        /// Stops at the ends: with five cells, Next at index 4 asks for 4 again. If Datas is null
        /// the highest index is taken as 0.
        /// </summary>
        public void Next() => ScrollToIndex(_at = Math.Min(_at + 1, (Datas?.Length ?? 1) - 1));

        public void Previous() => ScrollToIndex(_at = Math.Max(_at - 1, 0));

        public override void SelectdToIndex(int index)
        {
            if (Reached is not null)
            {
                // Indexes start at 0 but the cells are numbered from 1, so index 2 reads "Reached
                // cell 3".
                Reached.Content = "Reached cell " + (index + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (Datas?[index] is { } cell)
            {
                TweenManager.PlayTipTextAnimTwo(cell.Transform, null);
            }
        }
    }

    /// <summary>
    /// One card of the carousel, copied from the template in BuildLists. Each hook calls Find
    /// first, so it works whichever of them the carousel calls first.
    /// </summary>
    private sealed class Card : ScrollViewItem<string>
    {
        private Text? _title;
        private Text? _page;
        private Image? _back;

        public override void UpdataThisRenderItem(string data)
        {
            m_data = data;
            Find();
            if (_title is not null)
            {
                _title.Content = data;
            }
        }

        public override void UpdataItemIndex(int index)
        {
            Find();
            if (_page is not null)
            {
                // The parameter hides the field of the same name: index is the page now in the
                // middle, this.index is the card's own place.
                _page.Content = index == this.index ? "in the middle" : string.Empty;
            }
        }

        public override void SelectedThisItem()
        {
            Find();
            if (_back is not null)
            {
                _back.Color = new Color(1f, 0.86f, 0.55f);
            }

            if (_page is not null)
            {
                _page.Content = "selected";
            }
        }

        public override void UnSelectedThisItem()
        {
            Find();
            if (_back is not null)
            {
                // Cream is the colour BuildLists gives the template, so an unselected card looks
                // as it did when new.
                _back.Color = Cream;
            }

            if (_page is not null)
            {
                _page.Content = string.Empty;
            }
        }

        private void Find()
        {
            // Looks up only what is still missing, so after the first success these calls cost
            // next to nothing, and a child not found is tried again next time.
            _back ??= GetComponent<Image>();
            _title ??= Transform.Find("Title")?.SceneObject.GetComponent<Text>();
            _page ??= Transform.Find("Page")?.SceneObject.GetComponent<Text>();
        }
    }

    private sealed class Carousel : ScrollViewControllr<string>
    {
        /// <summary>
        /// Six names, so 6 is the largest count Fill can serve; the track's width is computed from
        /// the count asked for.
        /// </summary>
        private static readonly string[] Names = { "Meadow", "Harbour", "Canyon", "Glacier", "Jungle", "Volcano" };

        public RectTransform? Track { get; set; }

        /// <summary>
        /// BuildLists sets the scroll view, template and track after adding this component, so the
        /// first fill waits for Start.
        /// </summary>
        protected override void Start() => Fill(5);

        public void Fill(int count)
        {
            SetScrollViewItems(Names.Take(count).ToList());
            if (Track is null)
            {
                return;
            }

            // The track's left edge sits at the page-0 offset, so that -(offset + page width * p) centres card p.
            var viewWidth = m_ScrollRect?.Viewport?.SizeDelta.X ?? 540f;
            // The anchor lies OrginX from the view's left edge and the position takes OrginX off
            // again, so at page 0 the track begins at that edge. With an OrginX of 120 in a 540
            // view, the anchor is 0.222 and 120 - 120 = 0.
            Track.AnchorMin = Track.AnchorMax = new Vector2(OrginX / viewWidth, 0.5f);
            Track.SizeDelta = new Vector2((m_pageWidth * count) + (2f * OrginX), Track.SizeDelta.Y);
            Track.AnchoredPosition = new Vector2(-OrginX, 0f);
            // An empty carousel has no first card to scroll to.
            if (Items.Count > 0)
            {
                ScrollToItem(0);
            }
        }
    }

    private sealed class Board : UIMergaMgr<Sprite>
    {
        public Text? Highest { get; set; }

        public Action? Make { get; set; }

        /// <summary>
        /// Each change goes through this setter, so the label cannot fall behind. Levels start at 0
        /// and are shown from 1.
        /// </summary>
        public override int CurrentIndex
        {
            get => base.CurrentIndex;
            set
            {
                base.CurrentIndex = value;
                if (Highest is not null)
                {
                    Highest.Content = "Highest level: " + (value + 1).ToString(CultureInfo.InvariantCulture);
                }
            }
        }

        /// <summary>
        /// Four to a row, from the top left; i / 4 is an integer division that gives the row. Cell
        /// 0 is (-180, 180), cell 5 is (-60, 60) and cell 15 is (180, -180).
        /// </summary>
        public static Vector2 Cell(int i) => new(-180f + (i % 4 * 120f), 180f - (i / 4 * 120f));

        public void Add(Slot slot) => mergaItems.Add(slot);

        protected override void Start() => InitMergaGrids(new List<Sprite>());

        public override void InitMergaGrids(List<Sprite> dataTypes)
        {
            if (mergaItems.Count == 0)
            {
                Make?.Invoke();
            }

            // Reset before the spawns below, since Spawn only ever raises it.
            CurrentIndex = 0;
            foreach (var slot in mergaItems)
            {
                slot.IsEmpty = true;
            }

            // Seven gems of level 0 or 1 go onto sixteen slots that have just been emptied, so
            // there is room for each of them.
            for (var i = 0; i < 7; i++)
            {
                Spawn(Rng.Range(0, 2));
            }
        }

        public void Spawn() => Spawn(0);

        private void Spawn(int level)
        {
            var free = mergaItems.Where(s => s.IsEmpty).ToList();
            // On a full board a spawn does nothing.
            if (free.Count == 0 || mergeDatas is null)
            {
                return;
            }

            var slot = free[Rng.Range(0, free.Count)];
            // The level is both the gem's index and the index of its sprite, so it must be smaller
            // than the number of level sprites.
            slot.AddItem(level, mergeDatas[level]);
            TweenManager.PlayTipTextAnimTwo(slot.SelfImg!.Transform, null);
            if (level > CurrentIndex)
            {
                CurrentIndex = level;
            }
        }
    }

    private sealed class Slot : UIMergaItemBase<Sprite>
    {
        public override void ApplyItemView(int index, Sprite data)
        {
            if (SelfImg is not null)
            {
                SelfImg.Sprite = data;
                // A glide or pulse may have left the picture shifted or scaled, so a new gem
                // starts from a clean place and size.
                SelfImg.Transform.LocalPosition = Vector3.Zero;
                SelfImg.Transform.LocalScale = Vector3.One;
            }
        }

        public override void ApplyItemMergeSuccessView(int gridIndex)
        {
            var levels = HostUpgradle?.mergeDatas;
            // Index is the level after the merge, as opposed to gridIndex, the place on the board.
            // The range check skips a slot whose level has no sprite.
            if (SelfImg is not null && levels is not null && Index >= 0 && Index < levels.Length)
            {
                SelfImg.Sprite = levels[Index];
                TweenManager.PlayTipTextAnimTwo(SelfImg.Transform, null);
            }
        }

        public override void ApplyItemOnBeginDrag()
        {
            if (SelfImg is not null)
            {
                // Fades the gem left in the slot during a drag; ApplyItemOnDraged brings back full
                // colour.
                SelfImg.Color = new Color(1f, 1f, 1f, 0.35f);
            }
        }

        public override void ApplyItemOnDraged()
        {
            if (SelfImg is not null)
            {
                SelfImg.Color = Color.White;
            }
        }

        // The slot takes its new place on the board; its picture glides there from where it was.
        public override void OnGridIndexChanged(int gridIndex)
        {
            var rt = GetComponent<RectTransform>();
            if (rt is null || SelfImg is null)
            {
                return;
            }

            var was = rt.AnchoredPosition;
            rt.AnchoredPosition = Board.Cell(gridIndex);
            // Where the picture was, seen from the new place. Moving from cell 0 to cell 1 gives
            // (-180, 180) - (-60, 180) = (-120, 0), so the picture first appears where it was and
            // then slides to zero. The old position has to be read before it is overwritten.
            var from = was - rt.AnchoredPosition;
            SelfImg.Transform.LocalPosition = new Vector3(from, 0f);
            SelfImg.Transform.TweenLocalPosition(Vector3.Zero, 0.25f);
        }
    }

    /// <summary>A crate on a goods cell: follows the finger over the ground, then settles where it is dropped.</summary>
    private sealed class Crate : Behaviour, IGoosForGrid
    {
        private GoodsGrid? _grid;

        public void SetPositionByGrid(Vector3 pos) => Transform.Position = pos;

        public void SetGoodsGrid(GoodsGrid gg) => _grid = gg;

        public void OnGridClick(bool draging)
        {
            // A click that belongs to a drag gets no animation. The kill first ends any tween on
            // the crate, so quick clicks do not pile up.
            if (!draging)
            {
                Tweens.Kill(Transform);
                TweenManager.PlayBreatheAnim(Transform, 0.74f, 0.1f, 0.62f, 0.15f);
            }
        }

        public void OnBeginDrag(GoodsGrid grid) => Transform.LocalScale = new Vector3(0.7f);

        public void OnEndDrag(GoodsGrid self, GoodsGrid? target)
        {
            // Back to the resting size, the same 0.62 that BuildGoods sets; the two must agree.
            Transform.LocalScale = new Vector3(0.62f);
            // Dropped on nothing, on a destroyed cell or on its own cell, the crate goes back to
            // where it started.
            if (target is null || !target.IsAlive || ReferenceEquals(target, self))
            {
                SetPositionByGrid(self.GetPos());
                return;
            }

            var other = target.Goods;
            // The old cell lets go before the new one takes the crate, so two cells never hold it
            // at once. With A in cell 0 and B in cell 2, dragging A to 2 leaves B in 0; had cell 2
            // been empty, cell 0 would stay empty. The target's goods are read first, because the
            // next assignment replaces them.
            self.Goods = null;
            target.Goods = this;
            if (other is not null)
            {
                self.Goods = other;
            }
        }
    }
}

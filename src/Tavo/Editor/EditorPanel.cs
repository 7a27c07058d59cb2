using System.Globalization;
using System.Numerics;
using Tavo.Demos;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Editor;

/// <summary>
/// The editor's screen furniture in the game's art (its panel sprite, bold font and palette): the title
/// with the one-line key hint, the status line, the palette of pieces, and the properties panel with each
/// field's value, range and -/+ buttons and the problems of the selected piece. Portrait windows get the
/// palette and panel along the bottom, landscape ones at the sides.
/// </summary>
public sealed class EditorPanel
{
    /// <summary>The keys, in one line.</summary>
    public const string Hint = "Tab view · P play · Ctrl+S save · Ctrl+Z/Y undo · Q/E turn · D copy · X delete · G snap";

    private const int MaxFields = 5;

    private readonly SceneObject _canvas;
    private readonly Dictionary<PieceKind, Button> _tools = new();
    private readonly Text _title;
    private readonly Text _status;
    private readonly Text _pieceName;
    private readonly Text[] _fieldText = new Text[MaxFields];
    private readonly SceneObject[] _fieldRows = new SceneObject[MaxFields];
    private readonly Text _problems;

    /// <summary>The panel's commands after the pieces, in palette order: (label, command, sprite).</summary>
    private static readonly (string Label, string Command, string Sprite)[] _commands =
    {
        ("Save", "save", "button_green"), ("Play", "play", "button_orange"), ("Prove", "prove", "button_orange"),
        ("Undo", "undo", "button_blue"), ("Redo", "redo", "button_blue"), ("Levels", "levels", "button_green"),
    };

    /// <summary>Builds the furniture on a new canvas; the actions are the screen's.</summary>
    public EditorPanel(bool landscape, float aspect, Action<PieceKind> pick, Action<int, int> step, Action<string> command)
    {
        Landscape = landscape;
        _canvas = DemoKit.Canvas();
        var scaler = _canvas.GetComponent<CanvasScaler>()!;
        // Landscape keeps the portrait layout's height: the side panels then fit beside the view.
        scaler.MatchWidthOrHeight = landscape ? 1f : 0f;
        var canvasWidth = landscape ? 960f * aspect : 540f;
        var canvasHeight = landscape ? 960f : 540f / aspect;

        var head = DemoKit.Panel(_canvas, "Title", new Vector2(0, -44), new Vector2(landscape ? 1000 : 532, 80), DemoKit.PanelTint, top: true);
        Block(head);
        _title = DemoKit.Label(head, "", new Vector2(0, 14), new Vector2(landscape ? 960 : 500, 36), landscape ? 30 : 24, Color.White);
        DemoKit.Label(head, Hint, new Vector2(0, -20), new Vector2(landscape ? 960 : 512, 28), landscape ? 21 : 13, Color.White);
        var pill = DemoKit.Panel(_canvas, "Status", new Vector2(0, -106), new Vector2(landscape ? 760 : 510, 38), DemoKit.PanelTint, top: true, sprite: "pill");
        _status = DemoKit.Label(pill, "", Vector2.Zero, new Vector2(landscape ? 740 : 490, 32), landscape ? 22 : 15, Color.White);

        // The palette: the pieces and then the commands, three rows of six along the bottom or two columns at the left.
        var palette = landscape
            ? Anchored(_canvas, "Palette", new Vector2(0f, 0.5f), new Vector2(124, -40), new Vector2(232, 780))
            : DemoKit.Rect(_canvas, "Palette", new Vector2(0, 90), new Vector2(532, 176), bottom: true);
        Backed(palette, DemoKit.PanelTint);
        var count = PieceCatalog.Palette.Length + _commands.Length;
        for (var i = 0; i < count; i++)
        {
            var at = landscape
                ? new Vector2(((i % 2) * 108) - 54, 344 - ((i / 2) * 76))
                : new Vector2(((i % 6) * 86) - 215, 56 - ((i / 6) * 56));
            var size = landscape ? new Vector2(104, 68) : new Vector2(84, 52);
            if (i < PieceCatalog.Palette.Length)
            {
                var kind = PieceCatalog.Palette[i];
                _tools[kind] = DemoKit.Button(palette, PieceCatalog.Label(kind), at, size, "button_blue", () => pick(kind));
            }
            else
            {
                var (label, name, sprite) = _commands[i - PieceCatalog.Palette.Length];
                _commandButtons[name] = DemoKit.Button(palette, label, at, size, sprite, () => command(name));
            }
        }

        // The properties panel: the piece, up to five fields, its problems and the proof.
        var props = landscape
            ? Anchored(_canvas, "Properties", new Vector2(1f, 0.5f), new Vector2(-196, -40), new Vector2(372, 780))
            : DemoKit.Rect(_canvas, "Properties", new Vector2(0, 302), new Vector2(532, 236), bottom: true);
        Backed(props, DemoKit.Cream);
        var width = landscape ? 330f : 480f;
        var top = landscape ? 356f : 86f;
        var rowStep = landscape ? 50f : 27f;
        _pieceName = DemoKit.Label(props, "", new Vector2(0, top), new Vector2(width, 30), landscape ? 22 : 16, DemoKit.Ink);
        for (var i = 0; i < MaxFields; i++)
        {
            var index = i;
            var row = DemoKit.Rect(props, "Field" + i, new Vector2(0, top - 32 - (i * rowStep)), new Vector2(width, rowStep - 2));
            _fieldText[i] = DemoKit.Label(row, "", new Vector2(-50, 0), new Vector2(width - 100, rowStep - 4), landscape ? 21 : 14, DemoKit.Ink, TextAnchor.MiddleLeft);
            Sign(DemoKit.Button(row, "-", new Vector2((width / 2) - 74, 0), new Vector2(48, rowStep - 2), "button_orange", () => step(index, -1)), landscape ? 30 : 22);
            Sign(DemoKit.Button(row, "+", new Vector2((width / 2) - 22, 0), new Vector2(48, rowStep - 2), "button_green", () => step(index, 1)), landscape ? 30 : 22);
            _fieldRows[i] = row;
        }

        var problemsAt = landscape ? new Vector2(0, 0) : new Vector2(-120, -91);
        var problemsSize = landscape ? new Vector2(width, 180) : new Vector2(236, 44);
        _problems = DemoKit.Label(props, "", problemsAt, problemsSize, landscape ? 19 : 12, new Color(0.85f, 0.2f, 0.25f, 1f), TextAnchor.UpperLeft);
        var proofAt = landscape ? new Vector2(0, -220) : new Vector2(124, -91);
        var proofSize = landscape ? new Vector2(width, 260) : new Vector2(232, 44);
        _proof = DemoKit.Label(props, "", proofAt, proofSize, landscape ? 19 : 12, DemoKit.Ink, TextAnchor.UpperLeft);

        // The level list, over the view while "Levels" is on: open, move up or down, or add a level.
        _list = DemoKit.Panel(_canvas, "Levels", new Vector2(0, landscape ? -40 : 60), new Vector2(landscape ? 560 : 520, 600), DemoKit.Cream);
        Block(_list);
        DemoKit.Label(_list, "Levels (played in this order; * edited by hand)", new Vector2(0, 268), new Vector2(480, 32), 17, DemoKit.Ink);
        for (var i = 0; i < MaxLevels; i++)
        {
            var level = i + 1;
            var row = DemoKit.Rect(_list, "Level" + level, new Vector2(0, 228 - (i * 36)), new Vector2(480, 34));
            _levelText[i] = DemoKit.Label(row, "", new Vector2(-90, 0), new Vector2(300, 32), 15, DemoKit.Ink, TextAnchor.MiddleLeft);
            DemoKit.Button(row, "Open", new Vector2(96, 0), new Vector2(74, 32), "button_green", () => command("open:" + level));
            DemoKit.Button(row, "Up", new Vector2(158, 0), new Vector2(48, 32), "button_blue", () => command("up:" + level));
            DemoKit.Button(row, "Dn", new Vector2(208, 0), new Vector2(48, 32), "button_blue", () => command("down:" + level));
            _levelRows[i] = row;
        }

        DemoKit.Button(_list, "New level", new Vector2(-90, -262), new Vector2(170, 52), "button_orange", () => command("new"));
        DemoKit.Button(_list, "Close", new Vector2(90, -262), new Vector2(140, 52), "button_blue", () => command("levels"));
        _list.SetActive(false);

        // What is left for the level: between the status line and the panels (portrait), or between the sides.
        Band = landscape
            ? (250f / canvasWidth, 1f - (390f / canvasWidth), 0.06f, 1f - (130f / canvasHeight))
            : (0.02f, 0.98f, 430f / canvasHeight, 1f - (128f / canvasHeight));
    }

    /// <summary>The part of the screen the level is seen in: left, right, bottom and top as viewport fractions.</summary>
    public (float Left, float Right, float Bottom, float Top) Band { get; }

    private const int MaxLevels = 13;

    private readonly Dictionary<string, Button> _commandButtons = new();
    private readonly SceneObject _list;
    private readonly Text[] _levelText = new Text[MaxLevels];
    private readonly SceneObject[] _levelRows = new SceneObject[MaxLevels];

    /// <summary>Shows the level list (or hides it with null): each entry, the one edited marked.</summary>
    public void ShowLevels(IReadOnlyList<Levels.LevelEntry>? entries, int current, string? message)
    {
        _list.SetActive(entries is not null);
        if (entries is null)
        {
            return;
        }

        for (var i = 0; i < MaxLevels; i++)
        {
            var shown = i < entries.Count;
            _levelRows[i].SetActive(shown);
            if (shown)
            {
                var e = entries[i];
                _levelText[i].Content = $"{(i + 1 == current ? "> " : "")}{i + 1}. {e.Key}{(e.HandEdited ? " *" : "")}";
            }
        }

        if (message is not null)
        {
            _levelText[Math.Min(entries.Count, MaxLevels - 1)].Content = message;
            _levelRows[Math.Min(entries.Count, MaxLevels - 1)].SetActive(true);
        }
    }

    /// <summary>The level list's button <paramref name="label"/> ("Open", "Up", "Dn") of level <paramref name="level"/>, or its "New level".</summary>
    public Button LevelButton(int level, string label) =>
        (level == 0 ? _list.Transform.Find("New level") : _levelRows[level - 1].Transform.Find(label))!.SceneObject.GetComponent<Button>()!;
    private readonly Text _proof;

    /// <summary>A command button of the palette (tests press it).</summary>
    public Button CommandButton(string name) => _commandButtons[name];

    /// <summary>A -/+ button's sign at a size that reads on a short row.</summary>
    private static void Sign(Button button, int size)
    {
        if (button.SceneObject.GetComponentInChildren<Text>() is { } label)
        {
            label.FontSize = size;
        }
    }

    private static void Backed(SceneObject o, Color tint)
    {
        var back = o.AddComponent<Image>();
        back.Sprite = DemoKit.Sprite("panel");
        back.Type = ImageType.Sliced;
        back.Color = tint;
    }

    public bool Landscape { get; }

    private static SceneObject Anchored(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    /// <summary>A panel takes the pointer, so that a click on it never lands in the level behind.</summary>
    private static void Block(SceneObject panel)
    {
        if (panel.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = true;
        }
    }

    /// <summary>The problem lines the panel shows now.</summary>
    public IEnumerable<string> ProblemLines => _problems.Content.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The palette button of a piece (tests press it).</summary>
    public Button Tool(PieceKind kind) => _tools[kind];

    /// <summary>Shows the editor's state: title, status, the armed tool, the selected piece's fields and problems.</summary>
    public void Show(LevelEditor editor, string title, string status, PieceKind? tool, int field, string proof)
    {
        _proof.Content = proof;
        _title.Content = editor.Dirty ? title + " *" : title;
        _status.Content = status;
        foreach (var (kind, button) in _tools)
        {
            if (button.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = kind == tool ? DemoKit.Orange : Color.White;
            }
        }

        var piece = editor.Selected;
        var fields = piece is null ? Array.Empty<PieceProperty>() : PieceCatalog.Fields(PieceCatalog.KindOf(piece));
        _pieceName.Content = piece is null
            ? (tool is { } t ? $"click the level to place: {PieceCatalog.Label(t)}" : "click a piece to select it")
            : $"{PieceCatalog.Label(PieceCatalog.KindOf(piece))} '{piece.Name}' at {F(piece.Transform.Position.X)}, {F(piece.Transform.Position.Z)}, {F(piece.Transform.LocalEulerAngles.Y)}°";
        for (var i = 0; i < MaxFields; i++)
        {
            var shown = i < fields.Count;
            _fieldRows[i].SetActive(shown);
            if (shown)
            {
                var f = fields[i];
                _fieldText[i].Content = $"{(i == field ? "> " : "")}{f.Name}: {F(f.Get(piece!))}  ({F(f.Min)}–{F(f.Max)})";
            }
        }

        var path = editor.Selection;
        var own = path is null ? new List<string>() : editor.ProblemsOf(path).Select(p => "! " + p.Message).ToList();
        if (own.Count == 0 && editor.LastProblems.Count > 0)
        {
            own.Add($"! {editor.LastProblems.Count} problem{(editor.LastProblems.Count == 1 ? "" : "s")} in the level (red markers): {editor.LastProblems[0].Message}");
        }

        _problems.Content = string.Join("\n", own);
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_canvas);
        if (SceneObject.Find("EventSystem") is { } events)
        {
            EngineObject.DestroyImmediate(events);
        }
    }
}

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

    /// <summary>Builds the furniture on a new canvas; the actions are the screen's.</summary>
    public EditorPanel(bool landscape, Action<PieceKind> pick, Action<int, int> step, Action<string> command)
    {
        Landscape = landscape;
        _canvas = DemoKit.Canvas();
        var scaler = _canvas.GetComponent<CanvasScaler>()!;
        // Landscape keeps the portrait layout's height: the side panels then fit beside the view.
        scaler.MatchWidthOrHeight = landscape ? 1f : 0f;

        var head = DemoKit.Panel(_canvas, "Title", new Vector2(0, -52), new Vector2(landscape ? 1100 : 532, 96), DemoKit.PanelTint, top: true);
        Block(head);
        _title = DemoKit.Label(head, "", new Vector2(0, 18), new Vector2(landscape ? 1060 : 500, 40), 26, Color.White);
        DemoKit.Label(head, Hint, new Vector2(0, -22), new Vector2(landscape ? 1060 : 510, 30), landscape ? 17 : 13, Color.White);
        var pill = DemoKit.Panel(_canvas, "Status", new Vector2(0, -124), new Vector2(landscape ? 700 : 500, 44), DemoKit.PanelTint, top: true, sprite: "pill");
        _status = DemoKit.Label(pill, "", Vector2.Zero, new Vector2(landscape ? 680 : 480, 36), 17, Color.White);

        // The palette: 12 pieces in two rows along the bottom, or two columns at the left.
        var palette = landscape
            ? Anchored(_canvas, "Palette", new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(220, 560))
            : DemoKit.Rect(_canvas, "Palette", new Vector2(0, 72), new Vector2(532, 132), bottom: true);
        var back = palette.AddComponent<Image>();
        back.Sprite = DemoKit.Sprite("panel");
        back.Type = ImageType.Sliced;
        back.Color = DemoKit.PanelTint;
        for (var i = 0; i < PieceCatalog.Palette.Length; i++)
        {
            var kind = PieceCatalog.Palette[i];
            var at = landscape
                ? new Vector2(((i % 2) * 104) - 52, 230 - ((i / 2) * 90))
                : new Vector2(((i % 6) * 86) - 215, 30 - ((i / 6) * 60));
            var size = landscape ? new Vector2(100, 80) : new Vector2(84, 56);
            var button = DemoKit.Button(palette, PieceCatalog.Label(kind), at, size, "button_blue", () => pick(kind));
            _tools[kind] = button;
        }

        // The properties panel: the piece, up to five fields, its problems, and the file's buttons.
        var props = landscape
            ? Anchored(_canvas, "Properties", new Vector2(1f, 0.5f), new Vector2(-190, -10), new Vector2(360, 620))
            : DemoKit.Rect(_canvas, "Properties", new Vector2(0, 282), new Vector2(532, 276), bottom: true);
        var panel = props.AddComponent<Image>();
        panel.Sprite = DemoKit.Sprite("panel");
        panel.Type = ImageType.Sliced;
        panel.Color = DemoKit.Cream;
        var width = landscape ? 320f : 500f;
        var top = landscape ? 270f : 112f;
        _pieceName = DemoKit.Label(props, "", new Vector2(0, top), new Vector2(width, 34), 22, DemoKit.Ink);
        for (var i = 0; i < MaxFields; i++)
        {
            var index = i;
            var row = DemoKit.Rect(props, "Field" + i, new Vector2(0, top - 40 - (i * (landscape ? 46 : 30))), new Vector2(width, landscape ? 42 : 28));
            _fieldText[i] = DemoKit.Label(row, "", new Vector2(-24, 0), new Vector2(width - 110, 28), landscape ? 18 : 15, DemoKit.Ink, TextAnchor.MiddleLeft);
            DemoKit.Button(row, "-", new Vector2((width / 2) - 72, 0), new Vector2(48, landscape ? 40 : 28), "button_orange", () => step(index, -1));
            DemoKit.Button(row, "+", new Vector2((width / 2) - 22, 0), new Vector2(48, landscape ? 40 : 28), "button_green", () => step(index, 1));
            _fieldRows[i] = row;
        }

        _problems = DemoKit.Label(props, "", new Vector2(0, landscape ? -130 : -56), new Vector2(width, landscape ? 150 : 50), 14, new Color(0.85f, 0.2f, 0.25f, 1f), TextAnchor.UpperLeft);
        var buttons = new[] { ("Save", "save", "button_green"), ("Play", "play", "button_orange"), ("Undo", "undo", "button_blue"), ("Redo", "redo", "button_blue") };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, name, sprite) = buttons[i];
            var at = landscape ? new Vector2(((i % 2) * 150) - 75, -240 - ((i / 2) * 56)) : new Vector2((i * 122) - 183, -106);
            DemoKit.Button(props, label, at, new Vector2(landscape ? 140 : 114, 50), sprite, () => command(name));
        }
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

    /// <summary>The palette button of a piece (tests press it).</summary>
    public Button Tool(PieceKind kind) => _tools[kind];

    /// <summary>Shows the editor's state: title, status, the armed tool, the selected piece's fields and problems.</summary>
    public void Show(LevelEditor editor, string title, string status, PieceKind? tool, int field)
    {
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

using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Validate;

namespace Tavo.Editor;

/// <summary>
/// The editing of one level, apart from any window: the document, the pieces in it, the selection, every
/// edit (place, move, turn, copy, delete, change a field) recorded for undo, grid snap, the live checks
/// and the save. Pieces are named by their index path below the level root ("3", or "0/12" for a tile of
/// the ground), which stays true across an undo because the tree is rebuilt from the same text. The file
/// is written only by <see cref="Save"/>; a level with problems is still written, the problems kept as
/// warnings.
/// </summary>
public sealed class LevelEditor : IDisposable
{
    /// <summary>Units a piece moves by on the grid; tiles keep to the tile lattice.</summary>
    public const float SnapStep = 0.25f;

    /// <summary>Degrees of one turn.</summary>
    public const float TurnStep = 15f;

    private readonly EditHistory _history = new();
    private LevelDocument _document;
    private string? _dragBefore;
    private List<ContentProblem> _problems = new();
    private bool _checksStale = true;

    private LevelEditor(string file, string projectPath, string text, LevelDocument document)
    {
        FilePath = file;
        ProjectPath = projectPath;
        SavedText = text;
        _document = document;
    }

    /// <summary>The level file on disk.</summary>
    public string FilePath { get; }

    /// <summary>The level's project path (as the level list names it), used in the check messages.</summary>
    public string ProjectPath { get; }

    /// <summary>The text last loaded or saved.</summary>
    public string SavedText { get; private set; }

    public SceneObject Root => _document.Root;

    /// <summary>The selected piece's index path, or null.</summary>
    public string? Selection { get; set; }

    /// <summary>Whether moves keep to the grid (on unless turned off).</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The level as it would be saved now.</summary>
    public string Text => _document.Text;

    public bool Dirty => Text != SavedText;

    public EditHistory History => _history;

    /// <summary>Bumped on every change of the tree, so a view knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>What the last save said (the file written, or why it was not).</summary>
    public string? SaveMessage { get; private set; }

    /// <summary>Opens a level file; null with <paramref name="error"/> when it is missing or does not load.</summary>
    public static LevelEditor? Open(string file, string projectPath, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"level '{file}' could not be read: {ex.Message}";
            return null;
        }

        var document = LevelDocument.Parse(text, projectPath, out error);
        return document is null ? null : new LevelEditor(file, projectPath, text, document);
    }

    // ---- pieces ----

    /// <summary>Every piece: the root's children, with the ground holder's tiles in its place.</summary>
    public List<(string Path, SceneObject Piece)> Pieces()
    {
        var list = new List<(string, SceneObject)>();
        var root = Root.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (IsGroundHolder(child))
            {
                for (var j = 0; j < child.Transform.ChildCount; j++)
                {
                    list.Add((FormattableString.Invariant($"{i}/{j}"), child.Transform.GetChild(j).SceneObject));
                }
            }
            else
            {
                list.Add((i.ToString(CultureInfo.InvariantCulture), child));
            }
        }

        return list;
    }

    private static bool IsGroundHolder(SceneObject o) => o.Name == "Ground" && o.GetComponents<Component>().Length <= 1;

    /// <summary>The piece at an index path, or null.</summary>
    public SceneObject? Find(string? path)
    {
        if (path is null)
        {
            return null;
        }

        var t = Root.Transform;
        foreach (var part in path.Split('/'))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= t.ChildCount)
            {
                return null;
            }

            t = t.GetChild(i);
        }

        return t.SceneObject;
    }

    /// <summary>The index path of a piece (or of the piece holding <paramref name="o"/>), or null.</summary>
    public string? PathOf(SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            if (t.Parent == Root.Transform)
            {
                return IsGroundHolder(t.SceneObject) ? null : t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
            }

            if (t.Parent?.Parent == Root.Transform && IsGroundHolder(t.Parent.SceneObject))
            {
                return FormattableString.Invariant($"{t.Parent.GetSiblingIndex()}/{t.GetSiblingIndex()}");
            }
        }

        return null;
    }

    public SceneObject? Selected => Find(Selection);

    /// <summary>The ground holder, made (first under the root) when the level has none.</summary>
    private SceneObject Ground()
    {
        foreach (var t in Root.Transform.Children)
        {
            if (IsGroundHolder(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        var ground = LevelPieces.GroundHolder(Root);
        ground.Transform.SetAsFirstSibling();
        return ground;
    }

    private SceneObject? GroundOrNull() => Root.Transform.Children.Select(t => t.SceneObject).FirstOrDefault(IsGroundHolder);

    public TilePalette Palette => TilePalette.Of(GroundOrNull());

    /// <summary>A point on the grid (tiles on the tile lattice) when snap is on.</summary>
    public Vector3 SnapPoint(Vector3 p, PieceKind kind)
    {
        if (!Snap)
        {
            return p with { Y = 0f };
        }

        return kind is PieceKind.Tile or PieceKind.Gap
            ? Palette.Snap(p)
            : new Vector3(MathF.Round(p.X / SnapStep) * SnapStep, 0f, MathF.Round(p.Z / SnapStep) * SnapStep);
    }

    /// <summary>The tile whose cell holds <paramref name="p"/>, or null.</summary>
    public SceneObject? TileAt(Vector3 p)
    {
        var cell = Palette.Snap(p);
        return GroundOrNull()?.Transform.Children.Select(t => t.SceneObject)
            .FirstOrDefault(t => MathF.Abs(t.Transform.LocalPosition.X - cell.X) < 0.01f && MathF.Abs(t.Transform.LocalPosition.Z - cell.Z) < 0.01f);
    }

    // ---- edits ----

    /// <summary>Runs one edit as one undo step; nothing is recorded when it changed nothing.</summary>
    private bool Edit(Func<bool> change)
    {
        var before = Text;
        if (!change())
        {
            return false;
        }

        _history.Record(before);
        Changed();
        return true;
    }

    private void Changed()
    {
        Version++;
        _checksStale = true;
    }

    /// <summary>
    /// Places a piece of <paramref name="kind"/> at <paramref name="at"/> and selects it. A tile goes on a
    /// free cell only; a gap takes the tile there away; a second spawn moves the one there is.
    /// </summary>
    public bool Place(PieceKind kind, Vector3 at)
    {
        var point = SnapPoint(at, kind);
        if (kind == PieceKind.Gap)
        {
            var tile = TileAt(point);
            return tile is not null && Edit(() =>
            {
                EngineObject.DestroyImmediate(tile);
                Selection = null;
                return true;
            });
        }

        if (kind == PieceKind.Tile && TileAt(point) is not null)
        {
            return false;
        }

        if (kind == PieceKind.Spawn && Root.GetComponentInChildren<PlayerCtrl>(includeInactive: true) is { } player)
        {
            Selection = PathOf(player.SceneObject);
            return MoveTo(player.SceneObject, point);
        }

        SceneObject? made = null;
        var ok = Edit(() =>
        {
            var palette = Palette;
            made = PieceCatalog.Build(kind, Root, kind == PieceKind.Tile ? Ground() : Root, point, null, null, palette);
            return made is not null;
        });
        if (ok)
        {
            Selection = PathOf(made);
        }

        return ok;
    }

    /// <summary>Moves a piece so that it stands at <paramref name="at"/> (height kept), snapped as the grid says.</summary>
    public bool MoveTo(SceneObject piece, Vector3 at) => Edit(() => Shift(piece, at));

    private bool Shift(SceneObject piece, Vector3 at)
    {
        var kind = PieceCatalog.KindOf(piece);
        var point = SnapPoint(at, kind);
        var old = piece.Transform.LocalPosition;
        var next = new Vector3(point.X, old.Y, point.Z);
        if (next == old)
        {
            return false;
        }

        piece.Transform.LocalPosition = next;
        if (kind == PieceKind.Tile)
        {
            piece.Name = Palette.NameFor(next);
        }

        return true;
    }

    /// <summary>Starts a drag of the selection: the moves until <see cref="EndDrag"/> are one undo step.</summary>
    public void BeginDrag() => _dragBefore = Text;

    /// <summary>Moves the dragged piece (or a block's end point) without recording a step.</summary>
    public void DragTo(SceneObject piece, Vector3 at)
    {
        if (Shift(piece, at))
        {
            Changed();
        }
    }

    /// <summary>Moves one end of a block's path (0: first, 1: second) to a world point on the ground.</summary>
    public void DragEnd(SceneObject block, int end, Vector3 at)
    {
        if (block.GetComponent<MovingBlockBehaviour>() is not { } mover)
        {
            return;
        }

        var p = SnapPoint(at, PieceKind.MovingBlock) - (block.Transform.LocalPosition with { Y = 0f });
        var offset = new Vector3(p.X, 0f, p.Z);
        if (end == 0 && mover.orginPos != offset)
        {
            mover.orginPos = offset;
            Changed();
        }
        else if (end == 1 && mover.targetPos != offset)
        {
            mover.targetPos = offset;
            Changed();
        }
    }

    public void EndDrag()
    {
        if (_dragBefore is { } before && before != Text)
        {
            _history.Record(before);
        }

        _dragBefore = null;
    }

    /// <summary>Turns the selection by <paramref name="steps"/> of <see cref="TurnStep"/> about the vertical.</summary>
    public bool Turn(int steps)
    {
        var piece = Selected;
        return piece is not null && steps != 0 && Edit(() =>
        {
            var e = piece.Transform.LocalEulerAngles;
            var y = (((MathF.Round(e.Y / TurnStep) + steps) * TurnStep) % 360f + 360f) % 360f;
            piece.Transform.LocalEulerAngles = e with { Y = y };
            return true;
        });
    }

    /// <summary>Deletes the selection.</summary>
    public bool Delete()
    {
        var piece = Selected;
        return piece is not null && Edit(() =>
        {
            EngineObject.DestroyImmediate(piece);
            Selection = null;
            return true;
        });
    }

    /// <summary>A copy of the selection one grid tile along, selected; false for a piece without a factory or a second spawn.</summary>
    public bool Duplicate()
    {
        var piece = Selected;
        if (piece is null)
        {
            return false;
        }

        var kind = PieceCatalog.KindOf(piece);
        if (!PieceCatalog.CanBuild(kind) || kind == PieceKind.Spawn)
        {
            return false;
        }

        var at = piece.Transform.LocalPosition + new Vector3(LevelPieces.Tile, 0f, 0f);
        if (kind == PieceKind.Tile && TileAt(at) is not null)
        {
            return false;
        }

        SceneObject? made = null;
        var ok = Edit(() =>
        {
            made = Rebuild(piece, kind, at, Values(piece, kind), keepOld: true);
            return made is not null;
        });
        if (ok)
        {
            Selection = PathOf(made);
        }

        return ok;
    }

    private static float[] Values(SceneObject piece, PieceKind kind) => PieceCatalog.Fields(kind).Select(f => f.Get(piece)).ToArray();

    /// <summary>
    /// Sets field <paramref name="index"/> of the selection, clamped to its range; a field that shapes the
    /// piece rebuilds it in its place (same position, turn and order in the tree).
    /// </summary>
    public bool SetField(int index, float value)
    {
        var piece = Selected;
        if (piece is null)
        {
            return false;
        }

        var kind = PieceCatalog.KindOf(piece);
        var fields = PieceCatalog.Fields(kind);
        if (index < 0 || index >= fields.Count)
        {
            return false;
        }

        var field = fields[index];
        var v = field.Clamp(value);
        if (MathF.Abs(field.Get(piece) - v) < 1e-4f)
        {
            return false;
        }

        return Edit(() =>
        {
            if (field.SetInPlace is { } set)
            {
                set(piece, v);
                return true;
            }

            var values = Values(piece, kind);
            values[index] = v;
            var made = Rebuild(piece, kind, piece.Transform.LocalPosition, values, keepOld: false);
            Selection = PathOf(made);
            return made is not null;
        });
    }

    /// <summary>Steps field <paramref name="index"/> of the selection by <paramref name="steps"/> of its step.</summary>
    public bool StepField(int index, int steps)
    {
        var fields = Selected is { } piece ? PieceCatalog.Fields(PieceCatalog.KindOf(piece)) : Array.Empty<PieceProperty>();
        return index >= 0 && index < fields.Count && SetField(index, fields[index].Get(Selected!) + (steps * fields[index].Step));
    }

    private SceneObject? Rebuild(SceneObject piece, PieceKind kind, Vector3 at, float[] values, bool keepOld)
    {
        var parent = piece.Transform.Parent!.SceneObject;
        var made = PieceCatalog.Build(kind, Root, kind == PieceKind.Tile ? parent : Root, at with { Y = 0f }, values, piece, Palette);
        if (made is null)
        {
            return null;
        }

        made.Transform.LocalPosition = at with { Y = kind == PieceKind.Tile ? made.Transform.LocalPosition.Y : piece.Transform.LocalPosition.Y };
        made.Transform.LocalRotation = piece.Transform.LocalRotation;
        if (kind == PieceKind.MovingBlock || PieceCatalog.KindOf(made) is PieceKind.Robot or PieceKind.Boss)
        {
            // The fields not in the panel travel with the copy.
            CopyHidden(piece, made);
        }

        made.Transform.SetSiblingIndex(piece.Transform.GetSiblingIndex() + 1);
        if (!keepOld)
        {
            EngineObject.DestroyImmediate(piece);
        }

        return made;
    }

    private static void CopyHidden(SceneObject from, SceneObject to)
    {
        if (from.GetComponent<RobotCtrl>() is { } a && to.GetComponent<RobotCtrl>() is { } b)
        {
            b.sureFooted = a.sureFooted;
            b.returnAfterFall = a.returnAfterFall;
        }
    }

    // ---- undo, checks, save ----

    public bool Undo() => Restore(_history.Undo(Text));

    public bool Redo() => Restore(_history.Redo(Text));

    private bool Restore(string? text)
    {
        if (text is null)
        {
            return false;
        }

        Replace(text);
        return true;
    }

    /// <summary>Rebuilds the tree from <paramref name="text"/> (an undo step, or the level after a play-test).</summary>
    private void Replace(string text)
    {
        var next = LevelDocument.Parse(text, ProjectPath, out _);
        if (next is null)
        {
            return;
        }

        _document.Dispose();
        _document = next;
        if (Find(Selection) is null)
        {
            Selection = null;
        }

        Changed();
        // The old problems name objects of the tree just replaced.
        Check();
    }

    /// <summary>Whether the level changed since the checks last ran.</summary>
    public bool ChecksStale => _checksStale;

    /// <summary>The problems of the last check (a view shows these and runs <see cref="Check"/> when it likes).</summary>
    public IReadOnlyList<ContentProblem> LastProblems => _problems;

    /// <summary>The problems <c>validate</c> finds in the level as it is now (computed again only after a change).</summary>
    public IReadOnlyList<ContentProblem> Problems
    {
        get
        {
            Check();
            return _problems;
        }
    }

    /// <summary>Runs the level checks on the tree when it changed since the last run.</summary>
    public void Check()
    {
        if (!_checksStale)
        {
            return;
        }

        var found = new List<ContentProblem>();
        LevelChecks.CheckTree(ProjectPath, Root, found);
        _problems = found;
        _checksStale = false;
    }

    /// <summary>The problems about one piece (or an object inside it).</summary>
    public IEnumerable<ContentProblem> ProblemsOf(string path) => LastProblems.Where(p => p.Subject is not null && PathOf(p.Subject) == path);

    /// <summary>
    /// Writes the level to its file (the only write the editor makes); problems do not stop it, they are
    /// said in <see cref="SaveMessage"/>. False when the file could not be written.
    /// </summary>
    public bool Save()
    {
        var text = Text;
        try
        {
            var temp = FilePath + ".saving";
            File.WriteAllText(temp, text);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveMessage = $"not saved: {ex.Message}";
            return false;
        }

        SavedText = text;
        var count = Problems.Count;
        SaveMessage = count == 0 ? $"saved {Path.GetFileName(FilePath)}" : $"saved {Path.GetFileName(FilePath)} with {count} problem{(count == 1 ? "" : "s")}";
        return true;
    }

    public void Dispose() => _document.Dispose();
}

/*
 * Runs a fixed sequence each frame: keys, then pointer, then the delayed checks, then the redraw.
 * Edits go to the session's LevelEditor, and the redraw compares that editor's version and
 * selection with the values last drawn, so input code changes state and leaves drawing to the
 * refresh at the end. Panel buttons and keys meet in the same command method. Camera centre, zoom,
 * armed piece and focused field live in the session, because this screen is destroyed and made
 * anew around a play-test. The session must be assigned before the engine calls Start, which
 * builds camera, view and panel.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Timing;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Editor;

/// <summary>
/// The editor in the engine's frame loop: reads the pointer and the keys, turns them into the editor's
/// edits, and keeps the view, the camera and the panel in step with the document. A press on the level
/// places the armed piece, or selects and drags the piece under it (a block's end handles drag its
/// path), or pans on empty ground. The checks run a quarter second after the last change.
/// </summary>
public sealed class EditorScreen : Behaviour
{
    /// <summary>Seconds after the last change before the checks run again.</summary>
    public const float CheckDelay = 0.25f;

    private EditorView? _view;
    private EditorPanel? _panel;
    private Camera? _camera;
    /// <summary>
    /// Version, selection and view mode at the last redraw. Setting the version to -1 elsewhere
    /// forces a full redraw even when the document did not change.
    /// </summary>
    private int _shownVersion = -1;
    private string? _shownSelection;
    private bool _shownGameView;
    /// <summary>
    /// Seconds since the editor's version last differed from _changedVersion; each new edit sets it
    /// back to zero.
    /// </summary>
    private float _sinceChange;
    private int _changedVersion = -1;
    private Drag _drag;
    /// <summary>
    /// Offset on the ground from the dragged piece's position to the point where it was grabbed, so
    /// the piece does not jump to the pointer.
    /// </summary>
    private Vector3 _grab;
    /// <summary>
    /// Screen point and view centre at the start of a pan; both stay fixed until release, and each
    /// frame is worked out from them.
    /// </summary>
    private Vector2 _panFrom;
    private Vector3 _panCentre;
    /// <summary>
    /// Which end of the selected block's path is dragged: 0 for orginPos, 1 for targetPos.
    /// </summary>
    private int _blockEnd;
    /// <summary>
    /// Outcome of the latest command or placement, shown at the end of the status line until
    /// another one replaces it.
    /// </summary>
    private string _message = "";

    /// <summary>
    /// What the held pointer does, chosen at the press and kept until release. Piece and End are
    /// bracketed by the editor's BeginDrag and EndDrag; Pan and Paint are not.
    /// </summary>
    private enum Drag
    {
        None,
        Piece,
        End,
        Pan,
        Paint,
    }

    /// <summary>The editor session this screen shows (the document and the state that outlives a play-test).</summary>
    public EditorSession? Session { get; set; }

    public EditorPanel? Panel => _panel;

    public Camera? ViewCamera => _camera;

    /// <summary>
    /// Valid only once Session is set; callers rely on Start and Update having returned early
    /// otherwise.
    /// </summary>
    private LevelEditor Editor => Session!.Editor;

    protected override void Start()
    {
        if (Session is null)
        {
            return;
        }

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        _camera.BackgroundColor = new Color(0.62f, 0.8f, 0.96f, 1f);
        cameraObject.AddComponent<GradientBackdrop>();
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        // The start scene's light, so the pieces look as they do in play.
        var sun = light.AddComponent<Light>();
        sun.Intensity = 0.72f;
        sun.Color = new Color(1f, 0.97f, 0.9f, 1f);
        sun.AmbientColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        sun.SkyColor = new Color(0.36f, 0.38f, 0.44f, 1f);
        sun.GroundColor = new Color(0.22f, 0.2f, 0.2f, 1f);
        _view = new EditorView();
        BuildPanel();
        // A session coming back from a play-test already has a size, so its pan and zoom are kept.
        // Fitting needs the panel's band, hence the panel is built first.
        if (Session.Size <= 0f)
        {
            Session.Frame(_panel!.Band);
        }

        Refresh(rebuild: true);
    }

    /// <summary>
    /// Replaces any earlier panel, disposing it first. The layout is chosen at construction from
    /// the window's shape, so a change of orientation needs a new panel.
    /// </summary>
    private void BuildPanel()
    {
        _panel?.Dispose();
        var screen = EngineRuntime.Current!.Screen;
        _panel = new EditorPanel(screen.Width > screen.Height, screen.Width / (float)Math.Max(1, screen.Height), Arm, (i, s) => Editor.StepField(i, s), Command);
    }

    /// <summary>Arms a palette piece (pressing the armed one again disarms it).</summary>
    public void Arm(PieceKind kind)
    {
        Session!.Tool = Session.Tool == kind ? null : kind;
        // The selection is dropped on disarming as well as on arming.
        Editor.Selection = null;
    }

    /// <summary>The panel's buttons and the keys share these.</summary>
    public void Command(string name)
    {
        switch (name)
        {
            case "save":
                Session!.Save();
                _message = Editor.SaveMessage ?? "";
                break;
            case "play":
                Session!.PlayTest();
                break;
            case "undo":
                _message = Editor.Undo() ? "undone" : "nothing to undo";
                break;
            case "redo":
                _message = Editor.Redo() ? "redone" : "nothing to redo";
                break;
            case "prove":
                Session!.Prove();
                break;
            case "levels":
                Session!.ShowLevels = !Session.ShowLevels;
                break;
            case "new":
                Session!.NewLevel();
                break;
            default:
                // Level commands carry a 1-based number after a colon: "up:3" splits into "up" and
                // 3 and moves level 3 one place towards the start. Anything that does not split
                // into two parts with a whole number is ignored.
                var parts = name.Split(':');
                if (parts.Length == 2 && int.TryParse(parts[1], out var level))
                {
                    _ = parts[0] switch
                    {
                        "open" => Session!.OpenLevel(level) is not null,
                        "up" => Session!.MoveLevel(level, -1),
                        "down" => Session!.MoveLevel(level, 1),
                        _ => false,
                    };
                }

                break;
        }
    }

    protected override void Update()
    {
        // A screen whose session was replaced (another level opened) goes with its scene.
        if (Session is null || _view is null || _camera is null || !ReferenceEquals(EditorSession.Current, Session))
        {
            return;
        }

        var screen = EngineRuntime.Current!.Screen;
        // Turning the window between portrait and landscape changes the band the panel leaves
        // free, so the level is fitted again and an earlier pan or zoom is lost.
        if ((screen.Width > screen.Height) != _panel!.Landscape)
        {
            BuildPanel();
            Session.Frame(_panel!.Band);
        }

        Keys();
        // A play-test clears or replaces Session.Screen, while closing or opening another level
        // changes EditorSession.Current, so both are compared before the pointer may touch this
        // session.
        if (!ReferenceEquals(Session.Screen, this) || !ReferenceEquals(EditorSession.Current, Session))
        {
            // A key played, closed or swapped the level: this screen's scene is gone.
            return;
        }

        Pointer();
        // Unscaled time keeps the delay independent of the game's time scale. With edits at 0 s
        // and 0.2 s, the checks wait until at least 0.45 s.
        if (Editor.Version != _changedVersion)
        {
            _changedVersion = Editor.Version;
            _sinceChange = 0f;
        }
        else
        {
            _sinceChange += Time.UnscaledDeltaTime;
        }

        // Checks also wait for the pointer's release, so a drag held still does not trigger them
        // midway.
        if (Editor.ChecksStale && _sinceChange >= CheckDelay && _drag == Drag.None)
        {
            Editor.Check();
            // The redraw looks at version, selection and view mode, not at check results, so it
            // has to be forced for new problems to show.
            _shownVersion = -1;
        }

        Refresh(rebuild: false);
    }

    private static bool Control => GameInput.GetKey(KeyCode.LeftControl) || GameInput.GetKey(KeyCode.RightControl);

    private void Keys()
    {
        var s = Session!;
        // With Control held the method ends here, so Ctrl+D or Ctrl+S never also acts as a plain
        // key.
        if (Control)
        {
            if (GameInput.GetKeyDown(KeyCode.S))
            {
                Command("save");
            }
            else if (GameInput.GetKeyDown(KeyCode.Z))
            {
                Command("undo");
            }
            else if (GameInput.GetKeyDown(KeyCode.Y))
            {
                Command("redo");
            }
            else if (GameInput.GetKeyDown(KeyCode.D))
            {
                Editor.Duplicate();
            }

            return;
        }

        if (GameInput.GetKeyDown(KeyCode.Tab) || GameInput.GetKeyDown(KeyCode.C))
        {
            s.GameView = !s.GameView;
        }

        if (GameInput.GetKeyDown(KeyCode.P) || GameInput.GetKeyDown(KeyCode.F5))
        {
            Command("play");
            // Nothing below may run, since the play-test can already have taken this screen's
            // place.
            return;
        }

        if (GameInput.GetKeyDown(KeyCode.G))
        {
            Editor.Snap = !Editor.Snap;
        }

        if (GameInput.GetKeyDown(KeyCode.Q))
        {
            Editor.Turn(-1);
        }

        if (GameInput.GetKeyDown(KeyCode.E))
        {
            Editor.Turn(1);
        }

        if (GameInput.GetKeyDown(KeyCode.D))
        {
            _message = Editor.Duplicate() ? "copied" : "this piece cannot be copied";
        }

        if (GameInput.GetKeyDown(KeyCode.X) || GameInput.GetKeyDown(KeyCode.Backspace))
        {
            Editor.Delete();
        }

        if (GameInput.GetKeyDown(KeyCode.Escape))
        {
            s.Tool = null;
            Editor.Selection = null;
        }

        if (GameInput.GetKeyDown(KeyCode.F2))
        {
            s.Close();
            return;
        }

        // Keys 1 to 9 arm palette entries 0 to 8. The tenth entry (i = 9) takes the key code just
        // below Alpha1, which is 0. A shorter palette ends the loop early.
        for (var i = 0; i < 10 && i < PieceCatalog.Palette.Length; i++)
        {
            if (GameInput.GetKeyDown(KeyCode.Alpha1 + (i == 9 ? -1 : i)))
            {
                Arm(PieceCatalog.Palette[i]);
            }
        }

        var fields = Editor.Selected is { } piece ? PieceCatalog.Fields(PieceCatalog.KindOf(piece)).Count : 0;
        // The guard also keeps the remainders below from dividing by zero. Adding fields - 1 steps
        // back without going negative: from field 0 of 3, (0 + 2) % 3 gives 2.
        if (fields > 0)
        {
            if (GameInput.GetKeyDown(KeyCode.Up))
            {
                s.Field = (s.Field + fields - 1) % fields;
            }

            if (GameInput.GetKeyDown(KeyCode.Down))
            {
                s.Field = (s.Field + 1) % fields;
            }

            if (GameInput.GetKeyDown(KeyCode.Left))
            {
                Editor.StepField(s.Field, -1);
            }

            if (GameInput.GetKeyDown(KeyCode.Right))
            {
                Editor.StepField(s.Field, 1);
            }
        }

        // Zoom in and out of the view from above.
        var dt = Time.UnscaledDeltaTime;
        // R and F change the view's half height by 12 units a second while held, within 4 to 40.
        if (GameInput.GetKey(KeyCode.R))
        {
            s.Size = MathF.Max(4f, s.Size - (12f * dt));
        }

        if (GameInput.GetKey(KeyCode.F))
        {
            s.Size = MathF.Min(40f, s.Size + (12f * dt));
        }
    }

    /// <summary>Where the pointer meets the ground plane (y = 0), or null when it looks past it.</summary>
    public Vector3? Ground(Vector2 screenPoint)
    {
        var ray = _camera!.ScreenPointToRay(screenPoint);
        // A ray almost parallel to the ground has no usable crossing, and dividing by its tiny Y
        // would give a huge distance.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
        {
            return null;
        }

        // Solves origin.Y + t * direction.Y = 0. From height 10 with direction Y -0.5, t is 20; a
        // negative t means the plane lies behind the camera.
        var t = -ray.Origin.Y / ray.Direction.Y;
        return t < 0f ? null : ray.GetPoint(t);
    }

    /// <summary>
    /// Handles one of three phases per frame: a press chooses the drag, a release ends it, and a
    /// held button continues it. Movement with no drag under way does nothing.
    /// </summary>
    private void Pointer()
    {
        var s = Session!;
        var at = GameInput.MousePosition;
        if (GameInput.GetMouseButtonDown(0))
        {
            // A press on the panel, or one that misses the ground, starts nothing.
            if (EventSystem.Current?.IsPointerOverGameObject(0) == true || Ground(at) is not { } world)
            {
                return;
            }

            Press(world, at);
            return;
        }

        if (_drag == Drag.None)
        {
            return;
        }

        // The second test ends the drag even if the frame with the release event was missed, so
        // BeginDrag still gets its EndDrag.
        if (GameInput.GetMouseButtonUp(0) || !GameInput.GetMouseButton(0))
        {
            if (_drag is Drag.Piece or Drag.End)
            {
                Editor.EndDrag();
            }

            _drag = Drag.None;
            // During a piece drag the view only followed the piece; this forces the full rebuild
            // on release.
            _shownVersion = -1;
            return;
        }

        if (_drag == Drag.Pan)
        {
            // Dragging empty ground moves the view with the pointer.
            var from = Ground(_panFrom);
            var to = Ground(at);
            if (from is { } a && to is { } b)
            {
                s.Centre = _panCentre - new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            }

            return;
        }

        if (Ground(at) is not { } point)
        {
            return;
        }

        switch (_drag)
        {
            case Drag.Piece when Editor.Selected is { } piece:
                // A piece at X 3 grabbed at 3.4 has an offset of 0.4; with the pointer at 5.4 it
                // is asked to go to 5.
                Editor.DragTo(piece, point - _grab);
                break;
            case Drag.End when Editor.Selected is { } block:
                Editor.DragEnd(block, _blockEnd, point);
                break;
            case Drag.Paint when s.Tool is { } tool:
                Editor.Place(tool, point);
                // Placing leaves the new piece selected, so the selection is cleared after each
                // painted one.
                Editor.Selection = null;
                break;
        }
    }

    /// <summary>
    /// Tries the meanings of a press in order: armed piece, end handle of the selected block, piece
    /// under the pointer, then pan. Handles come before picking so that one lying over another
    /// piece can still be grabbed.
    /// </summary>
    private void Press(Vector3 world, Vector2 screenPoint)
    {
        var s = Session!;
        if (s.Tool is { } tool)
        {
            _message = Editor.Place(tool, world) ? $"placed {PieceCatalog.Label(tool)}" : $"no {PieceCatalog.Label(tool)} placed here";
            // Ground and gaps paint along a drag.
            _drag = tool is PieceKind.Tile or PieceKind.Gap ? Drag.Paint : Drag.None;
            if (_drag == Drag.Paint)
            {
                Editor.Selection = null;
            }

            return;
        }

        if (Editor.Selected is { } selected && selected.GetComponent<MovingBlockBehaviour>() is { } mover)
        {
            var p = selected.Transform.Position with { Y = 0f };
            var flat = world with { Y = 0f };
            for (var end = 0; end < 2; end++)
            {
                // Path ends are offsets from the block's position, compared on the ground with
                // height removed. Within 0.6 units counts as a hit; where both ends are that
                // close, orginPos wins because it is tested first.
                if (Vector3.Distance(p + (end == 0 ? mover.orginPos : mover.targetPos), flat) < 0.6f)
                {
                    _blockEnd = end;
                    _drag = Drag.End;
                    Editor.BeginDrag();
                    return;
                }
            }
        }

        var hit = Pick(world);
        // A press on empty ground gives null here, which clears the selection before the pan
        // starts.
        Editor.Selection = hit;
        s.Field = 0;
        if (hit is not null && Editor.Find(hit) is { } piece)
        {
            _grab = (world - piece.Transform.Position) with { Y = 0f };
            _drag = Drag.Piece;
            Editor.BeginDrag();
            return;
        }

        _drag = Drag.Pan;
        _panFrom = screenPoint;
        _panCentre = s.Centre;
    }

    /// <summary>The smallest piece whose footprint holds the point (a robot on a tile, not the tile).</summary>
    public string? Pick(Vector3 world)
    {
        string? best = null;
        var bestArea = float.MaxValue;
        foreach (var (path, piece) in Editor.Pieces())
        {
            var (min, max) = EditorView.Footprint(piece);
            if (world.X < min.X || world.X > max.X || world.Z < min.Z || world.Z > max.Z)
            {
                continue;
            }

            var area = (max.X - min.X) * (max.Z - min.Z);
            // Footprint edges count as inside, and the strict comparison keeps the first piece
            // found when areas are equal. A 1 x 1 piece (area 1) wins over a 2 x 2 one (area 4)
            // beneath it.
            if (area < bestArea)
            {
                best = path;
                bestArea = area;
            }
        }

        return best;
    }

    /// <summary>
    /// Redraws the level only when something it depends on changed, but aims the camera and
    /// refreshes the panel on each call, since centre, size and messages can change without a new
    /// version.
    /// </summary>
    private void Refresh(bool rebuild)
    {
        var s = Session!;
        // Size is half the view's height, so a size of 10 on a screen 1000 pixels high gives 0.02
        // units per pixel. The 20% margin avoids a rebuild for each small zoom step: lines drawn
        // for 0.02 stay until the value leaves 0.016 to 0.024.
        var pixel = 2f * s.Size / Math.Max(1, EngineRuntime.Current!.Screen.Height);
        if (MathF.Abs(pixel - _view!.UnitsPerPixel) > _view.UnitsPerPixel * 0.2f)
        {
            // Zoomed: the lines keep their width on screen.
            _view.UnitsPerPixel = pixel;
            rebuild = true;
        }

        if (rebuild || Editor.Version != _shownVersion || Editor.Selection != _shownSelection || s.GameView != _shownGameView)
        {
            // While the same piece is being dragged, the view follows that piece instead of
            // rebuilding the level. A new selection or a forced rebuild takes the full path.
            if (_drag == Drag.Piece && !rebuild && Editor.Selection is { } dragged && Editor.Selection == _shownSelection)
            {
                _view!.Follow(Editor, dragged, showGrid: !s.GameView);
            }
            else
            {
                _view!.Rebuild(Editor, showGrid: !s.GameView);
            }

            _shownVersion = Editor.Version;
            _shownSelection = Editor.Selection;
            _shownGameView = s.GameView;
        }

        // A level without a PlayerCtrl uses the view's centre in place of the spawn point.
        var spawn = Editor.Root.GetComponentInChildren<PlayerCtrl>(includeInactive: true)?.Transform.Position ?? s.Centre;
        EditorView.Aim(_camera!, s.Centre, s.Size, s.GameView, spawn, _panel!.Band);
        var problems = Editor.LastProblems.Count;
        var status = $"{(Editor.Snap ? "snap on" : "snap off")} · {(problems == 0 ? "no problems" : $"{problems} problem{(problems == 1 ? "" : "s")}")} · {Editor.History.UndoCount} undo{(s.GameView ? " · game view" : "")}{(_message.Length > 0 ? " · " + _message : "")}";
        _panel!.Show(Editor, s.Title, status, s.Tool, s.Field, s.ProofText());
        _panel.ShowLevels(s.ShowLevels ? s.Levels.Entries : null, s.Level, s.LevelsMessage);
    }

    /// <summary>
    /// Disposes only what this screen built; the session is left alone because it may show a new
    /// screen later. Both fields are null if Start returned early.
    /// </summary>
    protected override void OnDestroy()
    {
        _panel?.Dispose();
        _view?.Dispose();
    }
}

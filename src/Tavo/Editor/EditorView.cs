using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using Tavo.Validate;

namespace Tavo.Editor;

/// <summary>
/// What the editor draws in the world: a still copy of the document (its meshes and shadows only, so no
/// game code runs and nothing falls), the grid, the selection ring, each block's path with its two end
/// handles, and a red marker on every piece a check names. The copy mirrors the document's tree, so an
/// index path names the same piece in both.
/// </summary>
public sealed class EditorView
{
    private static readonly Material _gridLine = new("EditorGrid", new Color(1f, 1f, 1f, 0.6f)) { Unlit = true };
    private static readonly Material _gridAxis = new("EditorAxis", new Color(1f, 0.62f, 0.25f, 1f)) { Unlit = true };
    private static readonly Material _select = new("EditorSelect", new Color(1f, 0.85f, 0.2f, 1f)) { Unlit = true };
    private static readonly Material _path = new("EditorPath", new Color(0.25f, 0.55f, 1f, 1f)) { Unlit = true };
    private static readonly Material _handle = new("EditorHandle", new Color(0.2f, 0.4f, 0.95f, 1f)) { Unlit = true };
    private static readonly Material _field = new("EditorField", new Color(0.24f, 0.29f, 0.45f, 1f)) { Unlit = true };
    private static readonly Material _problem = new("EditorProblem", new Color(0.95f, 0.2f, 0.25f, 1f)) { Unlit = true };

    private readonly SceneObject _holder;
    private SceneObject? _copy;
    private SceneObject? _overlay;

    public EditorView()
    {
        _holder = new SceneObject("EditorView");
    }

    /// <summary>World units one screen pixel covers from above: lines are drawn at least two pixels wide.</summary>
    public float UnitsPerPixel { get; set; } = 0.05f;

    private float Thin(float width) => MathF.Max(width, 2f * UnitsPerPixel);

    /// <summary>The still copy of the level's root, or null before the first build.</summary>
    public SceneObject? Copy => _copy;

    /// <summary>Builds the copy and the marks again from the editor's document.</summary>
    public void Rebuild(LevelEditor editor, bool showGrid)
    {
        if (_copy is not null)
        {
            EngineObject.DestroyImmediate(_copy);
        }

        // Built under an inactive holder, stripped of behaviours and bodies, then shown.
        _holder.SetActive(false);
        _copy = EngineObject.Instantiate(editor.Root, _holder.Transform);
        if (_copy is not null)
        {
            Strip(_copy);
        }

        _holder.SetActive(true);
        Mark(editor, showGrid);
    }

    /// <summary>Moves the copy of one piece to where the document has it (during a drag, instead of a rebuild).</summary>
    public void Follow(LevelEditor editor, string path, bool showGrid)
    {
        var piece = editor.Find(path);
        var copy = Find(path);
        if (piece is null || copy is null)
        {
            Rebuild(editor, showGrid);
            return;
        }

        copy.Transform.LocalPosition = piece.Transform.LocalPosition;
        copy.Transform.LocalRotation = piece.Transform.LocalRotation;
        Mark(editor, showGrid);
    }

    private SceneObject? Find(string path)
    {
        var t = _copy?.Transform;
        foreach (var part in path.Split('/'))
        {
            if (t is null || !int.TryParse(part, out var i) || i >= t.ChildCount)
            {
                return null;
            }

            t = t.GetChild(i);
        }

        return t?.SceneObject;
    }

    private static void Strip(SceneObject o)
    {
        foreach (var c in o.GetComponents<Component>())
        {
            if (c is not (Transform or MeshFilter or MeshRenderer or BlobShadow))
            {
                EngineObject.DestroyImmediate(c);
            }
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            Strip(child.SceneObject);
        }
    }

    /// <summary>The grid, the selection, the blocks' paths and the problem markers, drawn again.</summary>
    private void Mark(LevelEditor editor, bool showGrid)
    {
        if (_overlay is not null)
        {
            EngineObject.DestroyImmediate(_overlay);
        }

        _overlay = new SceneObject("EditorMarks");
        _overlay.Transform.SetParent(_holder.Transform, false);
        var (min, max) = Extent(editor);
        if (showGrid)
        {
            // A dark field far below the ground: from above a gap reads as a hole, whatever the tiles' colours.
            var field = Part("Field", PrimitiveType.Box, _field);
            field.Transform.LocalPosition = new Vector3((min.X + max.X) / 2f, -6f, (min.Z + max.Z) / 2f);
            field.Transform.LocalScale = new Vector3(400f, 0.1f, 400f);
            Grid(editor, min, max);
        }

        foreach (var (path, piece) in editor.Pieces())
        {
            if (piece.GetComponent<MovingBlockBehaviour>() is { } mover)
            {
                var p = piece.Transform.LocalPosition with { Y = 0.15f };
                Bar(p + mover.orginPos, p + mover.targetPos, 0.12f, _path);
                Disc(p + mover.orginPos, 0.45f, 0.2f, _handle);
                Disc(p + mover.targetPos, 0.45f, 0.2f, _handle);
            }

            if (path == editor.Selection)
            {
                var (a, b) = Footprint(piece);
                var y = MathF.Max(0.08f, b.Y + 0.05f);
                Bar(new Vector3(a.X, y, a.Z), new Vector3(b.X, y, a.Z), 0.12f, _select);
                Bar(new Vector3(a.X, y, b.Z), new Vector3(b.X, y, b.Z), 0.12f, _select);
                Bar(new Vector3(a.X, y, a.Z), new Vector3(a.X, y, b.Z), 0.12f, _select);
                Bar(new Vector3(b.X, y, a.Z), new Vector3(b.X, y, b.Z), 0.12f, _select);
            }
        }

        foreach (var problem in editor.LastProblems)
        {
            if (problem.Subject is { } subject && editor.PathOf(subject) is { } path && editor.Find(path) is { } piece)
            {
                // A red flag beside the piece, leaving the piece itself in sight from above.
                var at = piece.Transform.Position + new Vector3(0.75f, 0f, 0.75f);
                Disc(at with { Y = 2.4f }, 0.4f, 0.3f, _problem);
                Bar(at with { Y = 0.1f }, at with { Y = 2.2f }, 0.12f, _problem);
                Bar(piece.Transform.Position with { Y = 0.12f }, at with { Y = 0.12f }, 0.1f, _problem);
            }
        }
    }

    private void Grid(LevelEditor editor, Vector3 min, Vector3 max)
    {
        var offset = editor.Palette.Offset;
        var half = LevelPieces.Tile / 2f;
        var x0 = (MathF.Floor((min.X - offset.X) / LevelPieces.Tile) * LevelPieces.Tile) + offset.X - half;
        var z0 = (MathF.Floor((min.Z - offset.Y) / LevelPieces.Tile) * LevelPieces.Tile) + offset.Y - half;
        for (var x = x0; x <= max.X + LevelPieces.Tile; x += LevelPieces.Tile)
        {
            Bar(new Vector3(x, 0.03f, z0), new Vector3(x, 0.03f, max.Z + LevelPieces.Tile), 0.05f, _gridLine);
        }

        for (var z = z0; z <= max.Z + LevelPieces.Tile; z += LevelPieces.Tile)
        {
            Bar(new Vector3(x0, 0.03f, z), new Vector3(max.X + LevelPieces.Tile, 0.03f, z), 0.05f, _gridLine);
        }

        Bar(new Vector3(-0.6f, 0.05f, 0f), new Vector3(0.6f, 0.05f, 0f), 0.08f, _gridAxis);
        Bar(new Vector3(0f, 0.05f, -0.6f), new Vector3(0f, 0.05f, 0.6f), 0.08f, _gridAxis);
    }

    /// <summary>The ground's extent with a margin (a 20 x 20 field on an empty level).</summary>
    public static (Vector3 Min, Vector3 Max) Extent(LevelEditor editor)
    {
        var min = new Vector3(-7.5f, 0f, -10f);
        var max = new Vector3(7.5f, 0f, 10f);
        foreach (var (_, piece) in editor.Pieces())
        {
            if (PieceCatalog.KindOf(piece) is PieceKind.FallZone)
            {
                continue;
            }

            var p = piece.Transform.Position;
            min = Vector3.Min(min, p - new Vector3(3.75f, 0f, 3.75f));
            max = Vector3.Max(max, p + new Vector3(3.75f, 0f, 3.75f));
        }

        return (min with { Y = 0f }, max with { Y = 0f });
    }

    /// <summary>The box a piece covers seen from above: its solid colliders, or its triggers, or a unit square.</summary>
    public static (Vector3 Min, Vector3 Max) Footprint(SceneObject piece)
    {
        var colliders = piece.GetComponentsInChildren<Collider>(includeInactive: true);
        var solid = colliders.Where(c => !c.IsTrigger).ToArray();
        var use = solid.Length > 0 ? solid : colliders;
        if (use.Length == 0)
        {
            var p = piece.Transform.Position;
            return (p - new Vector3(0.5f, 0f, 0.5f), p + new Vector3(0.5f, 1f, 0.5f));
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in use)
        {
            var (a, b) = LevelChecks.WorldBounds(c);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }

        return (min, max);
    }

    private void Bar(Vector3 from, Vector3 to, float width, Material material)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var bar = Part("Line", PrimitiveType.Box, material);
        bar.Transform.LocalPosition = (from + to) / 2f;
        if (MathF.Abs(d.X) + MathF.Abs(d.Z) < 0.01f)
        {
            // A post standing up from a piece.
            bar.Transform.LocalScale = new Vector3(width, length, width);
            return;
        }

        // A flat line on the ground, turned to run from one end to the other.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        bar.Transform.LocalScale = new Vector3(Thin(width), 0.02f, length);
    }

    private void Disc(Vector3 at, float radius, float height, Material material)
    {
        var disc = Part("Mark", PrimitiveType.Cylinder, material);
        disc.Transform.LocalPosition = at;
        disc.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
    }

    private SceneObject Part(string name, PrimitiveType shape, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_overlay!.Transform, false);
        o.AddComponent<MeshFilter>().Primitive = shape;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>The camera over the level: straight down and orthographic, or as the game frames the spawn.</summary>
    /// <remarks>From above, <paramref name="centre"/> shows in the middle of <paramref name="band"/>, the screen left free by the panels.</remarks>
    public static void Aim(Camera camera, Vector3 centre, float size, bool gameView, Vector3 spawn, (float Left, float Right, float Bottom, float Top) band)
    {
        if (gameView)
        {
            // The play camera's rig: 12.5 up and 11 behind the figure, looking down at 50 degrees.
            camera.Orthographic = false;
            camera.FieldOfView = 50f;
            camera.Transform.Position = spawn + new Vector3(0f, 12.5f, -11f);
            camera.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
            return;
        }

        camera.Orthographic = true;
        camera.OrthographicSize = size;
        var u = ((band.Left + band.Right) / 2f) - 0.5f;
        var v = ((band.Bottom + band.Top) / 2f) - 0.5f;
        var shift = new Vector3(u * 2f * size * camera.Aspect, 0f, v * 2f * size);
        camera.Transform.Position = centre - shift + new Vector3(0f, 15f, 0f);
        camera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
    }

    public void Dispose() => EngineObject.DestroyImmediate(_holder);
}

using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Timing;

namespace TavoGame;

/// <summary>
/// A level: a floor, the player and a goal. A drag anywhere shows the floating joystick, which steers
/// the player; touching the goal wins.
/// </summary>
public sealed class LevelScreen : Behaviour
{
    /// <summary>Player speed in units per second at full stick.</summary>
    public const float Speed = 4f;

    /// <summary>How close the player's centre must come to the goal's.</summary>
    public const float GoalRadius = 0.9f;

    /// <summary>Half the floor's side: the player stays on it.</summary>
    public const float Edge = 4.5f;

    private GameFlow? _flow;
    private Vector2 _stick;

    /// <summary>The player's scene object.</summary>
    public SceneObject? Player { get; private set; }

    /// <summary>The goal's scene object.</summary>
    public SceneObject? Goal { get; private set; }

    /// <summary>Builds a level for <paramref name="flow"/>; destroying the returned root removes all of it.</summary>
    public static SceneObject Build(GameFlow flow)
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<LevelScreen>();
        level._flow = flow;
        Shape(root, "Floor", PrimitiveType.Box, new Vector3(0f, -0.1f, 0f), new Vector3(Edge * 2f, 0.2f, Edge * 2f), new Color(0.55f, 0.8f, 0.5f));
        level.Goal = Shape(root, "Goal", PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 3f), new Vector3(1.4f, 0.1f, 1.4f), new Color(1f, 0.75f, 0.15f));
        level.Player = Shape(root, "Player", PrimitiveType.Capsule, new Vector3(0f, 1f, -3f), new Vector3(0.8f, 1f, 0.8f), new Color(0.45f, 0.7f, 1f));
        level.Player.AddComponent<BlobShadow>().Offset = new Vector3(0f, -1f, 0f);

        // The stick's canvas lives under the level so it goes with it.
        var canvas = Ui.Canvas("LevelUi");
        canvas.Transform.SetParent(root.Transform, false);
        Ui.Label(canvas, "Hint", new Vector2(0, 400), "Drag to steer onto the gold pad", 32, GameFlow.Palette.Ink);
        var area = Ui.Rect(canvas, "Stick", Vector2.Zero, Vector2.Zero, stretch: true);
        var ring = Ui.Panel(area, "Ring", Vector2.Zero, new Vector2(200, 200), new Color(1f, 1f, 1f, 0.35f));
        var fore = Ui.Panel(ring.SceneObject, "Fore", Vector2.Zero, new Vector2(24, 90), Color.White);
        var knob = Ui.Panel(ring.SceneObject, "Knob", Vector2.Zero, new Vector2(70, 70), new Color(1f, 0.62f, 0.25f));
        // The stick hides its ring when it wakes: give it the ring first.
        using (EngineRuntime.Current?.HoldLifecycle())
        {
            var stick = area.AddComponent<JoyStick>();
            stick.m_background = ring.Transform;
            stick.m_foreground = fore.Transform;
            stick.m_arrow = knob.Transform;
            stick.m_radius = 100f;
            stick.onMove = v => level._stick = v;
            stick.onLeave = () => level._stick = Vector2.Zero;
        }

        return root;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Player == null || Goal == null || _flow == null)
        {
            return;
        }

        var step = _stick.LengthSquared() > 1f ? Vector2.Normalize(_stick) : _stick;
        var p = Player.Transform.Position + (new Vector3(step.X, 0f, step.Y) * Speed * Time.DeltaTime);
        p.X = Math.Clamp(p.X, -Edge, Edge);
        p.Z = Math.Clamp(p.Z, -Edge, Edge);
        Player.Transform.Position = p;
        var d = new Vector2(p.X - Goal.Transform.Position.X, p.Z - Goal.Transform.Position.Z);
        if (d.Length() < GoalRadius)
        {
            _flow.Win();
        }
    }

    private static SceneObject Shape(SceneObject parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Primitive = type;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return o;
    }
}

using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;

namespace Tavo.Editor;

/// <summary>
/// What the editor knows of each kind of piece: how to tell it from the tree, its fields with their valid
/// ranges, and how to build one through the level pieces the generator uses (for placing, duplicating
/// and for fields that change its shape). Kinds without a factory (the fence, unknown objects) can be
/// moved, turned and deleted but not copied.
/// </summary>
public static class PieceCatalog
{
    /// <summary>The palette, in the order its buttons show.</summary>
    public static readonly PieceKind[] Palette =
    {
        PieceKind.Tile, PieceKind.Gap, PieceKind.FallZone, PieceKind.Rock, PieceKind.Crate, PieceKind.Needles,
        PieceKind.MovingBlock, PieceKind.Spinner, PieceKind.SpringBlock, PieceKind.Robot, PieceKind.Boss, PieceKind.Spawn,
    };

    /// <summary>The short name a palette button and the panel show.</summary>
    public static string Label(PieceKind kind) => kind switch
    {
        PieceKind.Tile => "Ground",
        PieceKind.Gap => "Gap",
        PieceKind.FallZone => "Fall zone",
        PieceKind.MovingBlock => "Block",
        PieceKind.SpringBlock => "Spring",
        _ => kind.ToString(),
    };

    /// <summary>The kind of a piece object (a child of the level root, or a tile under its ground).</summary>
    public static PieceKind KindOf(SceneObject o)
    {
        if (o.GetComponent<PlayerCtrl>() is not null)
        {
            return PieceKind.Spawn;
        }

        if (o.GetComponent<RobotCtrl>() is { } robot)
        {
            return robot.isBoss ? PieceKind.Boss : PieceKind.Robot;
        }

        return o switch
        {
            _ when o.GetComponent<PlayerFall>() is not null => PieceKind.FallZone,
            _ when o.GetComponent<MovingBlockBehaviour>() is not null => PieceKind.MovingBlock,
            _ when o.GetComponent<Rotate>() is not null => PieceKind.Spinner,
            _ when o.GetComponent<NeedleBehaviour>() is not null => PieceKind.Needles,
            _ when o.GetComponent<RockBehaviour>() is not null => PieceKind.Rock,
            _ when o.GetComponent<SpringBlockBehaviour>() is not null => PieceKind.SpringBlock,
            _ when o.Name == "Crate" => PieceKind.Crate,
            _ when o.Name == "Rim" => PieceKind.Fence,
            _ when o.Layer == LayerMask.Ground && o.GetComponent<BoxCollider>() is not null => PieceKind.Tile,
            _ => PieceKind.Other,
        };
    }

    private static readonly PieceProperty[] _none = Array.Empty<PieceProperty>();

    private static float Leap(SceneObject o) => o.GetComponentsInChildren<SphereCollider>(includeInactive: true).FirstOrDefault(c => c.IsTrigger)?.Radius ?? 1.6f;

    private static readonly PieceProperty[] _robot =
    {
        new("wake-up s", 0f, 10f, 0.5f, o => o.GetComponent<RobotCtrl>()!.wakeDelay, (o, v) => o.GetComponent<RobotCtrl>()!.wakeDelay = v),
        new("warm-up s", 0f, 30f, 0.5f, o => o.GetComponent<RobotCtrl>()!.warmUp, (o, v) => o.GetComponent<RobotCtrl>()!.warmUp = v),
        new("give up m", 0f, 20f, 0.5f, o => o.GetComponent<RobotCtrl>()!.giveUpDistance, (o, v) => o.GetComponent<RobotCtrl>()!.giveUpDistance = v),
        new("hunt after s", 5f, 120f, 5f, o => o.GetComponent<RobotCtrl>()!.huntAfter, (o, v) => o.GetComponent<RobotCtrl>()!.huntAfter = v),
        new("leap range", 1f, 3f, 0.1f, Leap, (o, v) =>
        {
            foreach (var c in o.GetComponentsInChildren<SphereCollider>(includeInactive: true).Where(c => c.IsTrigger))
            {
                c.Radius = v;
            }
        }),
    };

    private static readonly Dictionary<PieceKind, PieceProperty[]> _fields = new()
    {
        [PieceKind.Rock] = new PieceProperty[]
        {
            new("radius", 0.4f, 2.5f, 0.1f, o => o.GetComponent<CylinderCollider>()!.Radius),
            new("tint", 0f, 3f, 1f, RockTint),
        },
        [PieceKind.Crate] = new PieceProperty[] { new("size", 0.6f, 2.5f, 0.1f, o => o.GetComponent<BoxCollider>()!.Size.X) },
        [PieceKind.Needles] = new PieceProperty[] { new("needles", 1f, 6f, 1f, o => MathF.Round(o.GetComponent<BoxCollider>()!.Size.X / 0.7f)) },
        [PieceKind.MovingBlock] = new PieceProperty[]
        {
            new("speed", 0.5f, 6f, 0.1f, o => o.GetComponent<MovingBlockBehaviour>()!.speed, (o, v) => o.GetComponent<MovingBlockBehaviour>()!.speed = v),
            new("length", 1f, 5f, 0.1f, o => o.GetComponent<BoxCollider>()!.Size.X),
        },
        [PieceKind.Spinner] = new PieceProperty[] { new("length", 2f, 6f, 0.1f, o => o.GetComponent<BoxCollider>()!.Size.X) },
        [PieceKind.SpringBlock] = new PieceProperty[] { new("size", 0.8f, 3f, 0.1f, o => o.GetComponent<BoxCollider>()!.Size.X) },
        [PieceKind.Robot] = _robot,
        [PieceKind.Boss] = _robot,
        [PieceKind.FallZone] = new PieceProperty[]
        {
            new("width", 1f, 80f, 0.5f, o => o.GetComponent<BoxCollider>()!.Size.X, (o, v) => { var b = o.GetComponent<BoxCollider>()!; b.Size = b.Size with { X = v }; }),
            new("depth", 1f, 80f, 0.5f, o => o.GetComponent<BoxCollider>()!.Size.Z, (o, v) => { var b = o.GetComponent<BoxCollider>()!; b.Size = b.Size with { Z = v }; }),
        },
    };

    /// <summary>The fields a kind of piece exposes (none for tiles, the spawn and the fence).</summary>
    public static IReadOnlyList<PieceProperty> Fields(PieceKind kind) => _fields.TryGetValue(kind, out var f) ? f : _none;

    /// <summary>Whether a kind is built by a factory (placed from the palette, copied, rebuilt with new fields).</summary>
    public static bool CanBuild(PieceKind kind) => kind is not (PieceKind.Fence or PieceKind.Other or PieceKind.Gap);

    private static float RockTint(SceneObject o)
    {
        var color = o.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial?.Color;
        for (var i = 0; i < 4; i++)
        {
            var probe = LevelPieces.Rock(new SceneObject("probe"), Vector3.Zero, 1f, i);
            var tint = probe.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.SharedMaterial!.Color;
            EngineObject.DestroyImmediate(probe.Transform.Parent!.SceneObject);
            if (color is { } c && c == tint)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Builds a piece of <paramref name="kind"/> at <paramref name="at"/> under the level root (tiles under
    /// <paramref name="ground"/>). Fields come from <paramref name="values"/> (in <see cref="Fields"/> order)
    /// or the kind's defaults; what the fields do not hold (a block's end points, a robot's temper) comes
    /// from <paramref name="like"/> when given.
    /// </summary>
    public static SceneObject? Build(PieceKind kind, SceneObject root, SceneObject ground, Vector3 at, float[]? values, SceneObject? like, TilePalette palette)
    {
        float V(int i, float fallback) => values is not null && i < values.Length ? values[i] : fallback;
        switch (kind)
        {
            case PieceKind.Tile:
                var (top, earth) = palette.MaterialsFor(at);
                return LevelPieces.GroundTile(ground, palette.NameFor(at), at with { Y = -0.25f }, top, earth);
            case PieceKind.FallZone:
                return LevelPieces.FallZone(root, at with { Y = -1.75f }, new Vector3(V(0, 60f), 2.5f, V(1, 60f)));
            case PieceKind.Rock:
                return LevelPieces.Rock(root, at, V(0, 1f), (int)V(1, 0f));
            case PieceKind.Crate:
                return LevelPieces.Crate(root, at, V(0, 1.3f));
            case PieceKind.Needles:
                return LevelPieces.Needles(root, at, (int)V(0, 2f));
            case PieceKind.MovingBlock:
                var mover = like?.GetComponent<MovingBlockBehaviour>();
                return LevelPieces.Block(root, at with { Y = 0.6f }, V(1, 2.2f), mover?.orginPos ?? new Vector3(-3.5f, 0f, 0f), mover?.targetPos ?? new Vector3(3.5f, 0f, 0f), V(0, 2.4f), roadBlock: like is null || like.GetComponent<RoadBlockBehaviour>() is not null);
            case PieceKind.Spinner:
                return LevelPieces.Spinner(root, at, V(0, 4.2f), like?.Transform.LocalEulerAngles.Y ?? 0f);
            case PieceKind.SpringBlock:
                return LevelPieces.SpringBlock(root, at, V(0, 1.4f));
            case PieceKind.Robot:
            case PieceKind.Boss:
                var boss = kind == PieceKind.Boss;
                var temper = like?.GetComponent<RobotCtrl>() ?? root.GetComponentInChildren<RobotCtrl>(includeInactive: true);
                return LevelPieces.Robot(root, at, V(0, temper?.wakeDelay ?? 3f), V(1, temper?.warmUp ?? 15f), V(2, boss ? 11f : temper?.giveUpDistance ?? 6.5f), V(3, temper?.huntAfter ?? 40f), boss, V(4, boss ? 2.2f : 1.6f));
            case PieceKind.Spawn:
                return LevelPieces.Player(root, at);
            default:
                return null;
        }
    }
}

using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;

/// <summary>
/// The pieces a level is laid out from, each built the one way the shipped levels are: ground tiles on
/// earthy blocks, rocks, crates, needles, sliding blocks, spinners, spring blocks, the fence, the fall zone,
/// the player and the robots. The level generator and the level editor both build through these, so a
/// piece placed by hand is the same tree of objects as one the generator writes.
/// </summary>
internal static class LevelPieces
{
    /// <summary>Side of a ground tile, in units.</summary>
    public const float Tile = 2.5f;

    /// <summary>The tile colours a level's palette index picks from (two neighbours make the checkerboard).</summary>
    public static readonly Color[] Pastels =
    {
        new(0.56f, 0.84f, 0.64f, 1f),
        new(1f, 0.82f, 0.62f, 1f),
        new(1f, 0.7f, 0.76f, 1f),
        new(0.62f, 0.78f, 1f, 1f),
        new(0.78f, 0.68f, 0.98f, 1f),
    };

    /// <summary>The earth under every tile.</summary>
    public static readonly Color Earth = new(0.62f, 0.5f, 0.42f, 1f);

    private static readonly Color[] _rockTints =
    {
        new(0.78f, 0.74f, 0.9f, 1f), new(0.95f, 0.75f, 0.6f, 1f), new(0.7f, 0.85f, 0.9f, 1f), new(0.9f, 0.8f, 0.55f, 1f),
    };

    /// <summary>Seconds before a robot knocked off the island is back where it started.</summary>
    public const float ReturnAfterFall = 6f;

    /// <summary>A level's root: the <see cref="TaskMgr"/> the game finds the level through.</summary>
    public static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<TaskMgr>();
        return root;
    }

    /// <summary>The empty holder the tiles of a level hang under.</summary>
    public static SceneObject GroundHolder(SceneObject root)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        return ground;
    }

    /// <summary>
    /// Tiles of <see cref="Tile"/> units with their top at y = 0, centred on the origin, each its own piece
    /// of ground; each of <paramref name="holes"/> leaves a 2 x 1 gap (its tile and the one to its left).
    /// </summary>
    public static SceneObject Ground(SceneObject root, int palette, int columns, int rows, (int Column, int Row)[]? holes = null)
    {
        var ground = GroundHolder(root);
        // Each tile stands on an earthy block: the level reads as a floating island and a hole as a real gap.
        var earth = new Material("Base", Earth);
        var a = new Material("Tile_A", Pastels[palette % Pastels.Length]);
        var b = new Material("Tile_B", Pastels[(palette + 1) % Pastels.Length]);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (holes is not null && Array.Exists(holes, h => r == h.Row && (c == h.Column || c == h.Column - 1)))
                {
                    continue;
                }

                var at = new Vector3((c - ((columns - 1) / 2f)) * Tile, -0.25f, (r - ((rows - 1) / 2f)) * Tile);
                GroundTile(ground, $"Tile_{c}_{r}", at, ((r + c) % 2 == 0) ? a : b, earth);
            }
        }

        return ground;
    }

    /// <summary>One tile under <paramref name="ground"/>: a solid top in <paramref name="top"/> over a block of <paramref name="earth"/>.</summary>
    public static SceneObject GroundTile(SceneObject ground, string name, Vector3 at, Material top, Material earth)
    {
        var tile = new SceneObject(name) { Layer = LayerMask.Ground };
        tile.Transform.SetParent(ground.Transform, false);
        tile.Transform.LocalPosition = at;
        tile.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
        Shape(tile, "Mesh", Vector3.Zero, new Vector3(Tile, 0.5f, Tile), PrimitiveType.Box, top, LayerMask.Ground);
        Shape(tile, "Base", new Vector3(0f, -1.05f, 0f), new Vector3(Tile, 1.6f, Tile), PrimitiveType.Box, earth, LayerMask.Ground);
        return tile;
    }

    /// <summary>
    /// A fall zone under the whole level: off an edge or through a hole loses the level. Its top sits just
    /// under the ground, so a figure that snags on an edge as it drops still counts as fallen.
    /// </summary>
    public static SceneObject Edge(SceneObject root) => FallZone(root, new Vector3(0f, -1.75f, 0f), new Vector3(60f, 2.5f, 60f));

    /// <summary>A fall zone of <paramref name="size"/> centred at <paramref name="at"/>.</summary>
    public static SceneObject FallZone(SceneObject root, Vector3 at, Vector3 size)
    {
        var fall = GameplayRigs.FallZone(at, size, root.Transform);
        fall.SceneObject.Name = "FallZone";
        return fall.SceneObject;
    }

    /// <summary>The player, whose body comes to rest soon after the stick is let go instead of sliding on.</summary>
    public static SceneObject Player(SceneObject root, Vector3 at)
    {
        var player = GameplayRigs.Player(at, root.Transform);
        player.GetComponent<Rigidbody>()!.Drag = 6f;
        return player.SceneObject;
    }

    /// <summary>
    /// A robot (or the boss) with its temper: seconds asleep after the start, seconds of warming up from half
    /// speed, the distance at which a chase is given up (0: never), and the seconds after which it hunts.
    /// </summary>
    public static SceneObject Robot(SceneObject root, Vector3 at, float wake, float warmUp, float giveUp, float hunt, bool boss = false, float leapRadius = 1.6f)
    {
        var robot = GameplayRigs.Robot(at, boss, leapRadius, root.Transform);
        robot.wakeDelay = wake;
        robot.warmUp = warmUp;
        robot.giveUpDistance = giveUp;
        robot.huntAfter = hunt;
        robot.sureFooted = true;
        robot.returnAfterFall = ReturnAfterFall;
        return robot.SceneObject;
    }

    public static SceneObject Rock(SceneObject root, Vector3 at, float radius, int tint)
    {
        var rock = new SceneObject("Rock");
        rock.Transform.SetParent(root.Transform, false);
        rock.Transform.LocalPosition = at;
        var col = rock.AddComponent<CylinderCollider>();
        col.Radius = radius;
        col.Height = 1.2f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        Shape(rock, "Mesh", new Vector3(0f, 0.6f, 0f), new Vector3(radius * 2f, 0.6f, radius * 2f), PrimitiveType.Cylinder, new Material("Rock", _rockTints[tint % _rockTints.Length]));
        rock.AddComponent<BlobShadow>().Radius = radius * 1.1f;
        rock.AddComponent<RockBehaviour>();
        return rock;
    }

    /// <summary>A patch of <paramref name="count"/> x 2 steel needles on a low plate: solid, to steer round.</summary>
    public static SceneObject Needles(SceneObject root, Vector3 at, int count)
    {
        var patch = new SceneObject("Needles");
        patch.Transform.SetParent(root.Transform, false);
        patch.Transform.LocalPosition = at;
        var width = count * 0.7f;
        var col = patch.AddComponent<BoxCollider>();
        col.Size = new Vector3(width, 0.9f, 1.4f);
        col.Center = new Vector3(0f, 0.45f, 0f);
        Shape(patch, "Plate", new Vector3(0f, 0.05f, 0f), new Vector3(width, 0.1f, 1.4f), PrimitiveType.Box, new Material("NeedlePlate", new Color(0.55f, 0.58f, 0.68f, 1f)));
        var steel = new Material("Needle", new Color(0.86f, 0.9f, 0.96f, 1f)) { Emission = new Color(0.1f, 0.1f, 0.12f, 1f) };
        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var spike = Shape(patch, "Spike", new Vector3(((i + 0.5f) * 0.7f) - (width / 2f), 0.45f, (j - 0.5f) * 0.7f), new Vector3(0.12f, 0.4f, 0.12f), PrimitiveType.Cylinder, steel);
                Shape(spike, "Tip", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.3f, 1f), PrimitiveType.Sphere, steel);
            }
        }

        patch.AddComponent<BlobShadow>().Radius = width * 0.6f;
        patch.AddComponent<NeedleBehaviour>();
        return patch;
    }

    /// <summary>
    /// A sliding block of side <paramref name="length"/> across, shuttling between two offsets; with
    /// <paramref name="roadBlock"/> it carries the road-block marker the hazard levels give it.
    /// </summary>
    public static SceneObject Block(SceneObject root, Vector3 at, float length, Vector3 from, Vector3 to, float speed, bool roadBlock = true)
    {
        var block = GameplayRigs.MovingBlock(at, new Vector3(length, 1.2f, 1.2f), from, to, speed, root.Transform);
        block.SceneObject.Name = "MovingBlock";
        if (roadBlock)
        {
            block.SceneObject.AddComponent<RoadBlockBehaviour>();
        }

        return block.SceneObject;
    }

    /// <summary>A bar of <paramref name="length"/> on a post, spun by <see cref="Rotate"/>; its kinematic body sweeps what it meets.</summary>
    public static SceneObject Spinner(SceneObject root, Vector3 at, float length, float startAngle)
    {
        var spinner = new SceneObject("Spinner");
        spinner.Transform.SetParent(root.Transform, false);
        spinner.Transform.LocalPosition = at;
        spinner.Transform.EulerAngles = new Vector3(0f, startAngle, 0f);
        var col = spinner.AddComponent<BoxCollider>();
        col.Size = new Vector3(length, 0.5f, 0.45f);
        col.Center = new Vector3(0f, 0.55f, 0f);
        var body = spinner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Shape(spinner, "Post", new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.45f, 0.5f), PrimitiveType.Cylinder, new Material("SpinnerPost", new Color(0.62f, 0.5f, 0.85f, 1f)));
        Shape(spinner, "Bar", new Vector3(0f, 0.55f, 0f), new Vector3(length, 0.5f, 0.45f), PrimitiveType.Box, new Material("SpinnerBar", new Color(1f, 0.55f, 0.55f, 1f)));
        spinner.AddComponent<Rotate>();
        return spinner;
    }

    /// <summary>A squat block with a springy top of <paramref name="size"/> across: solid, marked as a spring block.</summary>
    public static SceneObject SpringBlock(SceneObject root, Vector3 at, float size)
    {
        var spring = new SceneObject("SpringBlock");
        spring.Transform.SetParent(root.Transform, false);
        spring.Transform.LocalPosition = at;
        var col = spring.AddComponent<BoxCollider>();
        col.Size = new Vector3(size, 0.8f, size);
        col.Center = new Vector3(0f, 0.4f, 0f);
        Shape(spring, "Mesh", new Vector3(0f, 0.25f, 0f), new Vector3(size, 0.5f, size), PrimitiveType.Box, new Material("SpringBase", new Color(0.55f, 0.8f, 0.95f, 1f)));
        Shape(spring, "Pad", new Vector3(0f, 0.65f, 0f), new Vector3(size * 0.85f, 0.3f, size * 0.85f), PrimitiveType.Cylinder, new Material("SpringPad", new Color(1f, 0.6f, 0.75f, 1f)));
        spring.AddComponent<BlobShadow>().Radius = size * 0.75f;
        spring.AddComponent<SpringBlockBehaviour>();
        return spring;
    }

    /// <summary>
    /// A low fence round the edge of a ground of <paramref name="columns"/> x <paramref name="rows"/> tiles:
    /// the first island forgives a player who has not yet learnt where it ends.
    /// </summary>
    public static SceneObject Rim(SceneObject root, int columns, int rows)
    {
        const float height = 0.45f;
        const float thickness = 0.3f;
        var halfX = columns * Tile / 2f;
        var halfZ = rows * Tile / 2f;
        var rim = new SceneObject("Rim");
        rim.Transform.SetParent(root.Transform, false);
        var rail = new Material("Rail", new Color(1f, 0.96f, 0.86f, 1f));
        var post = new Material("RailPost", new Color(0.95f, 0.7f, 0.55f, 1f));
        void Side(string name, Vector3 centre, Vector3 size)
        {
            var side = new SceneObject(name);
            side.Transform.SetParent(rim.Transform, false);
            side.Transform.LocalPosition = centre;
            side.AddComponent<BoxCollider>().Size = size;
            Shape(side, "Mesh", Vector3.Zero, size, PrimitiveType.Box, rail);
        }

        Side("RailNorth", new Vector3(0f, height / 2f, halfZ - (thickness / 2f)), new Vector3(columns * Tile, height, thickness));
        Side("RailSouth", new Vector3(0f, height / 2f, -halfZ + (thickness / 2f)), new Vector3(columns * Tile, height, thickness));
        Side("RailEast", new Vector3(halfX - (thickness / 2f), height / 2f, 0f), new Vector3(thickness, height, rows * Tile));
        Side("RailWest", new Vector3(-halfX + (thickness / 2f), height / 2f, 0f), new Vector3(thickness, height, rows * Tile));
        foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            Shape(rim, "Post", new Vector3(x * (halfX - (thickness / 2f)), height * 0.6f, z * (halfZ - (thickness / 2f))), new Vector3(0.42f, height * 0.6f, 0.42f), PrimitiveType.Cylinder, post);
        }

        return rim;
    }

    public static SceneObject Crate(SceneObject root, Vector3 at, float size)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.SetParent(root.Transform, false);
        crate.Transform.LocalPosition = at;
        crate.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        crate.GetComponent<BoxCollider>()!.Center = new Vector3(0f, size / 2f, 0f);
        Shape(crate, "Mesh", new Vector3(0f, size / 2f, 0f), new Vector3(size, size, size), PrimitiveType.Box, new Material("Crate", new Color(1f, 0.78f, 0.5f, 1f)));
        crate.AddComponent<BlobShadow>().Radius = size * 0.8f;
        return crate;
    }

    /// <summary>A drawn part of a piece: a child of <paramref name="parent"/> with a primitive mesh and no collider.</summary>
    private static SceneObject Shape(SceneObject parent, string name, Vector3 at, Vector3 scale, PrimitiveType primitive, Material material, int layer = 0)
    {
        var shape = new SceneObject(name) { Layer = layer };
        shape.Transform.SetParent(parent.Transform, false);
        shape.Transform.LocalPosition = at;
        shape.Transform.LocalScale = scale;
        shape.AddComponent<MeshFilter>().Primitive = primitive;
        shape.AddComponent<MeshRenderer>().SharedMaterial = material;
        return shape;
    }
}

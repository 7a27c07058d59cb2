using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Serialization;

namespace Tavo.ArtGen;

/// <summary>
/// Writes the level layouts and the win effects as templates: the game's player, robot and hazard rigs
/// on a ground of pastel tiles, built in a headless engine and saved with the engine's template writer.
/// The levels ramp up: open ground first, then needles, sliding blocks, spinners, gaps, a crowd of
/// wanderers, the boss, and a last level that mixes them. The level list is merged with the same table
/// (see <see cref="TaskListFile.Merge"/>); a level marked hand-edited in the list is never written over.
/// </summary>
public static class LevelBuilder
{
    public const float Tile = 2.5f;
    public const int Columns = 5;
    public const int Rows = 7;

    private static readonly Color[] _pastels =
    {
        new(0.56f, 0.84f, 0.64f, 1f),
        new(1f, 0.82f, 0.62f, 1f),
        new(1f, 0.7f, 0.76f, 1f),
        new(0.62f, 0.78f, 1f, 1f),
        new(0.78f, 0.68f, 0.98f, 1f),
    };

    public static int Build(string content)
    {
        // The content folder is the loader's root so that effects can name the particle pictures just written.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, ContentRoot = content });
        var levels = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Level");
        Directory.CreateDirectory(levels);
        var made = 0;
        var existing = ReadTaskList(content);
        var handEdited = (existing ?? new List<TaskStruct>()).Where(e => e.handEdited).Select(e => e.TaskPath).ToHashSet(StringComparer.Ordinal);

        void Save(string file, SceneObject root)
        {
            var projectPath = Path.GetRelativePath(content, file).Replace('\\', '/');
            if (handEdited.Contains(projectPath))
            {
                // Made or changed in the level editor: the file is the designer's now.
                Console.WriteLine($"ArtGen: {projectPath} is marked hand-edited in the level list; left as it is");
            }
            else
            {
                File.WriteAllText(file, TemplateWriter.Write(root) + "\n");
                made++;
            }

            EngineObject.DestroyImmediate(root);
        }

        // Level 1: an open arena fenced round, with two wanderers and a few rocks.
        {
            var root = Root("Level_1");
            Temper temper = new(3f, 15f, 6.5f, Hunt);
            Ground(root, 0, columns: 6, rows: 8);
            Rim(root, 6, 8);
            Rock(root, new Vector3(-3.5f, 0f, 1.5f), 1.1f, 0);
            Rock(root, new Vector3(4f, 0f, -3f), 0.9f, 1);
            Crate(root, new Vector3(3f, 0f, 6f), 1.4f);
            Player(root, new Vector3(0f, 0f, -4f));
            Robot(root, new Vector3(-4.5f, 0f, 7f), temper);
            Robot(root, new Vector3(5f, 0f, 3.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_1.prefab"), root);
        }

        // Level 2: a hole in the ground and a block sliding across the middle.
        {
            var root = Root("Level_2");
            Temper temper = new(2f, 8f, 7f, Hunt);
            Ground(root, 1, hole: (4, 3));
            Rock(root, new Vector3(-3.5f, 0f, 5.5f), 1f, 2);
            var block = GameplayRigs.MovingBlock(new Vector3(0f, 0.6f, 0.5f), new Vector3(2.4f, 1.2f, 1.2f), new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), 2.5f, root.Transform);
            block.SceneObject.Name = "MovingBlock";
            Player(root, new Vector3(-1.5f, 0f, -3.5f));
            Robot(root, new Vector3(-3f, 0f, 4f), temper);
            Robot(root, new Vector3(2.5f, 0f, 6.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_2.prefab"), root);
        }

        // Level 3: a row of needles to steer round and a third wanderer.
        {
            var root = Root("Level_3");
            Temper temper = new(1.5f, 6f, 7.5f, Hunt);
            Ground(root, 2);
            Needles(root, new Vector3(-2.5f, 0f, 1.2f), 3);
            Needles(root, new Vector3(3f, 0f, 3.5f), 2);
            Rock(root, new Vector3(3.2f, 0f, -4.5f), 0.9f, 1);
            Rock(root, new Vector3(-3.8f, 0f, 6.2f), 0.8f, 2);
            Player(root, new Vector3(0f, 0f, -4f));
            Robot(root, new Vector3(-3.5f, 0f, 4.5f), temper);
            Robot(root, new Vector3(3.5f, 0f, 0.5f), temper);
            Robot(root, new Vector3(0f, 0f, 7f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_3.prefab"), root);
        }

        // Level 4: a long field crossed by sliding blocks.
        {
            var root = Root("Level_4");
            Temper temper = new(2f, 6f, 7f, Hunt);
            Ground(root, 3, columns: 5, rows: 9);
            Block(root, new Vector3(0f, 0.6f, -2.5f), 2f, new Vector3(-3.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f), 2f);
            Block(root, new Vector3(0f, 0.6f, 3.5f), 2f, new Vector3(3.5f, 0f, 0f), new Vector3(-3.5f, 0f, 0f), 2.6f);
            Rock(root, new Vector3(-3.5f, 0f, 8.5f), 0.8f, 3);
            Player(root, new Vector3(0f, 0f, -7.5f));
            Robot(root, new Vector3(4f, 0f, -1f), temper);
            Robot(root, new Vector3(-2.5f, 0f, 6.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_4.prefab"), root);
        }

        // Level 5: two spinners sweep the middle of a wide arena.
        {
            var root = Root("Level_5");
            Temper temper = new(1.5f, 6f, 7.5f, Hunt);
            Ground(root, 4, columns: 6, rows: 7);
            Spinner(root, new Vector3(-3.75f, 0f, 2.5f), 4.2f, 0f);
            Spinner(root, new Vector3(3.75f, 0f, 2.5f), 4.2f, 90f);
            Needles(root, new Vector3(0f, 0f, 6.5f), 2);
            Player(root, new Vector3(0f, 0f, -4.5f));
            Robot(root, new Vector3(-4f, 0f, -2f), temper);
            Robot(root, new Vector3(4.5f, 0f, 6f), temper);
            Robot(root, new Vector3(0f, 0f, 3.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_5.prefab"), root);
        }

        // Level 6: gaps in the ground and a block sliding between them.
        {
            var root = Root("Level_6");
            Temper temper = new(1f, 4f, 9f, Hunt);
            Ground(root, 0, columns: 5, rows: 8, holes: new[] { (1, 2), (4, 4), (2, 6) });
            Block(root, new Vector3(0f, 0.6f, 1.25f), 2.2f, new Vector3(-3.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f), 2.4f);
            Rock(root, new Vector3(3.5f, 0f, -6f), 0.9f, 0);
            Player(root, new Vector3(1.25f, 0f, -6.25f));
            Robot(root, new Vector3(-4.5f, 0f, 0.5f), temper);
            Robot(root, new Vector3(3.75f, 0f, 3.75f), temper);
            Robot(root, new Vector3(-1.25f, 0f, 8.75f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_6.prefab"), root);
        }

        // Level 7: a crowd of wanderers on a big open ground with rocks for cover.
        {
            var root = Root("Level_7");
            Temper temper = new(1f, 4f, 7.5f, Hunt);
            Ground(root, 1, columns: 7, rows: 8);
            Rock(root, new Vector3(-4f, 0f, 0f), 1f, 0);
            Rock(root, new Vector3(4f, 0f, 0f), 1f, 1);
            Rock(root, new Vector3(0f, 0f, 5f), 1f, 2);
            Player(root, new Vector3(0f, 0f, -5f));
            Robot(root, new Vector3(-6f, 0f, 2f), temper);
            Robot(root, new Vector3(6f, 0f, 3f), temper);
            Robot(root, new Vector3(-4.5f, 0f, 8f), temper);
            Robot(root, new Vector3(4.5f, 0f, 8.5f), temper);
            Robot(root, new Vector3(0f, 0f, 1.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_7.prefab"), root);
        }

        // Level 8: the boss, which chases from the start, with a helper among crates.
        {
            var root = Root("Level_8");
            Temper temper = new(0f, 2f, 11f, Hunt);
            Ground(root, 2);
            Crate(root, new Vector3(-3f, 0f, -1.5f), 1.3f);
            Crate(root, new Vector3(3f, 0f, 1.5f), 1.3f);
            Rock(root, new Vector3(0f, 0f, 3.8f), 0.8f, 3);
            Player(root, new Vector3(0f, 0f, -4f));
            Robot(root, new Vector3(0f, 0f, 6.5f), temper, boss: true, leapRadius: 2.2f);
            Robot(root, new Vector3(-4f, 0f, 4f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_8.prefab"), root);
        }

        // Level 9: a spinner between gaps, needles and three wanderers.
        {
            var root = Root("Level_9");
            Temper temper = new(0.5f, 3f, 10f, Hunt);
            Ground(root, 3, columns: 6, rows: 8, holes: new[] { (2, 6), (5, 4) });
            Spinner(root, new Vector3(0f, 0f, 1.25f), 4.6f, 45f);
            Needles(root, new Vector3(-4.5f, 0f, -2f), 2);
            Needles(root, new Vector3(4.5f, 0f, 6f), 2);
            Player(root, new Vector3(0f, 0f, -6f));
            Robot(root, new Vector3(-5.5f, 0f, 2.5f), temper);
            Robot(root, new Vector3(5.5f, 0f, 4.5f), temper);
            Robot(root, new Vector3(-2.5f, 0f, 8.75f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_9.prefab"), root);
        }

        // Level 10: the boss again, with two wanderers, a sliding block, a spinner and a gap.
        {
            var root = Root("Level_10");
            Temper temper = new(1.5f, 8f, 9f, Hunt);
            Ground(root, 4, columns: 7, rows: 9, holes: new[] { (2, 6) });
            Block(root, new Vector3(0f, 0.6f, -1.25f), 2.2f, new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), 2.2f);
            Spinner(root, new Vector3(5f, 0f, 6.25f), 4f, 0f);
            Rock(root, new Vector3(-5f, 0f, 2.5f), 1f, 1);
            Needles(root, new Vector3(5f, 0f, -6.5f), 2);
            Player(root, new Vector3(0f, 0f, -7f));
            Robot(root, new Vector3(0f, 0f, 9f), temper, boss: true, leapRadius: 2.2f);
            Robot(root, new Vector3(-6.5f, 0f, 3f), temper);
            Robot(root, new Vector3(6f, 0f, 1.5f), temper);
            Edge(root);
            Save(Path.Combine(levels, "Level_10.prefab"), root);
        }

        // The small level the editor's "new level" starts from: a spawn on a few tiles and one robot.
        {
            var root = Root(StarterName);
            Temper temper = new(3f, 15f, 6.5f, Hunt);
            Ground(root, 0, columns: 3, rows: 4);
            Player(root, new Vector3(0f, 0f, -3f));
            Robot(root, new Vector3(0f, 0f, 3f), temper);
            Edge(root);
            Save(Path.Combine(levels, StarterName + ".prefab"), root);
        }

        WriteTaskList(content, existing);
        var effects = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Effect", "Prefab");
        Directory.CreateDirectory(effects);
        Save(Path.Combine(effects, "Effect_Balloon_Boom02.prefab"), Confetti());
        Save(Path.Combine(effects, "Effect_coke_pen.prefab"), Foam());
        Console.WriteLine($"ArtGen: {made} templates (levels and effects)");
        return made;
    }

    /// <summary>The levels in play order, with the names the list shows.</summary>
    public static readonly string[] LevelKeys =
    {
        "Open arena", "Gap and block", "Needles", "Block corridor", "Spinners",
        "Gaps", "Crowd", "Boss", "Spinner and gaps", "Final",
    };

    /// <summary>The name of the starter level's template (and of its root), beside the levels.</summary>
    public const string StarterName = "Starter";

    /// <summary>
    /// The level list (TaskCfg): one entry per level written above, merged into the list already there, so
    /// an order, a level or a hand-edited mark given in the level editor stays.
    /// </summary>
    private static void WriteTaskList(string content, List<TaskStruct>? existing)
    {
        var generated = LevelKeys.Select((key, i) => new TaskStruct { key = key, TaskPath = $"Assets/DodovAred/Resources/Game/Level/Level_{i + 1}.prefab" }).ToList();
        var file = Path.Combine(content, TaskListFile.ProjectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, TaskListFile.Write(TaskListFile.Merge(existing, generated)));
    }

    /// <summary>The list already written, or null when there is none; a list that does not read is said and replaced.</summary>
    private static List<TaskStruct>? ReadTaskList(string content)
    {
        var file = Path.Combine(content, TaskListFile.ProjectPath);
        if (!File.Exists(file))
        {
            return null;
        }

        var entries = TaskListFile.Read(File.ReadAllText(file), out var error);
        if (entries is null)
        {
            Console.WriteLine($"ArtGen: {file}: {error}; the level list is written afresh");
        }

        return entries;
    }

    /// <summary>The player, whose body comes to rest soon after the stick is let go instead of sliding on.</summary>
    private static void Player(SceneObject root, Vector3 at)
    {
        var player = GameplayRigs.Player(at, root.Transform);
        player.GetComponent<Rigidbody>()!.Drag = 6f;
    }

    /// <summary>
    /// How gently a level's robots behave: seconds asleep after the start, seconds of warming up from half
    /// speed, the distance at which a chase is given up (0: never), and the seconds after which they hunt.
    /// The first levels forgive the most.
    /// </summary>
    private readonly record struct Temper(float Wake, float WarmUp, float GiveUp, float Hunt);

    /// <summary>Seconds of play after which robots walk to the player: a figure that waits is found.</summary>
    private const float Hunt = 40f;

    /// <summary>Seconds before a robot knocked off the island is back where it started.</summary>
    private const float ReturnAfterFall = 6f;

    private static void Robot(SceneObject root, Vector3 at, Temper temper, bool boss = false, float leapRadius = 1.6f)
    {
        var robot = GameplayRigs.Robot(at, boss, leapRadius, root.Transform);
        robot.wakeDelay = temper.Wake;
        robot.warmUp = temper.WarmUp;
        robot.giveUpDistance = temper.GiveUp;
        robot.huntAfter = temper.Hunt;
        robot.sureFooted = true;
        robot.returnAfterFall = ReturnAfterFall;
    }

    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<TaskMgr>();
        return root;
    }

    private static void Ground(SceneObject root, int palette, (int Column, int Row)? hole) =>
        Ground(root, palette, Columns, Rows, hole is { } h ? new[] { h } : null);

    /// <summary>
    /// Tiles of <see cref="Tile"/> units with their top at y = 0, centred on the origin, each its own piece
    /// of ground; each of <paramref name="holes"/> leaves a 2 x 1 gap (its tile and the one to its left).
    /// </summary>
    private static void Ground(SceneObject root, int palette, int columns = Columns, int rows = Rows, (int Column, int Row)[]? holes = null)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        // Each tile stands on an earthy block: the level reads as a floating island and a hole as a real gap.
        var earth = new Material("Base", new Color(0.62f, 0.5f, 0.42f, 1f));
        var a = new Material("Tile_A", _pastels[palette % _pastels.Length]);
        var b = new Material("Tile_B", _pastels[(palette + 1) % _pastels.Length]);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (holes is not null && Array.Exists(holes, h => r == h.Row && (c == h.Column || c == h.Column - 1)))
                {
                    continue;
                }

                var tile = new SceneObject($"Tile_{c}_{r}") { Layer = LayerMask.Ground };
                tile.Transform.SetParent(ground.Transform, false);
                tile.Transform.LocalPosition = new Vector3((c - ((columns - 1) / 2f)) * Tile, -0.25f, (r - ((rows - 1) / 2f)) * Tile);
                tile.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
                var skin = new SceneObject("Mesh") { Layer = LayerMask.Ground };
                skin.Transform.SetParent(tile.Transform, false);
                skin.Transform.LocalScale = new Vector3(Tile, 0.5f, Tile);
                skin.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                skin.AddComponent<MeshRenderer>().SharedMaterial = ((r + c) % 2 == 0) ? a : b;
                var block = new SceneObject("Base") { Layer = LayerMask.Ground };
                block.Transform.SetParent(tile.Transform, false);
                block.Transform.LocalPosition = new Vector3(0f, -1.05f, 0f);
                block.Transform.LocalScale = new Vector3(Tile, 1.6f, Tile);
                block.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                block.AddComponent<MeshRenderer>().SharedMaterial = earth;
            }
        }
    }

    /// <summary>
    /// A fall zone under the whole level: off an edge or through a hole loses the level. Its top sits just
    /// under the ground, so a figure that snags on an edge as it drops still counts as fallen.
    /// </summary>
    private static void Edge(SceneObject root)
    {
        var fall = GameplayRigs.FallZone(new Vector3(0f, -1.75f, 0f), new Vector3(60f, 2.5f, 60f), root.Transform);
        fall.SceneObject.Name = "FallZone";
    }

    private static void Rock(SceneObject root, Vector3 at, float radius, int tint)
    {
        var rock = new SceneObject("Rock");
        rock.Transform.SetParent(root.Transform, false);
        rock.Transform.LocalPosition = at;
        var col = rock.AddComponent<CylinderCollider>();
        col.Radius = radius;
        col.Height = 1.2f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        var skin = new SceneObject("Mesh");
        skin.Transform.SetParent(rock.Transform, false);
        skin.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        skin.Transform.LocalScale = new Vector3(radius * 2f, 0.6f, radius * 2f);
        skin.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cylinder;
        var colors = new[] { new Color(0.78f, 0.74f, 0.9f, 1f), new Color(0.95f, 0.75f, 0.6f, 1f), new Color(0.7f, 0.85f, 0.9f, 1f), new Color(0.9f, 0.8f, 0.55f, 1f) };
        skin.AddComponent<MeshRenderer>().SharedMaterial = new Material("Rock", colors[tint % colors.Length]);
        rock.AddComponent<BlobShadow>().Radius = radius * 1.1f;
        rock.AddComponent<RockBehaviour>();
    }

    /// <summary>A patch of <paramref name="count"/> x 2 steel needles on a low plate: solid, to steer round.</summary>
    private static void Needles(SceneObject root, Vector3 at, int count)
    {
        var patch = new SceneObject("Needles");
        patch.Transform.SetParent(root.Transform, false);
        patch.Transform.LocalPosition = at;
        var width = count * 0.7f;
        var col = patch.AddComponent<BoxCollider>();
        col.Size = new Vector3(width, 0.9f, 1.4f);
        col.Center = new Vector3(0f, 0.45f, 0f);
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(patch.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        plate.Transform.LocalScale = new Vector3(width, 0.1f, 1.4f);
        plate.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
        plate.AddComponent<MeshRenderer>().SharedMaterial = new Material("NeedlePlate", new Color(0.55f, 0.58f, 0.68f, 1f));
        var steel = new Material("Needle", new Color(0.86f, 0.9f, 0.96f, 1f)) { Emission = new Color(0.1f, 0.1f, 0.12f, 1f) };
        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var spike = new SceneObject("Spike");
                spike.Transform.SetParent(patch.Transform, false);
                spike.Transform.LocalPosition = new Vector3(((i + 0.5f) * 0.7f) - (width / 2f), 0.45f, (j - 0.5f) * 0.7f);
                spike.Transform.LocalScale = new Vector3(0.12f, 0.4f, 0.12f);
                spike.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cylinder;
                spike.AddComponent<MeshRenderer>().SharedMaterial = steel;
                var tip = new SceneObject("Tip");
                tip.Transform.SetParent(spike.Transform, false);
                tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                tip.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
                tip.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
                tip.AddComponent<MeshRenderer>().SharedMaterial = steel;
            }
        }

        patch.AddComponent<BlobShadow>().Radius = width * 0.6f;
        patch.AddComponent<NeedleBehaviour>();
    }

    /// <summary>A sliding block of side <paramref name="length"/> across, shuttling between two offsets.</summary>
    private static void Block(SceneObject root, Vector3 at, float length, Vector3 from, Vector3 to, float speed)
    {
        var block = GameplayRigs.MovingBlock(at, new Vector3(length, 1.2f, 1.2f), from, to, speed, root.Transform);
        block.SceneObject.Name = "MovingBlock";
        block.SceneObject.AddComponent<RoadBlockBehaviour>();
    }

    /// <summary>A bar of <paramref name="length"/> on a post, spun by <see cref="Rotate"/>; its kinematic body sweeps what it meets.</summary>
    private static void Spinner(SceneObject root, Vector3 at, float length, float startAngle)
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
        var post = new SceneObject("Post");
        post.Transform.SetParent(spinner.Transform, false);
        post.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        post.Transform.LocalScale = new Vector3(0.5f, 0.45f, 0.5f);
        post.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cylinder;
        post.AddComponent<MeshRenderer>().SharedMaterial = new Material("SpinnerPost", new Color(0.62f, 0.5f, 0.85f, 1f));
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(spinner.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        bar.Transform.LocalScale = new Vector3(length, 0.5f, 0.45f);
        bar.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
        bar.AddComponent<MeshRenderer>().SharedMaterial = new Material("SpinnerBar", new Color(1f, 0.55f, 0.55f, 1f));
        spinner.AddComponent<Rotate>();
    }

    /// <summary>
    /// A low fence round the edge of a ground of <paramref name="columns"/> x <paramref name="rows"/> tiles:
    /// the first island forgives a player who has not yet learnt where it ends.
    /// </summary>
    private static void Rim(SceneObject root, int columns, int rows)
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
            var skin = new SceneObject("Mesh");
            skin.Transform.SetParent(side.Transform, false);
            skin.Transform.LocalScale = size;
            skin.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
            skin.AddComponent<MeshRenderer>().SharedMaterial = rail;
        }

        Side("RailNorth", new Vector3(0f, height / 2f, halfZ - (thickness / 2f)), new Vector3(columns * Tile, height, thickness));
        Side("RailSouth", new Vector3(0f, height / 2f, -halfZ + (thickness / 2f)), new Vector3(columns * Tile, height, thickness));
        Side("RailEast", new Vector3(halfX - (thickness / 2f), height / 2f, 0f), new Vector3(thickness, height, rows * Tile));
        Side("RailWest", new Vector3(-halfX + (thickness / 2f), height / 2f, 0f), new Vector3(thickness, height, rows * Tile));
        foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var corner = new SceneObject("Post");
            corner.Transform.SetParent(rim.Transform, false);
            corner.Transform.LocalPosition = new Vector3(x * (halfX - (thickness / 2f)), height * 0.6f, z * (halfZ - (thickness / 2f)));
            corner.Transform.LocalScale = new Vector3(0.42f, height * 0.6f, 0.42f);
            corner.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cylinder;
            corner.AddComponent<MeshRenderer>().SharedMaterial = post;
        }
    }

    private static void Crate(SceneObject root, Vector3 at, float size)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.SetParent(root.Transform, false);
        crate.Transform.LocalPosition = at;
        crate.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        crate.GetComponent<BoxCollider>()!.Center = new Vector3(0f, size / 2f, 0f);
        var skin = new SceneObject("Mesh");
        skin.Transform.SetParent(crate.Transform, false);
        skin.Transform.LocalPosition = new Vector3(0f, size / 2f, 0f);
        skin.Transform.LocalScale = new Vector3(size, size, size);
        skin.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
        skin.AddComponent<MeshRenderer>().SharedMaterial = new Material("Crate", new Color(1f, 0.78f, 0.5f, 1f));
        crate.AddComponent<BlobShadow>().Radius = size * 0.8f;
    }

    /// <summary>Where the particle pictures live (written by the sprite generator before the templates).</summary>
    private const string EffectTextures = "Assets/DodovAred/Resources/Game/Effect/Textures/";

    /// <summary>
    /// The balloon's pop: one fountain of paper confetti in the game's colours, thrown up, fluttering down
    /// under gravity, coming to rest on the ground and fading out before the effect goes (after 2 s). The
    /// game places the effect 2 below the balloon at twice its size, so the burst sits 1 up in it: where
    /// the balloon was.
    /// </summary>
    private static SceneObject Confetti()
    {
        var fx = new SceneObject("Effect_Balloon_Boom02");
        var burst = new SceneObject("Burst");
        burst.Transform.SetParent(fx.Transform, false);
        burst.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The cone points up: the emitter's forward turned to the sky.
        burst.Transform.LocalRotation = Tavo.Engine.Mathematics.Rotation.Euler(-90f, 0f, 0f);
        var e = burst.AddComponent<ParticleEmitter>();
        e.Loop = false;
        e.Bursts = new[] { new ParticleBurst(0f, 110) };
        e.StartSpeed = new Vector2(5f, 10f);
        e.StartSize = new Vector2(0.28f, 0.42f);
        e.Lifetime = new Vector2(1.5f, 1.95f);
        e.Gravity = new Vector3(0f, -7f, 0f);
        e.Drag = 1.4f;
        e.ConeAngle = 55f;
        e.Space = SimulationSpace.World;
        e.StartColorChoices = new[] { new Color(1f, 0.85f, 0.3f, 1f), new Color(0.4f, 0.8f, 1f, 1f), new Color(1f, 0.45f, 0.6f, 1f), new Color(0.55f, 0.9f, 0.55f, 1f) };
        e.ColorOverLife = new[] { Color.White, Color.White, new Color(1f, 1f, 1f, 0f) };
        e.SizeOverLife = new[] { 1f, 1f, 0.7f };
        e.SpinSpeed = 540f;
        e.Sprite = Picture("confetti.png");
        e.UseFloor = true;
        return fx;
    }

    /// <summary>
    /// Cola foam streaming from the nozzle: puffs that leave brown, lighten to caramel with cream
    /// highlights as they swell, and fade where they land.
    /// </summary>
    private static SceneObject Foam()
    {
        var fx = GameplayRigs.Effect(EffectPathConst.CokeShoot);
        var e = fx.GetComponent<ParticleEmitter>()!;
        e.Rate = 60f;
        e.StartSpeed = new Vector2(5f, 7f);
        e.StartSize = new Vector2(0.4f, 0.65f);
        e.Lifetime = new Vector2(0.55f, 0.85f);
        e.ConeAngle = 14f;
        e.Gravity = new Vector3(0f, -6f, 0f);
        e.Drag = 0.6f;
        e.Space = SimulationSpace.World;
        e.StartColor = Color.White;
        e.ColorOverLife = new[] { new Color(0.62f, 0.4f, 0.24f, 1f), new Color(1f, 0.88f, 0.72f, 0.95f), new Color(1f, 0.95f, 0.86f, 0f) };
        e.SizeOverLife = new[] { 0.45f, 1.1f, 1.5f };
        e.SpinSpeed = 120f;
        e.Sprite = Picture("foam.png");
        e.UseFloor = true;
        return fx;
    }

    private static Tavo.Engine.Assets.Sprite Picture(string file)
    {
        var path = EffectTextures + file;
        return Tavo.Engine.Assets.AssetLoader.Instance.Load<Tavo.Engine.Assets.Sprite>(path).Asset
            ?? throw new InvalidOperationException($"ArtGen: the particle picture '{path}' is missing; the sprites are written first.");
    }
}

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
    public const float Tile = LevelPieces.Tile;
    public const int Columns = 5;
    public const int Rows = 7;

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
            LevelPieces.Block(root, new Vector3(0f, 0.6f, 0.5f), 2.4f, new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), 2.5f, roadBlock: false);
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

    private static void Player(SceneObject root, Vector3 at) => LevelPieces.Player(root, at);

    /// <summary>
    /// How gently a level's robots behave: seconds asleep after the start, seconds of warming up from half
    /// speed, the distance at which a chase is given up (0: never), and the seconds after which they hunt.
    /// The first levels forgive the most.
    /// </summary>
    private readonly record struct Temper(float Wake, float WarmUp, float GiveUp, float Hunt);

    /// <summary>Seconds of play after which robots walk to the player: a figure that waits is found.</summary>
    private const float Hunt = 40f;

    private static void Robot(SceneObject root, Vector3 at, Temper temper, bool boss = false, float leapRadius = 1.6f) =>
        LevelPieces.Robot(root, at, temper.Wake, temper.WarmUp, temper.GiveUp, temper.Hunt, boss, leapRadius);

    private static SceneObject Root(string name) => LevelPieces.Root(name);

    private static void Ground(SceneObject root, int palette, (int Column, int Row)? hole) =>
        Ground(root, palette, Columns, Rows, hole is { } h ? new[] { h } : null);

    private static void Ground(SceneObject root, int palette, int columns = Columns, int rows = Rows, (int Column, int Row)[]? holes = null) =>
        LevelPieces.Ground(root, palette, columns, rows, holes);

    private static void Edge(SceneObject root) => LevelPieces.Edge(root);

    private static void Rock(SceneObject root, Vector3 at, float radius, int tint) => LevelPieces.Rock(root, at, radius, tint);

    private static void Needles(SceneObject root, Vector3 at, int count) => LevelPieces.Needles(root, at, count);

    private static void Block(SceneObject root, Vector3 at, float length, Vector3 from, Vector3 to, float speed) =>
        LevelPieces.Block(root, at, length, from, to, speed);

    private static void Spinner(SceneObject root, Vector3 at, float length, float startAngle) => LevelPieces.Spinner(root, at, length, startAngle);

    private static void Rim(SceneObject root, int columns, int rows) => LevelPieces.Rim(root, columns, rows);

    private static void Crate(SceneObject root, Vector3 at, float size) => LevelPieces.Crate(root, at, size);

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

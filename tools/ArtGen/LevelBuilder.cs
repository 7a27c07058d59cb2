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
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var levels = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Level");
        Directory.CreateDirectory(levels);
        var made = 0;

        void Save(string file, SceneObject root)
        {
            File.WriteAllText(file, TemplateWriter.Write(root) + "\n");
            EngineObject.DestroyImmediate(root);
            made++;
        }

        // Level 1: an open arena with two wanderers and a few rocks.
        {
            var root = Root("Level_1");
            Ground(root, 0, hole: null);
            Rock(root, new Vector3(-3.2f, 0f, 1.5f), 1.1f, 0);
            Rock(root, new Vector3(3.4f, 0f, -2.5f), 0.9f, 1);
            Crate(root, new Vector3(2.5f, 0f, 5.2f), 1.4f);
            Player(root, new Vector3(0f, 0f, -3f));
            GameplayRigs.Robot(new Vector3(-3.5f, 0f, 5.5f), parent: root.Transform);
            GameplayRigs.Robot(new Vector3(3.8f, 0f, 2f), parent: root.Transform);
            Edge(root);
            Save(Path.Combine(levels, "Level_1.prefab"), root);
        }

        // Level 2: a hole in the ground and a block sliding across the middle.
        {
            var root = Root("Level_2");
            Ground(root, 1, hole: (4, 3));
            Rock(root, new Vector3(-3.5f, 0f, 5.5f), 1f, 2);
            var block = GameplayRigs.MovingBlock(new Vector3(0f, 0.6f, 0.5f), new Vector3(2.4f, 1.2f, 1.2f), new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), 2.5f, root.Transform);
            block.SceneObject.Name = "MovingBlock";
            Player(root, new Vector3(-1.5f, 0f, -3.5f));
            GameplayRigs.Robot(new Vector3(-3f, 0f, 4f), parent: root.Transform);
            GameplayRigs.Robot(new Vector3(2.5f, 0f, 6.5f), parent: root.Transform);
            Edge(root);
            Save(Path.Combine(levels, "Level_2.prefab"), root);
        }

        // Level 3: the boss with a helper, among crates.
        {
            var root = Root("Level_3");
            Ground(root, 2, hole: null);
            Crate(root, new Vector3(-3f, 0f, -1.5f), 1.3f);
            Crate(root, new Vector3(3f, 0f, 1.5f), 1.3f);
            Rock(root, new Vector3(0f, 0f, 3.8f), 0.8f, 3);
            Player(root, new Vector3(0f, 0f, -4f));
            GameplayRigs.Robot(new Vector3(0f, 0f, 6.5f), boss: true, leapRadius: 2.2f, parent: root.Transform);
            GameplayRigs.Robot(new Vector3(-4f, 0f, 4f), parent: root.Transform);
            Edge(root);
            Save(Path.Combine(levels, "Level_3.prefab"), root);
        }

        var effects = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Effect", "Prefab");
        Directory.CreateDirectory(effects);
        Save(Path.Combine(effects, "Effect_Balloon_Boom02.prefab"), Confetti());
        Save(Path.Combine(effects, "Effect_coke_pen.prefab"), Foam());
        Console.WriteLine($"ArtGen: {made} templates (levels and effects)");
        return made;
    }

    /// <summary>The player, whose body comes to rest soon after the stick is let go instead of sliding on.</summary>
    private static void Player(SceneObject root, Vector3 at)
    {
        var player = GameplayRigs.Player(at, root.Transform);
        player.GetComponent<Rigidbody>()!.Drag = 6f;
    }

    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<TaskMgr>();
        return root;
    }

    /// <summary>Tiles of <see cref="Tile"/> units with their top at y = 0, each its own piece of ground; <paramref name="hole"/> leaves a 2 x 1 gap.</summary>
    private static void Ground(SceneObject root, int palette, (int Column, int Row)? hole)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        var a = new Material("Tile_A", _pastels[palette % _pastels.Length]);
        var b = new Material("Tile_B", _pastels[(palette + 1) % _pastels.Length]);
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                if (hole is { } h && r == h.Row && (c == h.Column || c == h.Column - 1))
                {
                    continue;
                }

                var tile = new SceneObject($"Tile_{c}_{r}") { Layer = LayerMask.Ground };
                tile.Transform.SetParent(ground.Transform, false);
                tile.Transform.LocalPosition = new Vector3((c - ((Columns - 1) / 2f)) * Tile, -0.25f, (r - ((Rows - 1) / 2f)) * Tile);
                tile.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
                var skin = new SceneObject("Mesh") { Layer = LayerMask.Ground };
                skin.Transform.SetParent(tile.Transform, false);
                skin.Transform.LocalScale = new Vector3(Tile, 0.5f, Tile);
                skin.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                skin.AddComponent<MeshRenderer>().SharedMaterial = ((r + c) % 2 == 0) ? a : b;
            }
        }
    }

    /// <summary>A fall zone under the whole level: off an edge or through a hole loses the level.</summary>
    private static void Edge(SceneObject root)
    {
        var fall = GameplayRigs.FallZone(new Vector3(0f, -3f, 0f), new Vector3(60f, 2f, 60f), root.Transform);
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

    /// <summary>The balloon's pop: one burst of confetti in the game's colours, falling under gravity.</summary>
    private static SceneObject Confetti()
    {
        var fx = GameplayRigs.Effect(EffectPathConst.BalloonBoom);
        var e = fx.GetComponent<ParticleEmitter>()!;
        e.Loop = false;
        e.Bursts = new[] { new ParticleBurst(0f, 90) };
        e.StartSpeed = new Vector2(3f, 7f);
        e.StartSize = new Vector2(0.12f, 0.25f);
        e.Lifetime = new Vector2(1.2f, 1.8f);
        e.Gravity = new Vector3(0f, -6f, 0f);
        e.Drag = 0.8f;
        e.ConeAngle = 180f;
        e.Space = SimulationSpace.World;
        e.StartColorChoices = new[] { new Color(1f, 0.85f, 0.3f, 1f), new Color(0.4f, 0.8f, 1f, 1f), new Color(1f, 0.45f, 0.6f, 1f), new Color(0.55f, 0.9f, 0.55f, 1f) };
        e.SizeOverLife = new[] { 1f, 1f, 0.4f };
        return fx;
    }

    /// <summary>Brown cola foam streaming from the nozzle.</summary>
    private static SceneObject Foam()
    {
        var fx = GameplayRigs.Effect(EffectPathConst.CokeShoot);
        var e = fx.GetComponent<ParticleEmitter>()!;
        e.Rate = 70f;
        e.StartSpeed = new Vector2(5f, 7f);
        e.StartSize = new Vector2(0.15f, 0.3f);
        e.Lifetime = new Vector2(0.6f, 1f);
        e.ConeAngle = 10f;
        e.Gravity = new Vector3(0f, -9f, 0f);
        e.Space = SimulationSpace.World;
        e.StartColor = new Color(0.45f, 0.25f, 0.12f, 1f);
        e.ColorOverLife = new[] { new Color(0.5f, 0.3f, 0.15f, 1f), new Color(0.85f, 0.72f, 0.55f, 0.6f) };
        e.SizeOverLife = new[] { 0.6f, 1.3f };
        return fx;
    }
}

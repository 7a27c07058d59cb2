using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Physics;

namespace Tavo.Validate;

/// <summary>
/// The game's own rules for a level layout, on top of what the loader checks: the things a level that
/// loads cleanly can still get wrong and only show in play (a robot that never notices the player, a
/// spawn over a hole, ground the wander probe cannot see).
/// </summary>
internal static class LevelChecks
{
    /// <summary>Layer number of walkable ground ("Ground"); the robots' wander probe accepts only it.</summary>
    public const int GroundLayer = 8;

    /// <summary>Height the wander probe casts down from: ground must lie below it.</summary>
    public const float ProbeHeight = 10f;

    /// <summary>How far the spawn point may sit inside the ground it stands on.</summary>
    private const float SpawnSink = 0.5f;

    /// <summary>Checks the level <paramref name="template"/> loaded from <paramref name="file"/>, adding each fault to <paramref name="problems"/>.</summary>
    public static void Check(string file, Template template, List<ContentProblem> problems)
    {
        // Built under an inactive holder: the tree and its transforms exist, but no game code runs.
        var holder = new SceneObject("validate");
        holder.SetActive(false);
        try
        {
            var root = template.Instantiate(holder.Transform);
            if (root is null)
            {
                problems.Add(new ContentProblem(file, "the level could not be built from its template"));
                return;
            }

            CheckTree(file, root, problems);
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    /// <summary>
    /// The same checks on a level tree already built (the editor's document): only transforms and fields
    /// are read, so the tree may be inactive. Each problem about one object names it as its subject.
    /// </summary>
    public static void CheckTree(string file, SceneObject root, List<ContentProblem> problems)
    {
        CheckRoot(file, root, problems);
        var spawn = CheckPlayer(file, root, problems);
        var hasGround = CheckGround(file, root, problems);
        CheckRobots(file, root, hasGround, problems);

        // Without any ground every spawn is over a hole; the missing ground is the one problem to fix.
        CheckFallZones(file, root, hasGround ? spawn : null, problems);
    }

    private static void CheckRoot(string file, SceneObject root, List<ContentProblem> problems)
    {
        if (root.GetComponent<TaskMgr>() is null)
        {
            problems.Add(new ContentProblem(file, $"the root '{root.Name}' has no TaskMgr (the game finds the level and its player through it)"));
        }
    }

    private static Vector3? CheckPlayer(string file, SceneObject root, List<ContentProblem> problems)
    {
        var players = root.GetComponentsInChildren<PlayerCtrl>(includeInactive: true);
        if (players.Length == 0)
        {
            problems.Add(new ContentProblem(file, "no player: a level needs exactly one object with a PlayerCtrl"));
            return null;
        }

        if (players.Length > 1)
        {
            var where = string.Join(", ", players.Select(p => $"'{PathOf(p.SceneObject)}'"));
            problems.Add(new ContentProblem(file, $"{players.Length} players ({where}): a level needs exactly one object with a PlayerCtrl") { Subject = players[1].SceneObject });
        }

        return players[0].Transform.Position;
    }

    private static bool CheckGround(string file, SceneObject root, List<ContentProblem> problems)
    {
        var any = false;
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || c.SceneObject.Layer != GroundLayer)
            {
                continue;
            }

            any = true;
            var top = WorldBounds(c).Max.Y;
            if (top >= ProbeHeight)
            {
                problems.Add(new ContentProblem(file, $"ground '{PathOf(c.SceneObject)}' reaches height {F(top)}: ground must lie below {F(ProbeHeight)}, where the robots' wander probe starts") { Subject = c.SceneObject });
            }
        }

        if (!any)
        {
            problems.Add(new ContentProblem(file, $"no ground: no solid collider on layer {GroundLayer} (\"Ground\"), so robots can neither wander nor land"));
        }

        return any;
    }

    private static void CheckRobots(string file, SceneObject root, bool hasGround, List<ContentProblem> problems)
    {
        var ground = hasGround
            ? root.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => !c.IsTrigger && c.SceneObject.Layer == GroundLayer).Select(WorldBounds).ToArray()
            : Array.Empty<(Vector3 Min, Vector3 Max)>();
        foreach (var robot in root.GetComponentsInChildren<RobotCtrl>(includeInactive: true))
        {
            var hasTrigger = robot.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => c.IsTrigger && c.Enabled);
            if (!hasTrigger)
            {
                problems.Add(new ContentProblem(file, $"robot '{PathOf(robot.SceneObject)}' at {V(robot.Transform.Position)} has no trigger collider, so it never notices the player") { Subject = robot.SceneObject });
            }

            // A robot that starts over a gap drops out at once: the level plays with one robot fewer than laid out.
            var at = robot.Transform.Position;
            if (hasGround && !Array.Exists(ground, b => Over(at, b) && b.Max.Y <= at.Y + SpawnSink))
            {
                problems.Add(new ContentProblem(file, $"robot '{PathOf(robot.SceneObject)}' at {V(at)} stands over no ground: it falls out of the level at the start") { Subject = robot.SceneObject });
            }
        }
    }

    /// <summary>
    /// Straight below the spawn point the player must meet ground before any fall zone: a kill plane under
    /// the whole arena is fine, a hole (or a zone above the ground) under the spawn loses at once.
    /// </summary>
    private static void CheckFallZones(string file, SceneObject root, Vector3? spawn, List<ContentProblem> problems)
    {
        float? groundTop = null;
        if (spawn is { } s)
        {
            foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (c.IsTrigger || c.SceneObject.Layer != GroundLayer)
                {
                    continue;
                }

                var b = WorldBounds(c);
                if (Over(s, b) && b.Max.Y <= s.Y + SpawnSink && (groundTop is null || b.Max.Y > groundTop))
                {
                    groundTop = b.Max.Y;
                }
            }
        }

        var underSpawn = false;
        foreach (var zone in root.GetComponentsInChildren<PlayerFall>(includeInactive: true))
        {
            var triggers = zone.SceneObject.GetComponents<Collider>().Where(c => c.IsTrigger).ToArray();
            if (triggers.Length == 0)
            {
                problems.Add(new ContentProblem(file, $"fall zone '{PathOf(zone.SceneObject)}' has no trigger collider, so nothing ever falls into it") { Subject = zone.SceneObject });
                continue;
            }

            if (spawn is not { } p)
            {
                continue;
            }

            foreach (var t in triggers)
            {
                var b = WorldBounds(t);
                if (Over(p, b) && b.Min.Y <= p.Y && (groundTop is null || b.Max.Y > groundTop))
                {
                    problems.Add(new ContentProblem(file, $"fall zone '{PathOf(zone.SceneObject)}' lies under the player's spawn point {V(p)} with no ground above it: the player would lose at once") { Subject = SpawnOf(root) });
                    underSpawn = true;
                    break;
                }
            }
        }

        if (spawn is { } q && groundTop is null && !underSpawn)
        {
            problems.Add(new ContentProblem(file, $"no ground under the player's spawn point {V(q)}: the player would fall out of the level") { Subject = SpawnOf(root) });
        }
    }

    private static SceneObject? SpawnOf(SceneObject root) => root.GetComponentInChildren<PlayerCtrl>(includeInactive: true)?.SceneObject;

    private static bool Over(Vector3 p, (Vector3 Min, Vector3 Max) b) => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    /// <summary>The world-space box around a collider's shape.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBounds(Collider c)
    {
        var half = c switch
        {
            BoxCollider b => b.Size / 2,
            SphereCollider s => new Vector3(s.Radius),
            CapsuleCollider k => Axis(k.Direction, MathF.Max(k.Height / 2, k.Radius), k.Radius),
            CylinderCollider y => new Vector3(y.Radius, y.Height / 2, y.Radius),
            _ => Vector3.Zero,
        };
        var m = c.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = c.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return (min, max);
    }

    private static Vector3 Axis(int direction, float along, float across) => direction switch
    {
        0 => new Vector3(along, across, across),
        2 => new Vector3(across, across, along),
        _ => new Vector3(across, along, across),
    };

    /// <summary>The object's path below the level root, as the level file nests it.</summary>
    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t.Parent is { } p && p.Parent is not null; t = p)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return names.Count == 0 ? o.Name : string.Join("/", names);
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

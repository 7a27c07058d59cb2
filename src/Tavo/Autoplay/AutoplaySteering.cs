using System.Numerics;
using Tavo.Engine.Physics;
using PhysicsApi = Tavo.Engine.Physics.Physics;

namespace Tavo.Autoplay;

/// <summary>
/// The bot's choice of where to go: nowhere (stand and inflate) while every awake robot is far enough,
/// else the one of sixteen directions that keeps the most room to the robots without stepping towards a
/// fall zone, the level's edge or a block. Directions are world x/z, as the joystick steers them.
/// Fleeing starts and stops at different distances so the figure does not flicker between the two.
/// </summary>
public sealed class AutoplaySteering
{
    public const int DirectionCount = 16;

    // Points checked along each direction: the near ones must be ground, the far ones add openness.
    private static readonly float[] _nearProbes = { 0.8f, 1.6f, 2.6f };
    private static readonly float[] _farProbes = { 4f, 6f };
    private static readonly Vector2[] _directions = BuildDirections();

    private readonly List<Threat> _threats = new(16);
    private readonly Func<Vector3, GroundProbe> _probe;
    private Vector2 _last;
    private Vector3 _lastSafe;
    private bool _hasSafe;

    /// <param name="probe">What lies under a world point; the level's ray casts when null.</param>
    public AutoplaySteering(Func<Vector3, GroundProbe>? probe = null)
    {
        _probe = probe ?? ProbeLevel;
    }

    /// <summary>The distance at which an idle or wandering robot starts to chase (the tuning's value).</summary>
    public float CatchDistance { get; set; } = 5f;

    /// <summary>Fleeing starts when an awake robot comes this close beyond the catch distance.</summary>
    public float FleeMargin { get; set; } = 1.5f;

    /// <summary>Fleeing stops once every awake robot is this far beyond the catch distance.</summary>
    public float StandMargin { get; set; } = 4f;

    /// <summary>
    /// How far along a direction the way is judged, in units: the far probes beyond it are not looked at
    /// (a person plans only the next moment). The default sees every probe.
    /// </summary>
    public float LookAhead { get; set; } = float.PositiveInfinity;

    /// <summary>A lying or stopped robot still loses the level on contact: keep this much clear of it.</summary>
    public float LyingClearance { get; set; } = 1.8f;

    public bool Fleeing { get; private set; }

    /// <summary>The direction chosen last (zero while standing).</summary>
    public Vector2 LastDirection => _last;

    public int ThreatCount => _threats.Count;

    /// <summary>Forgets the threats, the last direction and the last safe spot (a new level).</summary>
    public void Reset()
    {
        _threats.Clear();
        _last = Vector2.Zero;
        _hasSafe = false;
        Fleeing = false;
    }

    public void ClearThreats() => _threats.Clear();

    /// <param name="awake">Idle, wandering, chasing or leaping: it may come for the figure.</param>
    public void AddThreat(Vector3 position, bool awake) => _threats.Add(new Threat(position, awake));

    /// <summary>The joystick direction for the figure at <paramref name="player"/>, or zero to stand still.</summary>
    public Vector2 Decide(Vector3 player)
    {
        var nearestAwake = float.PositiveInfinity;
        var lyingClose = false;
        foreach (var t in _threats)
        {
            var d = FlatDistance(player, t.Position);
            if (t.Awake)
            {
                nearestAwake = MathF.Min(nearestAwake, d);
            }
            else if (d < LyingClearance)
            {
                lyingClose = true;
            }
        }

        var under = _probe(player);
        if (under == GroundProbe.Ground)
        {
            _lastSafe = player;
            _hasSafe = true;
        }

        if (Fleeing)
        {
            Fleeing = nearestAwake <= CatchDistance + StandMargin || lyingClose;
        }
        else
        {
            Fleeing = nearestAwake < CatchDistance + FleeMargin || lyingClose;
        }

        // Ground giving way under the figure (the edge of a fall zone) is worth a step even when no robot is near.
        if (!Fleeing && under is GroundProbe.Ground or GroundProbe.Obstacle)
        {
            _last = Vector2.Zero;
            return Vector2.Zero;
        }

        _last = BestDirection(player);
        return _last;
    }

    /// <summary>
    /// The direction with the most room to the robots that keeps to ground, whether or not a robot is near
    /// (towards the last ground stood on when every direction is blocked, zero when there is none).
    /// </summary>
    public Vector2 BestDirection(Vector3 player)
    {
        var best = Vector2.Zero;
        var bestScore = float.NegativeInfinity;
        foreach (var d in _directions)
        {
            if (!Clear(player, d))
            {
                continue;
            }

            // Room two units on, and (as far as the look ahead goes) four: a run along an edge towards a robot is a trap.
            var ahead = player + new Vector3(d.X * 2f, 0f, d.Y * 2f);
            var further = player + new Vector3(d.X * 4f, 0f, d.Y * 4f);
            var seesFurther = LookAhead >= 4f;
            var room = 12f;
            foreach (var t in _threats)
            {
                var margin = t.Awake ? 0f : 1.5f;
                room = MathF.Min(room, FlatDistance(ahead, t.Position) - margin);
                if (seesFurther)
                {
                    room = MathF.Min(room, FlatDistance(further, t.Position) - margin + 1f);
                }
            }

            var score = room + (0.8f * Vector2.Dot(d, _last));
            foreach (var far in _farProbes)
            {
                if (far <= LookAhead && _probe(player + new Vector3(d.X * far, 0f, d.Y * far)) == GroundProbe.Ground)
                {
                    score += 0.6f;
                }
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }

        if (bestScore == float.NegativeInfinity)
        {
            // Hemmed in on every side: head back to the last ground the figure stood on.
            var back = _hasSafe ? new Vector2(_lastSafe.X - player.X, _lastSafe.Z - player.Z) : Vector2.Zero;
            best = back.LengthSquared() > 1e-4f ? Vector2.Normalize(back) : Vector2.Zero;
        }

        return best;
    }

    /// <summary>
    /// What lies under <paramref name="point"/>: the first thing a ray from just above the figure's height meets,
    /// fall-zone triggers included, robots and the figure itself left out. A ray that meets nothing, or a solid
    /// first, has already found what a second ray past the triggers would: only a trigger that is not a fall
    /// zone needs that second ray.
    /// </summary>
    public static GroundProbe ProbeLevel(Vector3 point)
    {
        const int skip = (1 << LayerMask.Player) | (1 << LayerMask.Robot) | (1 << LayerMask.UI) | (1 << LayerMask.IgnoreRaycast);
        var origin = new Vector3(point.X, point.Y + 2f, point.Z);
        if (!PhysicsApi.Raycast(origin, -Vector3.UnitY, out var hit, 40f, ~skip, QueryTriggerInteraction.Collide) || hit.Collider is not { } s)
        {
            return GroundProbe.Void;
        }

        if (s.IsTrigger)
        {
            if (s.SceneObject.GetComponentInParent<PlayerFall>() is not null)
            {
                return GroundProbe.Fall;
            }

            if (!PhysicsApi.Raycast(origin, -Vector3.UnitY, out hit, 40f, ~skip, QueryTriggerInteraction.Ignore) || hit.Collider is not { } solid)
            {
                return GroundProbe.Void;
            }

            s = solid;
        }

        if (s.SceneObject.GetComponentInParent<PlayerFall>() is not null)
        {
            return GroundProbe.Fall;
        }

        return s.SceneObject.Layer == LayerMask.Ground ? GroundProbe.Ground : GroundProbe.Obstacle;
    }

    /// <summary>Whether the next few steps along <paramref name="d"/> from <paramref name="player"/> are all on ground.</summary>
    public bool Clear(Vector3 player, Vector2 d)
    {
        foreach (var step in _nearProbes)
        {
            if (_probe(player + new Vector3(d.X * step, 0f, d.Y * step)) != GroundProbe.Ground)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the way along <paramref name="d"/> is on ground as far as <see cref="LookAhead"/> sees (the next steps at least).</summary>
    public bool ClearAhead(Vector3 player, Vector2 d)
    {
        if (!Clear(player, d))
        {
            return false;
        }

        foreach (var far in _farProbes)
        {
            if (far <= LookAhead && _probe(player + new Vector3(d.X * far, 0f, d.Y * far)) != GroundProbe.Ground)
            {
                return false;
            }
        }

        return true;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static Vector2[] BuildDirections()
    {
        var a = new Vector2[DirectionCount];
        for (var i = 0; i < DirectionCount; i++)
        {
            var angle = i * (MathF.PI * 2f / DirectionCount);
            a[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return a;
    }

    private readonly record struct Threat(Vector3 Position, bool Awake);
}

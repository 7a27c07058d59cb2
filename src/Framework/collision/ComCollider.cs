using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;

/// <summary>
/// A circle around a point of its object, projected every frame onto the main camera's screen; the
/// collision grid (<see cref="ComColliderSystem"/>) tests it against the other circles of its region
/// and reports enter, stay and exit to the handlers on this object (<see cref="IComColliderEnter"/>,
/// <see cref="IComColliderStay"/>, <see cref="IComColliderExit"/>); a handler that throws is logged and the pass goes on.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public class ComCollider : Behaviour
{
    /// <summary>Plane of the debug circle.</summary>
    public enum Axis
    {
        /// <summary>The x-y plane.</summary>
        XY = 0,

        /// <summary>The x-z plane.</summary>
        XZ = 1,

        /// <summary>The y-z plane.</summary>
        YZ = 2,
    }

    /// <summary>Plane of the debug circle only; overlap tests ignore it.</summary>
    public Axis axis;

    /// <summary>Segments of the debug circle.</summary>
    public const int GizmoSegments = 60;

    /// <summary>Circle radius in world units, scaled by the larger of the object's world x and y scale.</summary>
    public float radius = 0.5f;

    /// <summary>Offset of the circle centre from the object's position, in world axes.</summary>
    public Vector3 center;

    /// <summary>Only triggers take part: the others never update and never join a region.</summary>
    public bool isTrigger = true;

    /// <summary>The circle's radius in screen pixels, computed every frame.</summary>
    [DoNotSerialize]
    public float perspectiveRadius;

    /// <summary>The circle centre in screen pixels; write it through <see cref="ColiderCenterPos"/> so the grid re-classifies the collider.</summary>
    [DoNotSerialize]
    public Vector2 coliderCenterPos;

    /// <summary>The screen point of the circle's right-hand edge, pixels.</summary>
    [DoNotSerialize]
    public Vector2 coliderSidePos;

    /// <summary>The partners in contact, in order of first contact; null until the first contact.</summary>
    [DoNotSerialize]
    public List<ComCollider>? colliderList;

    // One scratch list per nesting depth, since a handler may move colliders and trigger more reports.
    private static readonly List<List<Behaviour>> Scratch = new();
    private static int _depth;

    /// <summary>The circle centre in screen pixels; writing a new value has the enabled system re-classify this collider, the same value does nothing.</summary>
    [DoNotSerialize]
    public Vector2 ColiderCenterPos
    {
        get => coliderCenterPos;
        set
        {
            if (value == coliderCenterPos)
            {
                return;
            }

            coliderCenterPos = value;
            var system = ComColliderSystem.Instance;
            if (system is not null && system.onUpdateRegion is { } update)
            {
                update(this);
            }
        }
    }

    /// <summary>Each frame, for a trigger only: <see cref="Project"/>, then <see cref="CheckOutColliderExit"/>.</summary>
    protected override void Update()
    {
        if (!isTrigger)
        {
            return;
        }

        Project();
        CheckOutColliderExit();
    }

    /// <summary>
    /// While debug drawing is on: the circle of <see cref="radius"/> × the larger of the world x and y scale in the
    /// plane <see cref="axis"/> names, yellow for a trigger and green otherwise, at 80 % strength. Drawing never
    /// moves the collider on the grid: the projection step alone does.
    /// </summary>
    protected override void OnDrawGizmos()
    {
        var scale = Transform.LossyScale;
        var normal = axis switch
        {
            Axis.XY => Vector3.UnitZ,
            Axis.YZ => Vector3.UnitX,
            _ => Vector3.UnitY,
        };
        var c = isTrigger ? Tavo.Engine.Mathematics.Color.Yellow : Tavo.Engine.Mathematics.Color.Green;
        var color = new Tavo.Engine.Mathematics.Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
        Tavo.Engine.Rendering.DebugDraw.Circle(Transform.Position + center, normal, radius * MathF.Max(scale.X, scale.Y), color, GizmoSegments);
    }

    /// <summary>Maps the circle onto the main camera's screen; without a main camera nothing changes.</summary>
    public void Project()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }

        var p = Transform.Position + center;
        var c = cam.WorldToScreenPoint(p);
        ColiderCenterPos = new Vector2(c.X, c.Y);
        var side = cam.WorldToScreenPoint(p + (cam.Transform.Right * radius));
        coliderSidePos = new Vector2(side.X, side.Y);
        var scale = Transform.LossyScale;
        perspectiveRadius = Vector2.Distance(coliderCenterPos, coliderSidePos) * MathF.Max(scale.X, scale.Y);
    }

    /// <summary>A contact report from a pool pass: stay, and enter on first contact.</summary>
    public void CheckOutCollider(ComCollider comCollider)
    {
        Send(HandlerKind.Stay, comCollider);
        colliderList ??= new List<ComCollider>();
        if (IndexOfPartner(comCollider) < 0)
        {
            Send(HandlerKind.Enter, comCollider);
            colliderList.Add(comCollider);
        }
    }

    /// <summary>Reports exit for every partner that no longer overlaps; destroyed partners leave silently.</summary>
    public void CheckOutColliderExit()
    {
        var list = colliderList;
        if (list is null || list.Count == 0)
        {
            return;
        }

        // The step after a removal skips the partner that moved into its place; it is tested next frame.
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p)
            {
                list.RemoveAt(i);
                continue;
            }

            if (Vector2.Distance(p.coliderCenterPos, coliderCenterPos) >= p.perspectiveRadius + perspectiveRadius)
            {
                Send(HandlerKind.Exit, p);
                list.Remove(p);
            }
        }
    }

    /// <summary>Forgets the partners; they drop this collider at their next check, with no exit call.</summary>
    protected override void OnDestroy()
    {
        colliderList?.Clear();
    }

    private int IndexOfPartner(ComCollider other)
    {
        var list = colliderList!;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return i;
            }
        }

        return -1;
    }

    private enum HandlerKind
    {
        Enter,
        Stay,
        Exit,
    }

    // Every active and enabled behaviour on this object that implements the handler gets the call.
    private void Send(HandlerKind kind, ComCollider other)
    {
        if (!this)
        {
            return;
        }

        if (Scratch.Count <= _depth)
        {
            Scratch.Add(new List<Behaviour>(4));
        }

        var handlers = Scratch[_depth];
        SceneObject.GetComponents(handlers);
        _depth++;
        try
        {
            for (var i = 0; i < handlers.Count; i++)
            {
                var h = handlers[i];
                if (!h || !h.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    switch (kind)
                    {
                        case HandlerKind.Enter when h is IComColliderEnter enter:
                            enter.OnColliderEnter(other);
                            break;
                        case HandlerKind.Stay when h is IComColliderStay stay:
                            stay.OnColliderStay(other);
                            break;
                        case HandlerKind.Exit when h is IComColliderExit exit:
                            exit.OnColliderExit(other);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    // A faulty handler must not stop the grid's pass for everyone else.
                    Tavo.Engine.Diagnostics.EngineLog.LogException(ex);
                }
            }
        }
        finally
        {
            _depth--;
            handlers.Clear();
        }
    }
}

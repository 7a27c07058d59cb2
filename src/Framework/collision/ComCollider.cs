using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;

/// <summary>
/// A circle around a point of its object, projected every frame onto the main camera's screen; the
/// collision grid (<see cref="ComColliderSystem"/>) tests it against the other circles of its region
/// and reports enter, stay and exit to the handlers on this object.
/// </summary>
public class ComCollider : Behaviour
{
    public enum Axis
    {
        XY = 0,
        XZ = 1,
        YZ = 2,
    }

    public Axis axis;

    public float radius = 0.5f;

    public Vector3 center;

    /// <summary>Only triggers take part: the others never update and never join a region.</summary>
    public bool isTrigger = true;

    [DoNotSerialize]
    public float perspectiveRadius;

    [DoNotSerialize]
    public Vector2 coliderCenterPos;

    [DoNotSerialize]
    public Vector2 coliderSidePos;

    [DoNotSerialize]
    public List<ComCollider>? colliderList;

    // One scratch list per nesting depth, since a handler may move colliders and trigger more reports.
    private static readonly List<List<Behaviour>> _scratch = new();
    private static int _depth;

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

    protected override void Update()
    {
        if (!isTrigger)
        {
            return;
        }

        Project();
        CheckOutColliderExit();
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

        if (_scratch.Count <= _depth)
        {
            _scratch.Add(new List<Behaviour>(4));
        }

        var handlers = _scratch[_depth];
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

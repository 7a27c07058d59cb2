/*
 * Scrolls by changing the anchored position of Content, within limits set by the movement type. A
 * drag runs through OnInitializePotentialDrag, OnBeginDrag, OnDrag and OnEndDrag: the begin step
 * records two start points and OnDrag places the content from them. LateUpdate samples the
 * content's speed while _dragging is set, and after release uses that speed to coast or spring
 * back. Both paths ask CalculateOffset how far the content lies outside the view, and both finish
 * in SetContentPosition, which applies the axis locks and raises ValueChanged.
 */
using System.Numerics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Timing;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.UI;

/// <summary>
/// A scroll view: dragging moves its content inside the viewport on the enabled axes; on release the
/// content keeps its speed (inertia, slowing by <see cref="DecelerationRate"/> per second) and, when
/// elastic, springs back inside the edges in about <see cref="Elasticity"/> seconds.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Scratch buffer refilled by each ContentBounds call to avoid allocating; its values mean
    /// nothing between calls.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    /// <summary>
    /// Measured in the view's local space, whereas _contentStart is an anchored position. Both stay
    /// fixed for the whole drag.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last completed LateUpdate; the drag speed is the
    /// difference from it divided by the frame time.
    /// </summary>
    private Vector2 _prevPosition;
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in units per second.</summary>
    [DoNotSerialize]
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>0..1 on each axis: 0 shows the left/bottom end of the content, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (cMin, cMax) = ContentBounds();
            var (vMin, vMax) = ViewBounds();
            return new Vector2(Normalized(cMin.X, cMax.X, vMin.X, vMax.X), Normalized(cMin.Y, cMax.Y, vMin.Y, vMax.Y));
        }
        set
        {
            if (Content is null)
            {
                return;
            }

            var (cMin, cMax) = ContentBounds();
            var (vMin, vMax) = ViewBounds();
            var pos = Content.AnchoredPosition;
            // The length of content that does not fit in the view. With a view of 0..200 and
            // content of 0..500 it is 300, so a value of 0.5 puts the content's low edge at -150.
            // An axis with nothing hidden keeps its position, and the value is not clamped.
            var hidden = (cMax - cMin) - (vMax - vMin);
            if (hidden.X > 0f)
            {
                pos.X += vMin.X - (value.X * hidden.X) - cMin.X;
            }

            if (hidden.Y > 0f)
            {
                pos.Y += vMin.Y - (value.Y * hidden.Y) - cMin.Y;
            }

            SetContentPosition(pos);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Drops leftover speed before the drag begins, so that an earlier fling is not blended into
    /// the new drag's speed.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (!IsActiveAndEnabled || Content is null || view is null)
        {
            return;
        }

        // The pointer is tracked in the view's space because the content itself moves during the
        // drag and would shift the reference.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (!_dragging || Content is null || view is null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        // Computed from the start points rather than added up per event, so stretch and edge
        // corrections do not accumulate, and the content returns when the pointer does.
        var position = _contentStart + (local - _pointerStart);
        // The bounds are measured where the content is now, so the proposed position is passed as
        // a difference from it. Adding the result puts the content exactly on the edge, which is
        // final for Clamped.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = view.Rect.Size;
            if (offset.X != 0f)
            {
                // Lets the content go back past the edge by a damped amount. Dragged 100 too far
                // in a view 200 wide, it shows a stretch of about 43.
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    /// <summary>
    /// Keeps the velocity, which LateUpdate then uses for coasting.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null || ViewRect is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // The drag speed and SmoothDamp divide by dt, so a frame without elapsed time is skipped.
        if (dt <= 0f)
        {
            return;
        }

        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            // The axes are handled separately because one can be springing back while the other
            // still coasts.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // The spring takes precedence over coasting and works even with Inertia off. It
                // starts from the current speed, so a fling past the edge carries on smoothly.
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(Elasticity, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, however many
                    // frames that takes.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                // The content has not been moved yet, so the step is again passed as a difference
                // from its current position.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia)
        {
            var now = Content.AnchoredPosition;
            var newVelocity = (now - _prevPosition) / dt;
            // Smooths out jitter: a frame of 0.02 s contributes 20 percent of the new speed, and
            // one of 0.1 s or more replaces the old value. Holding the pointer still lets the
            // speed fade before release.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        _prevPosition = Content.AnchoredPosition;
    }

    private RectTransform? ViewRect => Viewport ?? RectTransform;

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        // An unchanged position raises no event. Moving Content directly bypasses this method, so
        // ValueChanged is not raised then.
        if (position != current)
        {
            content.AnchoredPosition = position;
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        var (cMin, cMax) = ContentBounds();
        var (vMin, vMax) = ViewBounds();
        cMin += delta;
        cMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(cMin.X, cMax.X, vMin.X, vMax.X);
        }

        if (Vertical)
        {
            offset.Y = AxisOffset(cMin.Y, cMax.Y, vMin.Y, vMax.Y);
        }

        return offset;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
    {
        var cSize = cMax - cMin;
        var vSize = vMax - vMin;
        if (cSize < vSize)
        {
            // Smaller content rests at the view's start edge (left, or top).
            return 0f;
        }

        // The sign is the direction the content must move: content at 30..330 in a view of 0..200
        // gives -30, and content at -150..150 gives 50.
        if (cMin > vMin)
        {
            return vMin - cMin;
        }

        if (cMax < vMax)
        {
            return vMax - cMax;
        }

        return 0f;
    }

    private (Vector2 Min, Vector2 Max) ViewBounds()
    {
        var r = ViewRect!.Rect;
        return (r.Position, r.Position + r.Size);
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = ViewRect!;
        Content!.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives an axis-aligned box even when the content
        // is rotated or scaled relative to the view.
        foreach (var c in _corners)
        {
            var l = view.Transform.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }

        return (min, max);
    }

    private static float Normalized(float cMin, float cMax, float vMin, float vMax)
    {
        var hidden = (cMax - cMin) - (vMax - vMin);
        // Inverse of the NormalizedPosition setter: content at -150..350 in a view of 0..200 gives
        // 150 / 300 = 0.5. Content that fits reads as 0, and overstretch is clamped.
        return hidden <= 0f ? 0f : Math.Clamp((vMin - cMin) / hidden, 0f, 1f);
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below viewSize; the result keeps the
    /// sign of the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f)) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Steps a critically damped spring, with exp approximating e^-x so that long frames stay
    /// stable. From rest, 30 units out with a smoothTime of 0.1 and dt of 0.016, about 28.8 units
    /// remain and the speed is about 139 towards the target.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        // True when the step reached or passed the target; landing on it with zero speed prevents
        // oscillation around the edge.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }

        return result;
    }
}

using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.UI;

/// <summary>
/// The UI rectangle of a scene object: anchors in the parent's rectangle (0..1 on each axis), a pivot
/// inside its own rectangle, a size delta added to the anchored span, and the anchored position of the
/// pivot from the anchor reference point. It drives the object's <see cref="Transform"/> (local x, y
/// come from the layout, z is the anchored z) and reads back a local position set directly.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector3 Unsynced = new(float.NaN);
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _z;
    private Rect _parentRect;
    private Rect _rect;
    private Vector3 _lastWritten = Unsynced;
    private bool _isRoot;
    private Vector2 _rootSize;

    /// <summary>Raised after the rectangle's size changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(_anchorMin, value, _pivot, _sizeDelta);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                return;
            }

            _anchoredPosition = value;
            WriteLocal();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            Sync();
            return new Vector3(_anchoredPosition, _z);
        }
        set
        {
            Sync();
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                return;
            }

            _anchoredPosition = new Vector2(value.X, value.Y);
            _z = value.Z;
            WriteLocal();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            var size = max - value;
            _anchoredPosition = value + (size * _pivot);
            SetLayout(_anchorMin, _anchorMax, _pivot, size);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            var size = value - min;
            _anchoredPosition = min + (size * _pivot);
            SetLayout(_anchorMin, _anchorMax, _pivot, size);
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle, or the root's area for a canvas root.</summary>
    internal Rect ParentRect => _parentRect;

    public RectTransform? ParentRectTransform => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Sets the anchors, keeping the anchored position.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => SetLayout(min, max, _pivot, _sizeDelta);

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = AnchorSpan(_parentRect);
        var d = _sizeDelta;
        if (axis == 0)
        {
            d.X = size - span.X;
        }
        else
        {
            d.Y = size - span.Y;
        }

        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Whether a point of the local plane lies within the rectangle (edges included).</summary>
    public bool ContainsLocal(Vector2 local)
    {
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Makes this rectangle a root area of <paramref name="size"/> centred at <paramref name="center"/> (canvas roots).</summary>
    internal void SetRootArea(Vector2 size, Vector3 center, float scale)
    {
        var changed = !_isRoot || _rootSize != size;
        _isRoot = true;
        _rootSize = size;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
        var t = Transform;
        var s = new Vector3(scale, scale, scale);
        if (t.LocalScale != s)
        {
            t.LocalScale = s;
        }

        if (t.LocalPosition != center)
        {
            t.LocalPosition = center;
        }

        _lastWritten = center;
        _z = center.Z;
        if (changed)
        {
            _parentRect = default;
            Recompute(true);
        }
    }

    internal void ClearRootArea() => _isRoot = false;

    internal override void OnAttached()
    {
        var t = Transform;
        t.ParentChanged += OnParentChanged;
        _parentRect = ComputeParentRect();
        var lp = t.LocalPosition;
        _z = lp.Z;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(_parentRect);
        _lastWritten = lp;
        Recompute(false);
    }

    internal override void OnDetached()
    {
        Transform.ParentChanged -= OnParentChanged;
    }

    private void OnParentChanged(Transform t)
    {
        // The local position is kept; the anchored position is read again against the new parent.
        _parentRect = ComputeParentRect();
        _lastWritten = Unsynced;
        Sync();
        Recompute(true);
    }

    private Rect ComputeParentRect()
    {
        var parent = ParentRectTransform;
        return parent is null ? default : parent.Rect;
    }

    private void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        Sync();
        if (!Finite(anchorMin) || !Finite(anchorMax) || !Finite(pivot) || !Finite(sizeDelta))
        {
            return;
        }

        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Recompute(true);
    }

    /// <summary>Picks up a local position set directly on the transform.</summary>
    private void Sync()
    {
        if (!IsAttached)
        {
            return;
        }

        var lp = Transform.LocalPosition;
        if (lp == _lastWritten || _isRoot)
        {
            return;
        }

        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(_parentRect);
        _z = lp.Z;
        _lastWritten = lp;
    }

    private void WriteLocal()
    {
        if (_isRoot)
        {
            return;
        }

        var p = AnchorReference(_parentRect) + _anchoredPosition;
        var lp = new Vector3(p, _z);
        _lastWritten = lp;
        Transform.LocalPosition = lp;
    }

    /// <summary>The parent changed size: keep the anchored position and follow the anchors.</summary>
    internal void ParentResized(Rect parentRect)
    {
        Sync();
        _parentRect = parentRect;
        Recompute(true);
    }

    private void Recompute(bool notify)
    {
        var span = AnchorSpan(_parentRect);
        var size = span + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var sizeChanged = rect.Width != _rect.Width || rect.Height != _rect.Height;
        var rectChanged = rect != _rect;
        _rect = rect;
        WriteLocal();
        if (!notify || !rectChanged)
        {
            return;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponent<RectTransform>()?.ParentResized(rect);
        }

        if (sizeChanged)
        {
            SizeChanged?.Invoke(this);
            var comps = SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIBehaviour ui && !ui.IsDestroyed)
                {
                    ui.CallDimensionsChanged();
                }
            }
        }
    }

    private Vector2 AnchorSpan(Rect parent) => (_anchorMax - _anchorMin) * parent.Size;

    private Vector2 AnchorReference(Rect parent)
    {
        var min = parent.Position + (parent.Size * _anchorMin);
        var max = parent.Position + (parent.Size * _anchorMax);
        return min + ((max - min) * _pivot);
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

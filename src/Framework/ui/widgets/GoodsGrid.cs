using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;
using Tavo.Engine.UI.EventSystems;

namespace MirnBasic.Common;

/// <summary>
/// A grid cell in 3D that holds one piece of goods, lets it be dragged over a plane through the cell,
/// and reports the cell it was dropped on. Two cells are equal when they have the same bag type and id.
/// </summary>
public class GoodsGrid : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Which of the cell's own axes is the normal of the drag plane.</summary>
    public enum NormalType
    {
        /// <summary>The forward axis.</summary>
        Formard = 0,

        /// <summary>The up axis.</summary>
        Up = 1,

        /// <summary>The right axis.</summary>
        Right = 2,
    }

    private IGoosForGrid? _goods;

    [SerializeField]
    private bool _drag = true;

    [SerializeField]
    private int _id;

    [SerializeField]
    private int _bagtype;

    [SerializeField]
    private NormalType _normalType;

    [SerializeField]
    private Vector3 _centerOffest;

    private Vector3 __normal;

    /// <summary>The goods in this cell; a new, non-null value is placed at <see cref="GetPos"/> and told its cell. Setting the same object again does nothing.</summary>
    [DoNotSerialize]
    public IGoosForGrid? Goods
    {
        get => _goods;
        set
        {
            if (ReferenceEquals(value, _goods))
            {
                return;
            }

            _goods = value;
            if (value is not null)
            {
                value.SetPositionByGrid(GetPos());
                value.SetGoodsGrid(this);
            }
        }
    }

    /// <summary>Whether the goods may be dragged (editor-set, true by default); clicks reach them either way.</summary>
    [DoNotSerialize]
    public bool Drag
    {
        get => _drag;
        set => _drag = value;
    }

    /// <summary>The cell's id (editor-set); with <see cref="BagType"/> its identity for <c>==</c>.</summary>
    [DoNotSerialize]
    public int Id
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>The cell's bag type (editor-set); with <see cref="Id"/> its identity for <c>==</c>.</summary>
    [DoNotSerialize]
    public int BagType
    {
        get => _bagtype;
        set => _bagtype = value;
    }

    /// <summary>Which own axis is the normal of the drag plane (editor-set).</summary>
    [DoNotSerialize]
    public NormalType Normal
    {
        get => _normalType;
        set => _normalType = value;
    }

    /// <summary>The goods' anchor relative to the cell along its own right, up and forward axes (editor-set).</summary>
    [DoNotSerialize]
    public Vector3 CenterOffset
    {
        get => _centerOffest;
        set => _centerOffest = value;
    }

    /// <summary>True when both cells are absent (null or destroyed), or both exist with the same <see cref="BagType"/> and <see cref="Id"/>.</summary>
    public static bool operator ==(GoodsGrid? a, GoodsGrid? b)
    {
        var hasA = a is not null && a.IsAlive;
        var hasB = b is not null && b.IsAlive;
        if (!hasA || !hasB)
        {
            return hasA == hasB;
        }

        return a!._bagtype == b!._bagtype && a._id == b._id;
    }

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(GoodsGrid? a, GoodsGrid? b) => !(a == b);

    // Containers keep telling cells apart by identity; only the operators compare bag type and id.
    /// <summary>Reference identity, unlike <c>==</c>.</summary>
    public override bool Equals(object? obj) => base.Equals(obj);

    /// <summary>The identity hash, matching <see cref="Equals"/>.</summary>
    public override int GetHashCode() => base.GetHashCode();

    /// <summary>The goods' anchor in the world: the cell's position plus the centre offset along its own axes.</summary>
    public Vector3 GetPos()
    {
        var t = Transform;
        return t.Position + (_centerOffest.X * t.Right) + (_centerOffest.Y * t.Up) + (_centerOffest.Z * t.Forward);
    }

    /// <summary>The normal of the drag plane: the axis <see cref="Normal"/> names; an unknown value gives the last normal computed.</summary>
    public Vector3 GetNormal()
    {
        switch (_normalType)
        {
            case NormalType.Formard:
                __normal = Transform.Forward;
                break;
            case NormalType.Up:
                __normal = Transform.Up;
                break;
            case NormalType.Right:
                __normal = Transform.Right;
                break;
        }

        return __normal;
    }

    /// <summary>Where the ray from the event's press camera (else the main camera) meets the drag plane through the anchor; the anchor itself without a camera.</summary>
    public Vector3 TargetPoint(PointerEventData eventData)
    {
        var cam = eventData.PressEventCamera ?? Camera.Main;
        if (cam is null)
        {
            return GetPos();
        }

        var ray = cam.ScreenPointToRay(eventData.Position);
        return CommonTool.PointOfLineAndPlane(ray.Origin, ray.Direction, GetNormal(), GetPos());
    }

    /// <summary>Called by the UI event system; with <see cref="Drag"/> and goods, tells them the drag begins and moves them to the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null)
        {
            return;
        }

        _goods.OnBeginDrag(this);
        _goods.SetPositionByGrid(TargetPoint(eventData));
    }

    /// <summary>Called by the UI event system; with <see cref="Drag"/> and goods, moves them to the pointer on the drag plane.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (_drag && _goods is not null)
        {
            _goods.SetPositionByGrid(TargetPoint(eventData));
        }
    }

    /// <summary>Called by the UI event system; with <see cref="Drag"/> and goods, hands them the cell under the pointer (null when none) to decide the drop.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null)
        {
            return;
        }

        var under = eventData.PointerCurrentRaycast.SceneObject;
        var target = under is not null && under ? under.GetComponent<GoodsGrid>() : null;
        _goods.OnEndDrag(this, target);
    }

    /// <summary>Called by the UI event system; tells the goods, if any, of the click and whether it ended a drag the cell allows.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        _goods?.OnGridClick(eventData.Dragging && _drag);
    }
}

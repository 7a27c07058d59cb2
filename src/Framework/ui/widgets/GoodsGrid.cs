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
    public enum NormalType
    {
        Formard = 0,
        Up = 1,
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

    [DoNotSerialize]
    public bool Drag
    {
        get => _drag;
        set => _drag = value;
    }

    [DoNotSerialize]
    public int Id
    {
        get => _id;
        set => _id = value;
    }

    [DoNotSerialize]
    public int BagType
    {
        get => _bagtype;
        set => _bagtype = value;
    }

    [DoNotSerialize]
    public NormalType Normal
    {
        get => _normalType;
        set => _normalType = value;
    }

    [DoNotSerialize]
    public Vector3 CenterOffset
    {
        get => _centerOffest;
        set => _centerOffest = value;
    }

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

    public static bool operator !=(GoodsGrid? a, GoodsGrid? b) => !(a == b);

    // Containers keep telling cells apart by identity; only the operators compare bag type and id.
    public override bool Equals(object? obj) => base.Equals(obj);

    public override int GetHashCode() => base.GetHashCode();

    /// <summary>The goods' anchor in the world: the cell's position plus the centre offset along its own axes.</summary>
    public Vector3 GetPos()
    {
        var t = Transform;
        return t.Position + (_centerOffest.X * t.Right) + (_centerOffest.Y * t.Up) + (_centerOffest.Z * t.Forward);
    }

    /// <summary>The normal of the drag plane.</summary>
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

    /// <summary>Where the pointer's ray meets the drag plane through the goods' anchor.</summary>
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

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null)
        {
            return;
        }

        _goods.OnBeginDrag(this);
        _goods.SetPositionByGrid(TargetPoint(eventData));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_drag && _goods is not null)
        {
            _goods.SetPositionByGrid(TargetPoint(eventData));
        }
    }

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

    public void OnPointerClick(PointerEventData eventData)
    {
        _goods?.OnGridClick(eventData.Dragging && _drag);
    }
}

using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using PhysicsApi = Tavo.Engine.Physics.Physics;

/// <summary>
/// One slot of a <see cref="UIMergaMgr{DataType}"/>: holds an item of a level (or nothing), lets it be
/// dragged, and on release merges it into, or swaps it with, the slot under the finger. Slots are found
/// by a physics ray from the main camera: their colliders sit on objects named "GridItem…". An empty
/// slot ignores drags; missing pictures or board are skipped.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens derive from the merge board unqualified
public abstract class UIMergaItemBase<DataType> : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The start of the name of every object whose collider marks a slot.</summary>
    public const string SlotNamePrefix = "GridItem";

    /// <summary>The board the slot belongs to; without it items swap but never merge.</summary>
    public UIMergaMgr<DataType>? HostUpgradle;

    /// <summary>The level of the item in this slot; -1 when the slot is empty.</summary>
    public int Index = -1;

    private bool isEmpty = true;

    /// <summary>The picture that follows the finger during a drag.</summary>
    public Image? MoveImg;

    /// <summary>The item's picture in the slot.</summary>
    public Image? SelfImg;

    private UIMergaItemBase<DataType>? RaycastItem;
    private RectTransform? canvasRect;
    private CanvasScaler? canvasScaler;
    private Vector2 _pointer;

    /// <summary>Whether the slot holds no item; writing it shows or hides <see cref="SelfImg"/> and always sets <see cref="Index"/> to -1.</summary>
    public bool IsEmpty
    {
        get => isEmpty;
        set
        {
            isEmpty = value;
            if (SelfImg is not null && SelfImg)
            {
                SelfImg.SceneObject.SetActive(!value);
            }

            Index = -1;
        }
    }

    /// <summary>The slot under the finger during a drag.</summary>
    public UIMergaItemBase<DataType>? Target => RaycastItem;

    /// <summary>Puts an item of level <paramref name="index"/> into the slot and shows it through <see cref="ApplyItemView"/>.</summary>
    public void AddItem(int index, DataType data)
    {
        IsEmpty = false;
        Index = index;
        ApplyItemView(index, data);
        FindCanvas();
    }

    /// <summary>Called by the UI event system; shows <see cref="MoveImg"/> with the item's sprite and calls <see cref="ApplyItemOnBeginDrag"/>.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (IsEmpty)
        {
            return;
        }

        _pointer = eventData.Position;
        if (MoveImg is not null && MoveImg)
        {
            MoveImg.Sprite = SelfImg?.Sprite;
            MoveImg.SceneObject.SetActive(true);
        }

        ApplyItemOnBeginDrag();
    }

    /// <summary>Called by the UI event system; moves <see cref="MoveImg"/> (scale 1.1) to the pointer and looks for the slot under it.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsEmpty)
        {
            return;
        }

        _pointer = eventData.Position;
        if (MoveImg is not null && MoveImg)
        {
            MoveImg.Transform.LocalScale = new Vector3(1.1f);
            FindCanvas();
            var w = Screen.Width;
            var h = Screen.Height;
            var p = eventData.Position;
            if (canvasScaler is not null && canvasRect is not null && canvasScaler.ScreenMatchMode == ScreenMatchMode.MatchWidthOrHeight)
            {
                var size = canvasRect.SizeDelta;
                var reference = canvasScaler.ReferenceResolution;
                MoveImg.Transform.LocalPosition = new Vector3((p.X * size.X / w) - (reference.X * 0.5f), (p.Y * size.Y / h) - (reference.Y * 0.5f), 0f);
            }
            else
            {
                MoveImg.Transform.LocalPosition = new Vector3(p.X - (w * 0.5f), p.Y - (h * 0.5f), 0f);
            }
        }

        RayCastUpgradle();
    }

    /// <summary>
    /// Called by the UI event system; hides <see cref="MoveImg"/> and resolves the drop on the slot under the
    /// pointer: another level (an empty slot too) swaps, the same level below the board's
    /// <see cref="UIMergaMgr{DataType}.MaxIndex"/> merges into it and empties this slot, anything else does nothing.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (IsEmpty)
        {
            return;
        }

        ApplyItemOnDraged();
        if (MoveImg is not null && MoveImg)
        {
            MoveImg.SceneObject.SetActive(false);
        }

        var target = RaycastItem;
        RaycastItem = null;
        if (target is null || !target || ReferenceEquals(target, this))
        {
            return;
        }

        if (target.Index != Index)
        {
            Swap(target);
        }
        else if (HostUpgradle is not null && Index < HostUpgradle.MaxIndex)
        {
            target.UpgradleSuccess();
            IsEmpty = true;
        }
    }

    /// <summary>Finds the slot under the pointer: a hit on a "GridItem…" object sets it, a miss clears it, other hits keep it.</summary>
    public void RayCastUpgradle()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }

        if (!PhysicsApi.Raycast(cam.ScreenPointToRay(_pointer), out var hit))
        {
            RaycastItem = null;
            return;
        }

        var obj = hit.Collider?.SceneObject;
        if (obj is not null && obj.Name.StartsWith(SlotNamePrefix, StringComparison.Ordinal))
        {
            RaycastItem = obj.GetComponent<UIMergaItemBase<DataType>>();
        }
    }

    /// <summary>This slot's item goes up one level.</summary>
    public void UpgradleSuccess()
    {
        Index++;
        if (HostUpgradle is not null && Index >= HostUpgradle.CurrentIndex)
        {
            HostUpgradle.CurrentIndex = Index;
        }

        ApplyItemMergeSuccessView(Transform.GetSiblingIndex());
    }

    /// <summary>Show an item of level <paramref name="index"/> with its <paramref name="data"/>.</summary>
    public abstract void ApplyItemView(int index, DataType data);

    /// <summary>Show that this slot, at sibling position <paramref name="gridIndex"/>, went up one level.</summary>
    public abstract void ApplyItemMergeSuccessView(int gridIndex);

    /// <summary>A drag of this slot's item begins.</summary>
    public abstract void ApplyItemOnBeginDrag();

    /// <summary>A drag of this slot's item ends, before the drop is resolved.</summary>
    public abstract void ApplyItemOnDraged();

    /// <summary>A swap moved this slot to sibling position <paramref name="gridIndex"/>.</summary>
    public abstract void OnGridIndexChanged(int gridIndex);

    // The two slots change places: pictures to each other's origin, sibling positions and board entries swapped.
    private void Swap(UIMergaItemBase<DataType> target)
    {
        var mine = Transform.GetSiblingIndex();
        var theirs = target.Transform.GetSiblingIndex();
        if (SelfImg is not null && SelfImg)
        {
            SelfImg.Transform.Position = target.Transform.Position;
        }

        if (target.SelfImg is not null && target.SelfImg)
        {
            target.SelfImg.Transform.Position = Transform.Position;
        }

        Transform.SetSiblingIndex(theirs);
        target.Transform.SetSiblingIndex(mine);
        HostUpgradle?.ExchangeIndexFromDataList(mine, theirs);
        OnGridIndexChanged(theirs);
        target.OnGridIndexChanged(mine);
    }

    private void FindCanvas()
    {
        if (canvasRect is not null && canvasRect)
        {
            return;
        }

        // The screen's root canvas, named "Canvas"; else the canvas this slot sits in.
        var canvas = SceneObject.Find("Canvas") ?? GetComponentInParent<Canvas>()?.RootCanvas.SceneObject;
        canvasRect = canvas?.GetComponent<RectTransform>();
        canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }
}

using Tavo.Engine.Cameras;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>Finds what lies under a pointer; the event system asks every enabled caster each frame.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>The camera whose view the caster sees through (null for overlay canvases).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Casters with a higher priority are sorted in front (UI above 3D objects).</summary>
    public virtual int SortPriority => 0;

    /// <summary>Appends the hits at the pointer, nearest or front-most first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => EventSystem.RegisterRaycaster(this);

    protected override void OnDisable() => EventSystem.UnregisterRaycaster(this);
}

using System.Numerics;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>One object under the pointer: what was hit, by which caster, and where.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public BaseRaycaster? Module;
    public float Distance;
    public int SortingOrder;
    public int Depth;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;

    /// <summary>A hit on a UI graphic (as opposed to a 3D collider).</summary>
    public bool IsUI;

    public readonly bool IsValid => SceneObject is not null && SceneObject.IsAlive;

    public void Clear() => this = default;
}

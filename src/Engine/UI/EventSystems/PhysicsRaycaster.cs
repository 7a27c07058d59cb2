using System.Numerics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Physics;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>
/// On a camera: lets 3D colliders under the pointer take pointer events (handlers on the collider's
/// object or above). Hits come after UI hits, nearest first.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    public int EventMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Longest ray, in world units; the camera's far plane when not positive.</summary>
    public float MaxDistance { get; set; }

    public override Camera? EventCamera => IsAttached ? SceneObject.GetComponent<Camera>() : null;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = EventCamera;
        if (cam is null || !cam.IsActiveAndEnabled)
        {
            return;
        }

        var pixels = cam.PixelRect;
        if (!pixels.Contains(eventData.Position))
        {
            return;
        }

        var ray = cam.ScreenPointToRay(eventData.Position);
        var max = MaxDistance > 0f ? MaxDistance : cam.FarClipPlane - cam.NearClipPlane;
        if (!Physics.Physics.Raycast(ray, out var hit, max, EventMask & cam.CullingMask) || hit.Collider is not { IsAlive: true } collider)
        {
            return;
        }

        results.Add(new RaycastResult
        {
            SceneObject = collider.SceneObject,
            Module = this,
            Distance = hit.Distance,
            ScreenPosition = eventData.Position,
            WorldPosition = hit.Point,
            WorldNormal = hit.Normal,
            IsUI = false,
        });
    }
}

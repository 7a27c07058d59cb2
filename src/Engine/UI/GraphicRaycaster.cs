using Tavo.Engine.Cameras;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.UI;

/// <summary>Lets the graphics of the canvas on its object (and of nested canvases without their own) take pointer hits.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skips graphics turned to face away from the camera.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => IsAttached ? SceneObject.GetComponent<Canvas>() : null;

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortPriority => 1;

    /// <summary>The hits on this caster's graphics, front-most first.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var ui = UISystem.Current;
        var canvas = Canvas;
        if (ui is null || canvas is null)
        {
            return;
        }

        ui.RaycastGraphics(eventData.Position, results, canvas);
    }
}

namespace Tavo.Engine.UI;

/// <summary>
/// Where a root canvas lives. Both screen-space modes lay the canvas out in screen pixels (origin bottom
/// left), drawn over the 3D view; the camera of <see cref="ScreenSpaceCamera"/> is the event camera.
/// A world-space canvas is an object in the 3D scene, hit through the event camera's rays.
/// </summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/*
 * Names the ways a screen can be turned, automatic rotation included.
 */
namespace Tavo.Engine.Hosting;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

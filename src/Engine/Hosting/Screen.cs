namespace Tavo.Engine.Hosting;

/// <summary>Static view of the game view's size.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Require().Screen.Width;

    public static int Height => EngineRuntime.Require().Screen.Height;

    public static float Dpi => EngineRuntime.Require().Screen.Dpi;

    /// <summary>Sets the output resolution (see <see cref="ScreenInfo.SetResolution"/>).</summary>
    public static void SetResolution(int width, int height, bool fullScreen) => EngineRuntime.Require().Screen.SetResolution(width, height, fullScreen);
}

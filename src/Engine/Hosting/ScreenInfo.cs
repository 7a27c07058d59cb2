namespace Tavo.Engine.Hosting;

/// <summary>
/// Size of the game view in pixels; the host keeps it current. An output size asked for with
/// <see cref="SetResolution"/> replaces it: the game renders at that size and the host scales the picture
/// to fit its window (the headless host has no window and simply takes the size).
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 160f;

    /// <summary>The output size asked for, or null while the view's own size is used.</summary>
    public (int Width, int Height)? Requested { get; private set; }

    /// <summary>
    /// Whether the view takes the whole window at the window's own aspect, landscape included (a tool's
    /// screen, such as the level editor), instead of the game's portrait view with bars at the sides.
    /// </summary>
    public bool FillWindow { get; set; }

    /// <summary>Whether the last request asked for full screen (the game view filling the device's screen).</summary>
    public bool FullScreen { get; private set; }

    /// <summary>Asks for an output size; a size below one pixel counts as one.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Requested = (width, height);
        FullScreen = fullScreen;
        Width = width;
        Height = height;
    }
}

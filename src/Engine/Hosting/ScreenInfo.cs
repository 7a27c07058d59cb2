namespace Tavo.Engine.Hosting;

/// <summary>Size of the game view in pixels; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 160f;
}

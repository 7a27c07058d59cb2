using Tavo.Engine.Hosting;

namespace Tavo.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Size of the game view (and of the window at start) in window units.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Tavo";

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG written from the last frame before the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder of F12 screenshots; null uses the working folder.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Frames per second to aim for; 0 runs unthrottled (benchmarks); null follows the game (60 unless it sets another).</summary>
    public int? TargetFps { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Opens an audio device (none in tests that do not need one).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Replaces the window's own pointer and keys (tests press at exact window pixels).</summary>
    public IWindowDevice? Device { get; set; }

    /// <summary>Length of the next frame in seconds; null measures real time (a replay gives the recorded lengths).</summary>
    public Func<float>? FrameDelta { get; set; }

    public EngineOptions Engine { get; set; } = new();
}

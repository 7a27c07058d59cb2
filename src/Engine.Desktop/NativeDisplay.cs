using System.Runtime.InteropServices;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Checks that a display can be opened before Raylib creates its window: window creation without one
/// crashes the process instead of failing. The connection is kept until the window exists.
/// </summary>
public sealed class NativeDisplay : IDisposable
{
    public const string NoDisplayMessage = "tavo: no display available (set DISPLAY, or run under xvfb-run, or use --headless)";

    private nint _display;

    private NativeDisplay(nint display) => _display = display;

    /// <summary>Opens the display; null with a reason when there is none.</summary>
    public static NativeDisplay? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop session when a window is asked for.
            return new NativeDisplay(0);
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = $"cannot open display '{name}'";
                return null;
            }

            return new NativeDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
    }

    /// <summary>True when a window could be opened now; the probe connection is closed again.</summary>
    public static bool IsAvailable(out string? reason)
    {
        using var d = TryOpen(out reason);
        return d != null;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string? displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

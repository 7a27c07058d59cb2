using Tavo.Engine.Desktop;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Desktop.Tests.Support;

/// <summary>
/// Opens one real window per test (Raylib has a single window per process, so these tests run one at a
/// time) with a scripted pointer and no sound device.
/// </summary>
[Collection("Window")]
public abstract class WindowTestBase : IDisposable
{
    private DesktopHost? _host;

    internal ScriptedWindowDevice Device { get; } = new();

    /// <param name="realDevice">The window's own mouse and keyboard in place of the scripted device.</param>
    protected DesktopHost Open(int width = 540, int height = 960, string? screenshotFolder = null, bool realDevice = false)
    {
        EngineLog.Sink = null;
        _host?.Dispose();
        _host = DesktopHost.Open(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Device = realDevice ? null : Device,
            ScreenshotFolder = screenshotFolder,
            Audio = false,
            VSync = false,
            TargetFps = 0,
            Engine = new EngineOptions { Seed = 1, ContentRoot = ContentRoot, PreferencesPath = PrefsPath },
        }, out var error);
        Assert.True(_host != null, error);
        return _host!;
    }

    /// <summary>This test's own preferences file.</summary>
    protected string PrefsPath { get; } = Path.Combine(Path.GetTempPath(), $"tavo-window-{Guid.NewGuid():N}", "prefs.json");

    /// <summary>The game's content folder as copied beside the tests.</summary>
    protected static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public virtual void Dispose()
    {
        _host?.Dispose();
        _host = null;
        EngineLog.Sink = Console.Error;
        var dir = Path.GetDirectoryName(PrefsPath)!;
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        GC.SuppressFinalize(this);
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}

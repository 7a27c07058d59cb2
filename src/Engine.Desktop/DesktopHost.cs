using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Audio;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Imaging;
using Tavo.Engine.Input;
using Tavo.Engine.Storage;
using Tavo.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Runs the engine in a native window: the same frame loop as the headless host with real time, the
/// game view letterboxed at its aspect (never wider than a portrait phone: a landscape window shows the
/// portrait game centred, the scene's backdrop filling the sides), input from the window, sound from the
/// audio device. Escape pauses, focus loss pauses (both left to a game that owns its pause), F12 saves a
/// screenshot, M mutes, F3 turns debug drawing on and off: each acts on every press the window queued
/// since the last frame, however short, never on a once-a-frame look at the key.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly IWindowDevice _device;
    private readonly DesktopRenderer _renderer;
    private readonly FontLibrary _fonts;
    private readonly Stopwatch _clock = new();
    private readonly float _aspect;
    private bool _escapePaused;
    private bool _focusPaused;
    private bool _focusLost;
    private bool _hadFocus;
    private int _appliedFps = int.MinValue;
    private string? _pendingShot;
    private bool _captureOk;
    private readonly TextMeasure _measure;
    private bool _disposed;
    private bool _readBack;
    private CpuImage? _lastRead;

    private DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        _aspect = GameView.PortraitAspect(options.Width, options.Height);
        Runtime = new EngineRuntime(options.Engine);
        Runtime.Screen.Width = options.Width;
        Runtime.Screen.Height = options.Height;
        _device = options.Device ?? new RaylibWindowDevice();
        _fonts = new FontLibrary(FindDefaultFont(options.Engine.ContentRoot));
        _renderer = new DesktopRenderer(Runtime, _fonts);
        Runtime.AddSystem(_renderer);
        // Texts wrap where the real glyphs end.
        _measure = _renderer.Ui.Measure;
        Text.Measure = _measure;
        UpdateView();
        Runtime.InputSource = new WindowInput(_device, () => View, Runtime.DebugGui);
        var audio = options.Audio ? (IAudioBackend)RaylibAudioBackend.Open() : new NullAudioBackend();
        var audioSystem = Runtime.GetOrAddSystem(() => new AudioSystem(audio));
        audioSystem.Backend = audio;
        audioSystem.HostHandlesMuteKey = true;
        // The player's mute choice outlives the session.
        audioSystem.Muted = PreferencesStore.For(Runtime).GetInt(MutedKey) == 1;
    }

    /// <summary>Preferences key of the window's mute state (1 muted, 0 sound on).</summary>
    public const string MutedKey = "Tavo_Muted_";

    public EngineRuntime Runtime { get; }

    /// <summary>Where the game view sits in the window now.</summary>
    public GameView View { get; private set; }

    public int Frames => Runtime.Clock.FrameCount;

    internal DesktopRenderer Renderer => _renderer;

    /// <summary>Paused by Escape or by the window losing focus: frames are not run.</summary>
    public bool Paused => _escapePaused || _focusPaused;

    /// <summary>
    /// Opens the window, or returns null with a message when no display can be opened (a window
    /// without one would crash the process).
    /// </summary>
    public static DesktopHost? Open(DesktopHostOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var display = NativeDisplay.TryOpen(out var reason);
        if (display == null)
        {
            error = $"{NativeDisplay.NoDisplayMessage}: {reason}";
            return null;
        }

        RaylibLog.Install();
        LibrarySaveGuard.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "tavo: the window could not be created (no OpenGL 3.3 driver?)";
            return null;
        }

        // Escape pauses the game here; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Max(64, options.Width / 4), Math.Max(64, options.Height / 4));
        SetIcon();
        error = null;
        return new DesktopHost(options);
    }

    /// <summary>Runs until the window closes, the game quits, or the frame limit is reached; false if the screenshot failed.</summary>
    public bool Run(Func<bool>? stop = null)
    {
        var shot = _options.ScreenshotPath;
        var taken = false;
        var ok = true;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested && (stop == null || !stop()))
        {
            if (_options.Frames is { } limit && Frames >= limit)
            {
                break;
            }

            var last = _options.Frames is { } n && Frames + 1 >= n;
            Iterate(last ? shot : null);
            if (last && shot != null)
            {
                taken = true;
                ok &= _captureOk;
            }
        }

        if (shot != null && !taken)
        {
            // The run ended before its last frame was known (closed, quit, or no frames at all):
            // take the picture of what is on screen now.
            Iterate(shot, runFrame: false);
            ok &= _captureOk;
        }

        return ok;
    }

    /// <summary>Runs <paramref name="frames"/> frames (tests and benchmarks).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Iterate(null);
        }
    }

    /// <summary>Runs one more frame and saves it as a PNG of the window; false (logged) on failure.</summary>
    public bool StepAndSave(string path)
    {
        Iterate(path);
        return _captureOk;
    }

    /// <summary>Runs one more frame and returns the window's pixels (top row first).</summary>
    public CpuImage StepAndRead()
    {
        _readBack = true;
        try
        {
            Iterate(null);
            return _lastRead ?? throw new InvalidOperationException("The window's pixels could not be read.");
        }
        finally
        {
            _readBack = false;
        }
    }

    /// <summary>Resizes the window (tests, and a player dragging its border).</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        UpdateView();
    }

    /// <summary>Pauses or resumes as Escape does.</summary>
    public void SetPaused(bool paused)
    {
        _escapePaused = paused;
        ApplyPause();
    }

    private void Iterate(string? capture, bool runFrame = true)
    {
        _device.BeginFrame();
        HandleHotkeys();
        HandleFocus();
        UpdateView();
        ApplyFrameRate();
        var dt = _options.FrameDelta?.Invoke() ?? (_clock.IsRunning ? (float)_clock.Elapsed.TotalSeconds : 1f / 60f);
        _clock.Restart();
        Raylib.BeginDrawing();
        if (runFrame && !Paused)
        {
            Runtime.Frame(dt);
        }

        // A game that owns the mute shows it itself.
        _renderer.Present(Paused ? (_escapePaused ? "Paused\n\nEsc to resume" : "Paused") : null, AudioSystem.Current is { Muted: true, MuteKeyHandler: null });
        if (capture != null)
        {
            _captureOk = Capture(capture);
        }
        else if (_readBack)
        {
            _lastRead = ReadScreen();
        }
        else if (_pendingShot != null)
        {
            Capture(_pendingShot);
            _pendingShot = null;
        }

        Raylib.EndDrawing();
    }

    private void HandleHotkeys()
    {
        foreach (var key in _device.KeyPresses)
        {
            switch (key)
            {
                case KeyCode.Escape when !Runtime.GameOwnsPause:
                    SetPaused(!_escapePaused);
                    break;
                case KeyCode.F12:
                    // Two presses within one frame would picture the same frame: one file.
                    _pendingShot ??= ScreenshotName();
                    break;
                case KeyCode.M:
                    ToggleMute();
                    break;
                case KeyCode.F3:
                    var debug = Runtime.DebugShapes;
                    debug.Enabled = !debug.Enabled;
                    EngineLog.Log(debug.Enabled ? "Debug drawing on (F3)." : "Debug drawing off (F3).");
                    break;
            }
        }
    }

    private void ToggleMute()
    {
        if (AudioSystem.Current is { MuteKeyHandler: { } gameMute })
        {
            // The game owns the mute (and stores it under the same key).
            gameMute();
        }
        else if (AudioSystem.Current is { } audio)
        {
            audio.Muted = !audio.Muted;
            PreferencesStore.For(Runtime).SetInt(MutedKey, audio.Muted ? 1 : 0);
            EngineLog.Log(audio.Muted ? "Sound off." : "Sound on.");
        }
    }

    private void HandleFocus()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused)
        {
            _hadFocus = true;
        }

        // Only a window that had focus can lose it: some desktops never give focus to a new window.
        var lost = _hadFocus && !focused;
        if (lost != _focusLost)
        {
            _focusLost = lost;
            Runtime.SetFocus(!lost);
        }

        // A game with its own pause screen opens it on the focus change; frames go on to show it.
        var pause = lost && !Runtime.GameOwnsPause;
        if (pause != _focusPaused)
        {
            _focusPaused = pause;
            ApplyPause();
        }
    }

    private void ApplyPause()
    {
        Runtime.SetPaused(Paused);
        if (!Paused)
        {
            // The time spent paused is not game time.
            _clock.Reset();
        }
    }

    private void UpdateView()
    {
        var w = Raylib.IsWindowReady() ? Raylib.GetScreenWidth() : _options.Width;
        var h = Raylib.IsWindowReady() ? Raylib.GetScreenHeight() : _options.Height;
        var scale = Raylib.IsWindowReady() ? Raylib.GetWindowScaleDPI().X : 1f;
        var view = GameView.Fit(w, h, Runtime.Screen.FillWindow ? w / (float)Math.Max(1, h) : _aspect, scale);
        if (Runtime.Screen.Requested is { } size)
        {
            // The game asked for its own output size: it renders at that size, scaled into the view.
            view = view with { PixelWidth = size.Width, PixelHeight = size.Height };
        }

        View = view;
        _renderer.View = view;
        Runtime.Screen.Width = view.PixelWidth;
        Runtime.Screen.Height = view.PixelHeight;
        Runtime.Screen.Dpi = 96f * scale;
    }

    private void ApplyFrameRate()
    {
        var fps = _options.TargetFps ?? (Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : 60);
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
    }

    private static unsafe CpuImage ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new CpuImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private unsafe bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // Encoded here and written by us: the library is not allowed to write files itself.
                var size = 0;
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
                var png = Raylib.ExportImageToMemory(image, type, &size);
                if (png == null || size <= 0)
                {
                    EngineLog.LogError($"Screenshot '{full}' could not be encoded.");
                    return false;
                }

                try
                {
                    using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
                    file.Write(new ReadOnlySpan<byte>(png, size));
                }
                finally
                {
                    Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            EngineLog.Log($"Screenshot saved: {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError($"Screenshot '{path}' could not be written: {ex.Message}");
            return false;
        }
    }

    private string ScreenshotName()
    {
        var folder = _options.ScreenshotFolder ?? Environment.CurrentDirectory;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"tavo-{stamp}.png");
    }

    private static string? FindDefaultFont(string? contentRoot)
    {
        var root = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        var path = Path.Combine(root, "Fonts", "Quicksand-Bold.ttf");
        return File.Exists(path) ? path : null;
    }

    private static void SetIcon()
    {
        // A small round drop of cola on a warm disc, drawn here so no file is needed.
        var icon = Raylib.GenImageColor(64, 64, new RlColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref icon, 32, 32, 30, new RlColor(255, 186, 73, 255));
        Raylib.ImageDrawCircle(ref icon, 32, 36, 18, new RlColor(120, 60, 30, 255));
        Raylib.ImageDrawCircle(ref icon, 26, 28, 5, new RlColor(255, 255, 255, 200));
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Runtime.Dispose();
            if (Text.Measure == _measure)
            {
                Text.Measure = null;
            }

            _fonts.Dispose();
        }
        finally
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
        }
    }
}

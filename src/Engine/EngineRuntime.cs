using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Rendering;
using Tavo.Engine.Routines;
using Tavo.Engine.Timing;

namespace Tavo.Engine;

/// <summary>
/// One running engine: the scene, clocks, random generator, input, debug GUI and subsystems, and the
/// frame loop that drives them. Exactly one is current at a time; hosts create it, tests make a fresh
/// one per test.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[] _systemOrder = Array.Empty<EngineSystem>();
    private bool _disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current?.Dispose();
        Clock = new Clock(Options.RealTime);
        Random = new RandomSource(Options.Seed);
        Input = new InputState();
        DebugGui = new DebugGui();
        DebugShapes = new DebugShapes { Enabled = Options.DebugDraw };
        Screen = new ScreenInfo { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Scene = new Scene();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle();
        Destroyer = new Destroyer(this);
        Routines = new RoutineScheduler(Clock);
        _current = this;
        IsRunning = true;
    }

    /// <summary>The engine that is running, or null.</summary>
    public static EngineRuntime? Current => _current;

    public EngineOptions Options { get; }

    public Clock Clock { get; }

    public RandomSource Random { get; }

    public InputState Input { get; }

    public IInputSource? InputSource { get; set; }

    public DebugGui DebugGui { get; }

    /// <summary>The debug lines and spheres of the current frame (recorded only while drawing is on).</summary>
    public DebugShapes DebugShapes { get; }

    public ScreenInfo Screen { get; }

    public Scene Scene { get; }

    public int TargetFrameRate { get; set; } = -1;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public bool IsRunning { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>
    /// The game shows a pause screen of its own: a window host then keeps running frames, leaves the
    /// pause key to the game (it still arrives as a key) and only reports a focus loss.
    /// </summary>
    public bool GameOwnsPause { get; set; }

    /// <summary>Live scene objects.</summary>
    public int ObjectCount => Objects.Count;

    /// <summary>Running routines.</summary>
    public int RoutineCount => Routines.Count;

    internal ObjectRegistry Objects { get; }

    internal Lifecycle Lifecycle { get; }

    internal Destroyer Destroyer { get; }

    internal RoutineScheduler Routines { get; }

    internal static EngineRuntime Require() =>
        _current ?? throw new InvalidOperationException("No engine is running: create an EngineRuntime (or a host) first.");

    public void RequestQuit() => QuitRequested = true;

    public void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system))
        {
            return;
        }

        _systems.Add(system);
        // Stable by insertion order within the same Order value.
        _systemOrder = _systems.Select((s, i) => (s, i)).OrderBy(p => p.s.Order).ThenBy(p => p.i).Select(p => p.s).ToArray();
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, created and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : EngineSystem
    {
        var s = GetSystem<T>();
        if (s is null)
        {
            s = create();
            AddSystem(s);
        }

        return s;
    }

    /// <summary>Holds back Awake/OnEnable while building a hierarchy; dispose the scope to run them.</summary>
    public LifecycleHold HoldLifecycle()
    {
        Lifecycle.Hold();
        return new LifecycleHold(this);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Frame(float unscaledDelta)
    {
        if (!IsRunning)
        {
            return;
        }

        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        try
        {
            InputSource?.Poll(Clock.FrameCount, Input);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }

        Input.Build();
        DebugShapes.Clear();
        var systems = _systemOrder;
        foreach (var s in systems)
        {
            Guard(s, static sys => sys.FrameStart());
        }

        Destroyer.PromoteDue(Clock);
        Lifecycle.RunPendingStarts();

        var steps = Clock.TakeFixedSteps();
        for (var step = 0; step < steps; step++)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixedTime();
            var list = Lifecycle.FixedUpdate;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b is not null && b.Ticking)
                {
                    b.CallFixedUpdate();
                }
            }

            var dt = Clock.FixedDeltaTime;
            foreach (var s in systems)
            {
                try
                {
                    s.FixedStep(dt);
                }
                catch (Exception ex)
                {
                    EngineLog.LogException(ex);
                }
            }

            Clock.InFixedStep = false;
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunPendingStarts();
        var update = Lifecycle.Update;
        for (var i = 0; i < update.Count; i++)
        {
            var b = update[i];
            if (b is not null && b.Ticking)
            {
                b.CallUpdate();
            }
        }

        Routines.StepFrame();
        foreach (var s in systems)
        {
            Guard(s, static sys => sys.AfterUpdate());
        }

        var late = Lifecycle.LateUpdate;
        for (var i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (b is not null && b.Ticking)
            {
                b.CallLateUpdate();
            }
        }

        foreach (var s in systems)
        {
            Guard(s, static sys => sys.AfterLateUpdate());
        }

        if (DebugShapes.Enabled)
        {
            var gizmos = Lifecycle.Gizmos;
            for (var i = 0; i < gizmos.Count; i++)
            {
                var b = gizmos[i];
                if (b is not null && b.Ticking)
                {
                    b.CallOnDrawGizmos();
                }
            }
        }

        var gui = Lifecycle.Gui;
        DebugGui.Begin(Screen.Width, Screen.Height);
        for (var i = 0; i < gui.Count; i++)
        {
            var b = gui[i];
            if (b is not null && b.Ticking)
            {
                b.CallOnGUI();
            }
        }

        DebugGui.End();
        foreach (var s in systems)
        {
            Guard(s, static sys => sys.Render());
        }

        Routines.StepEndOfFrame();
        Destroyer.ProcessPending();
        // Fresh list: a system first used during this frame (the preferences store) still saves it.
        foreach (var s in _systemOrder)
        {
            Guard(s, static sys => sys.EndOfFrame());
        }

        Lifecycle.Compact();
        Objects.Compact();
        Clock.EndFrame();
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }

        Paused = paused;
        var list = Lifecycle.Pause;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is not null && b.ActiveAndEnabled)
            {
                b.CallOnApplicationPause(paused);
            }
        }
    }

    public void SetFocus(bool focused)
    {
        var list = Lifecycle.Focus;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is not null && b.ActiveAndEnabled)
            {
                b.CallOnApplicationFocus(focused);
            }
        }
    }

    /// <summary>
    /// Destroys every object that does not survive scene loads, then makes the scene empty under a new
    /// name; the caller builds the new scene's objects.
    /// </summary>
    public void UnloadScene(string newName, string? path = null)
    {
        foreach (var root in Scene.Roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                Destroyer.DestroyNow(root);
            }
        }

        Scene.Name = newName;
        Scene.Path = path;
    }

    /// <summary>Quit hooks, then every object is destroyed and the systems shut down.</summary>
    public void Shutdown()
    {
        if (!IsRunning)
        {
            return;
        }

        var quit = Lifecycle.Quit;
        for (var i = 0; i < quit.Count; i++)
        {
            var b = quit[i];
            if (b is not null && !b.IsDestroyed)
            {
                b.CallOnApplicationQuit();
            }
        }

        foreach (var root in Scene.Roots.ToArray())
        {
            Destroyer.DestroyNow(root);
        }

        Destroyer.Clear();
        Routines.Clear();
        foreach (var s in _systemOrder.Reverse())
        {
            Guard(s, static sys => sys.Shutdown());
        }

        IsRunning = false;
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
            Shutdown();
        }
        finally
        {
            if (ReferenceEquals(_current, this))
            {
                _current = null;
            }
        }
    }

    private static void Guard(EngineSystem s, Action<EngineSystem> phase)
    {
        try
        {
            phase(s);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    /// <summary>Scope returned by <see cref="HoldLifecycle"/>.</summary>
    public readonly struct LifecycleHold : IDisposable
    {
        private readonly EngineRuntime _runtime;

        internal LifecycleHold(EngineRuntime runtime) => _runtime = runtime;

        public void Dispose() => _runtime?.Lifecycle.Release();
    }
}

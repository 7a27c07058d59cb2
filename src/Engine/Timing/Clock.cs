namespace Tavo.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled (a time scale of 0 freezes it); real time is not.
/// The real-time source is injectable so tests and the headless host control every clock.
/// </summary>
public sealed class Clock
{
    private readonly Func<double> _realTime;
    private readonly double _realStart;
    private float _timeScale = 1f;

    public Clock(Func<double>? realTimeSource = null)
    {
        _realTime = realTimeSource ?? StopwatchSeconds;
        _realStart = _realTime();
    }

    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Longest frame delta the game sees, so a stall does not launch everything across the level.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Scaled frame delta; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled delta of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public float Time => (float)GameTimeDouble;

    public double GameTimeDouble { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Game time at the current physics step.</summary>
    public float FixedTime { get; private set; }

    public float RealtimeSinceStartup => (float)(_realTime() - _realStart);

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }

    internal double Accumulator { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        InFrame = true;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        GameTimeDouble += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    /// <summary>How many fixed steps this frame runs; drops backlog beyond the cap.</summary>
    internal int TakeFixedSteps()
    {
        var step = FixedDeltaTime;
        if (step <= 0f)
        {
            Accumulator = 0;
            return 0;
        }

        // A small tolerance keeps 1/60 s frames from alternating between 0 and 2 steps by rounding.
        var steps = (int)Math.Floor((Accumulator + 1e-9) / step);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            Accumulator = 0;
        }
        else
        {
            Accumulator -= steps * (double)step;
            if (Accumulator < 0)
            {
                Accumulator = 0;
            }
        }

        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    private static double StopwatchSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}

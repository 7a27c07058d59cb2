using Tavo.Engine.Timing;

namespace TimerCountDown;

/// <summary>
/// A countdown of <see cref="durtion"/> seconds of game time, advanced by <see cref="TimerManager"/>:
/// reports whole elapsed seconds, completion, and repeats while runs remain. The owner registers it
/// with <see cref="Resgistar"/>; main thread only.
/// </summary>
public class Timer
{
#pragma warning disable CA2211 // Fixed static field: registration stores the manager here and tests reset it
    /// <summary>The manager that <see cref="Resgistar"/> and <see cref="UnResgistar"/> used last (made on demand).</summary>
    public static TimerManager? m_TimerManager;
#pragma warning restore CA2211

    /// <summary>Receives the whole seconds elapsed in the current run, about once a second and again at completion.</summary>
    public Action<int>? OnUpdate;

    /// <summary>Called at the end of every run.</summary>
    public Action? OnComplete;

    /// <summary>When set, a timer with no runs left leaves the manager at completion instead of at its next update.</summary>
    public bool isAutoDestroy;

    /// <summary>Set at the first completion and kept while further runs count.</summary>
    public bool isComplete;

    /// <summary>Runs still allowed: N >= 1 gives N runs, 0 gives one.</summary>
    public int isLoop;

    /// <summary>Seconds since the last per-second report.</summary>
    public float timer;

    /// <summary>Length of one run, seconds of game time; 0 or less completes at the first update.</summary>
    public float durtion;

    /// <summary>Seconds of game time elapsed in the current run.</summary>
    public float currentDurtion;

    /// <summary>A timer that counts nothing until it is registered; its counters start at 0.</summary>
    /// <param name="durtion">Length of one run, seconds of game time.</param>
    /// <param name="OnUpdate">Whole elapsed seconds, or null.</param>
    /// <param name="OnComplete">End of each run, or null.</param>
    /// <param name="isAutoDestroy">Leave the manager at the last completion.</param>
    /// <param name="isLoop">Runs allowed: N >= 1 gives N runs, 0 gives one.</param>
    public Timer(float durtion, Action<int>? OnUpdate, Action? OnComplete, bool isAutoDestroy, int isLoop)
    {
        this.durtion = durtion;
        this.OnUpdate = OnUpdate;
        this.OnComplete = OnComplete;
        this.isAutoDestroy = isAutoDestroy;
        this.isLoop = isLoop;
    }

    /// <summary>The manager whose list holds the timer, null once it left.</summary>
    internal TimerManager? Owner { get; set; }

    /// <summary>Starts advancing <paramref name="timer"/> every frame, making the manager object if there is none; null and repeats are ignored.</summary>
    public static void Resgistar(Timer timer)
    {
        m_TimerManager = TimerManager.Creat();
        m_TimerManager.AddTimer(timer);
    }

    /// <summary>Stops advancing <paramref name="timer"/> and clears its callbacks; null and unregistered timers are ignored.</summary>
    public static void UnResgistar(Timer timer)
    {
        m_TimerManager = TimerManager.Creat();
        m_TimerManager.RemoveTimer(timer);
    }

    /// <summary>One frame step in scaled game time; the manager calls it once per frame.</summary>
    public void Update()
    {
        if (isComplete && isLoop <= 0)
        {
            UnResgistar(this);
            return;
        }

        var dt = Time.DeltaTime;
        timer += dt;
        currentDurtion += dt;
        if (timer >= 1f)
        {
            OnUpdate?.Invoke((int)currentDurtion);
            // The remainder is dropped on purpose: ticks may drift later by up to a frame each.
            timer = 0f;
        }

        if (currentDurtion < durtion)
        {
            return;
        }

        OnUpdate?.Invoke((int)currentDurtion);
        isComplete = true;
        OnComplete?.Invoke();
        if (isAutoDestroy && isLoop <= 0)
        {
            UnResgistar(this);
        }

        isLoop--;
        if (isLoop >= 1)
        {
            currentDurtion = 0f;
        }
    }

    internal void ClearCallbacks()
    {
        OnUpdate = null;
        OnComplete = null;
    }
}

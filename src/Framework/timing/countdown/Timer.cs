using Tavo.Engine.Timing;

namespace TimerCountDown;

/// <summary>
/// A countdown of <see cref="durtion"/> seconds of game time, advanced by <see cref="TimerManager"/>:
/// reports whole elapsed seconds, completion, and repeats while runs remain.
/// </summary>
public class Timer
{
    public static TimerManager? m_TimerManager;

    public Action<int>? OnUpdate;
    public Action? OnComplete;
    public bool isAutoDestroy;
    public bool isComplete;

    /// <summary>Runs still allowed: N >= 1 gives N runs, 0 gives one.</summary>
    public int isLoop;

    /// <summary>Seconds since the last per-second report.</summary>
    public float timer;
    public float durtion;
    public float currentDurtion;

    public Timer(float durtion, Action<int>? OnUpdate, Action? OnComplete, bool isAutoDestroy, int isLoop)
    {
        this.durtion = durtion;
        this.OnUpdate = OnUpdate;
        this.OnComplete = OnComplete;
        this.isAutoDestroy = isAutoDestroy;
        this.isLoop = isLoop;
    }

    /// <summary>Set while the timer is in a manager's list, so a pass skips timers dropped mid-pass.</summary>
    internal TimerManager? Owner { get; set; }

    public static void Resgistar(Timer timer)
    {
        m_TimerManager = TimerManager.Creat();
        m_TimerManager.AddTimer(timer);
    }

    public static void UnResgistar(Timer timer)
    {
        m_TimerManager = TimerManager.Creat();
        m_TimerManager.RemoveTimer(timer);
    }

    /// <summary>One frame step; called by the manager.</summary>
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

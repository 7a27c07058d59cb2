using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace TimerCountDown;

/// <summary>
/// Advances every registered countdown <see cref="Timer"/> once per frame, in registration order.
/// Made on demand by <see cref="Creat"/>; a callback that throws is logged and the other timers still advance.
/// </summary>
public class TimerManager : Behaviour
{
    /// <summary>Registered timers, in registration order; change it through <see cref="AddTimer"/> and <see cref="RemoveTimer"/>, since a timer put here directly is never updated.</summary>
    public List<Timer> TimerList = new();

    // Snapshot of the list at the start of a pass, reused so a frame allocates nothing.
    private readonly List<Timer> _pass = new();

    /// <summary>The live manager, or null while there is none (before the first <see cref="Creat"/>, after it is destroyed).</summary>
    public static TimerManager? Instance { get; private set; }

    /// <summary>The live manager: <see cref="Instance"/>, else one found in the loaded scenes, else a new scene object "TimerManager".</summary>
    public static TimerManager Creat()
    {
        if (Instance != null)
        {
            return Instance;
        }

        var found = SceneObject.FindObjectOfType<TimerManager>();
        if (found != null)
        {
            Instance = found;
            return found;
        }

        Instance = new SceneObject("TimerManager").AddComponent<TimerManager>();
        return Instance;
    }

    /// <summary>Appends <paramref name="timer"/>; null and a timer already listed are ignored.</summary>
    public void AddTimer(Timer? timer)
    {
        if (timer == null || TimerList.Contains(timer))
        {
            return;
        }

        TimerList.Add(timer);
        timer.Owner = this;
    }

    /// <summary>Removes <paramref name="timer"/> and clears its <see cref="Timer.OnUpdate"/> and <see cref="Timer.OnComplete"/>; null and unlisted timers are ignored.</summary>
    public void RemoveTimer(Timer? timer)
    {
        if (timer == null || !TimerList.Remove(timer))
        {
            return;
        }

        if (ReferenceEquals(timer.Owner, this))
        {
            timer.Owner = null;
        }

        timer.ClearCallbacks();
    }

    /// <summary>Clears the callbacks of every listed timer and empties the list.</summary>
    public void ClearAllTimer()
    {
        foreach (var t in TimerList)
        {
            t.ClearCallbacks();
            if (ReferenceEquals(t.Owner, this))
            {
                t.Owner = null;
            }
        }

        TimerList.Clear();
    }

    /// <summary>Becomes <see cref="Instance"/> when there is none yet.</summary>
    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    /// <summary>The frame's pass: each timer listed when it began is updated once, even if timers unregister during it.</summary>
    protected override void Update()
    {
        // Timers registered when the pass began are each updated once, even if some unregister
        // themselves (or others) during it.
        _pass.Clear();
        _pass.AddRange(TimerList);
        for (var i = 0; i < _pass.Count; i++)
        {
            var t = _pass[i];
            try
            {
                t.Update();
            }
            catch (Exception ex)
            {
                // One faulty callback must not stop the other timers.
                EngineLog.LogException(ex);
            }
        }

        _pass.Clear();
    }

    /// <summary>Stops being <see cref="Instance"/>, so the next <see cref="Creat"/> finds or makes another.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

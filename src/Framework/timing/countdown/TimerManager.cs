using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace TimerCountDown;

/// <summary>Advances every registered countdown <see cref="Timer"/> once per frame, in registration order.</summary>
public class TimerManager : Behaviour
{
    public List<Timer> TimerList = new();

    // Snapshot of the list at the start of a pass, reused so a frame allocates nothing.
    private readonly List<Timer> _pass = new();

    public static TimerManager? Instance { get; private set; }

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

    public void AddTimer(Timer? timer)
    {
        if (timer == null || TimerList.Contains(timer))
        {
            return;
        }

        TimerList.Add(timer);
        timer.Owner = this;
    }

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

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void Update()
    {
        // Timers registered when the pass began are each updated once, even if some unregister
        // themselves (or others) during it.
        _pass.Clear();
        _pass.AddRange(TimerList);
        for (var i = 0; i < _pass.Count; i++)
        {
            var t = _pass[i];
            if (!ReferenceEquals(t.Owner, this))
            {
                continue;
            }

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

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

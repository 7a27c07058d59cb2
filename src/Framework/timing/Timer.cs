using Tavo.Engine.Timing;

namespace MirnBasic.Common;

/// <summary>
/// A deadline in game time: reports the remaining whole seconds whenever that number changes and
/// fires once when the deadline passes. The owner calls the static <see cref="Update"/> once per frame
/// (nothing in this game does); main thread only.
/// </summary>
public class Timer : IDisposable
{
#pragma warning disable CA2211 // Fixed static field: callers read the live timers from it
    /// <summary>Every live timer, in creation order; <see cref="Dispose"/> and <see cref="ClearAll"/> take timers out.</summary>
    public static List<Timer> list = new();
#pragma warning restore CA2211

    // Reused snapshot: listeners may dispose timers (or make new ones) while the list is walked.
    private static readonly List<Timer> Pass = new();

    /// <summary>Called once when the deadline passes; listeners that are static methods are skipped.</summary>
    public Action? OnOver;

    /// <summary>Receives the remaining whole seconds (rounded up, 0 once passed) whenever that number changes; static methods are skipped.</summary>
    public Action<int>? OnSecond;

    /// <summary>Game time of the deadline, seconds.</summary>
    public float targetTime;

    /// <summary>True until <see cref="SetTime"/> and again once the deadline has passed; an over timer is not advanced.</summary>
    public bool isOver = true;

    /// <summary>The whole seconds last reported; -1 before the first report.</summary>
    public int curSecond = -1;

    private readonly string m_key;

    /// <summary>An idle timer under <paramref name="key"/>, added to <see cref="list"/>.</summary>
    public Timer(string key)
    {
        m_key = key;
        list.Add(this);
    }

    /// <summary>The key given at construction; nothing else reads it.</summary>
    public string Key => m_key;

    /// <summary>Arms the timer: the deadline is <paramref name="t"/> seconds of game time from now (0 or less fires at the next update).</summary>
    public void SetTime(float t)
    {
        targetTime = Time.Now + t;
        isOver = false;
    }

    /// <summary>Removes the timer from <see cref="list"/>, so it is no longer advanced; safe to call twice.</summary>
    public void Dispose()
    {
        list.Remove(this);
        GC.SuppressFinalize(this);
    }

    /// <summary>Advances every timer in <see cref="list"/>, in order; timers made by a listener start at the next call.</summary>
    public static void Update()
    {
        Pass.Clear();
        Pass.AddRange(list);
        for (var i = 0; i < Pass.Count; i++)
        {
            Pass[i].Tick();
        }

        Pass.Clear();
    }

    /// <summary>Empties <see cref="list"/> without disposing; the timers it held are no longer advanced.</summary>
    public static void ClearAll() => list.Clear();

    private void Tick()
    {
        if (isOver)
        {
            return;
        }

        var now = Time.Now;
        var r = targetTime - now;
        var s = r < 0f ? 0 : (int)MathF.Ceiling(r);
        if (s != curSecond)
        {
            curSecond = s;
            var second = OnSecond;
            if (second != null)
            {
                foreach (var d in second.GetInvocationList())
                {
                    // Only listeners bound to an object are called; static functions are skipped.
                    if (d.Target != null)
                    {
                        ((Action<int>)d)(s);
                    }
                }
            }
        }

        if (now >= targetTime)
        {
            isOver = true;
            var over = OnOver;
            if (over != null)
            {
                foreach (var d in over.GetInvocationList())
                {
                    if (d.Target != null)
                    {
                        ((Action)d)();
                    }
                }
            }
        }
    }
}

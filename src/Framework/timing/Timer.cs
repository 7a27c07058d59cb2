using Tavo.Engine.Timing;

namespace MirnBasic.Common;

/// <summary>
/// A deadline in game time: reports the remaining whole seconds whenever that number changes and
/// fires once when the deadline passes. The owner calls the static <see cref="Update"/> once per frame.
/// </summary>
public class Timer : IDisposable
{
    public static List<Timer> list = new();

    // Reused snapshot: listeners may dispose timers (or make new ones) while the list is walked.
    private static readonly List<Timer> _pass = new();

    public Action? OnOver;
    public Action<int>? OnSecond;
    public float targetTime;
    public bool isOver = true;
    public int curSecond = -1;

    private readonly string m_key;

    public Timer(string key)
    {
        m_key = key;
        list.Add(this);
    }

    public string Key => m_key;

    public void SetTime(float t)
    {
        targetTime = Time.Now + t;
        isOver = false;
    }

    public void Dispose()
    {
        list.Remove(this);
        GC.SuppressFinalize(this);
    }

    public static void Update()
    {
        _pass.Clear();
        _pass.AddRange(list);
        for (var i = 0; i < _pass.Count; i++)
        {
            _pass[i].Tick();
        }

        _pass.Clear();
    }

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

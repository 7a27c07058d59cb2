using Tavo.Engine.Hosting;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Tweening;

/// <summary>
/// Runs every tween once per frame, after the behaviours' updates and routines, in game time (or
/// real time for tweens set unscaled). Tweens come from a pool: once warm, starting one and
/// running it allocate nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly Clock? _clock;
    private readonly List<TweenCore> _active = new(1024);
    private readonly Stack<TweenCore> _pool = new(256);

    public TweenSystem(Clock? clock = null)
    {
        _clock = clock;
    }

    /// <summary>The ease given to new tweens: <see cref="Ease.OutQuad"/> unless changed.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences alive at the top level (not counting steps inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                if (c.Active && c.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int PooledCount => _pool.Count;

    public override void AfterUpdate()
    {
        if (_clock is null)
        {
            return;
        }

        Step(_clock.FrameDeltaTime, _clock.UnscaledDeltaTime);
    }

    /// <summary>Advances every tween by one frame of <paramref name="dt"/> game seconds.</summary>
    public void Step(float dt, float unscaledDt)
    {
        var list = _active;
        var write = 0;
        // Tweens made by callbacks during the pass are appended and get their first pass now too.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Parent is not null)
            {
                // Moved into a sequence: the sequence runs it from now on.
                c.InList = false;
                if (c.Orphaned)
                {
                    Recycle(c);
                }

                continue;
            }

            if (c.Active)
            {
                c.Step(c.Unscaled ? unscaledDt : dt);
            }

            if (c.Active || c.Parent is not null)
            {
                if (c.Parent is null)
                {
                    list[write++] = c;
                }
            }
            else
            {
                c.InList = false;
                Recycle(c);
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Fills the pool so that the first <paramref name="count"/> tweens allocate nothing.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count)
        {
            _pool.Push(new TweenCore());
        }

        if (_active.Capacity < count)
        {
            _active.Capacity = count;
        }
    }

    /// <summary>Kills the tweens whose id equals <paramref name="idOrTarget"/> or whose target is it; returns how many.</summary>
    public int Kill(object? idOrTarget, bool complete = false)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Active && c.Parent is null && Matches(c, idOrTarget))
            {
                c.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills the tweens with integer id <paramref name="id"/> (no boxing).</summary>
    public int Kill(int id, bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Active && c.Parent is null && c.HasIntId && c.IntId == id)
            {
                c.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Active && c.Parent is null)
            {
                c.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Pauses (or with <paramref name="play"/> resumes) the tweens with this id or target.</summary>
    public int SetPlaying(object? idOrTarget, bool play)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        var n = 0;
        foreach (var c in _active)
        {
            if (c.Active && c.Parent is null && Matches(c, idOrTarget) && !c.Complete)
            {
                c.Playing = play;
                n++;
            }
        }

        return n;
    }

    /// <summary>True when a live tween has this id or target.</summary>
    public bool IsTweening(object? idOrTarget)
    {
        if (idOrTarget is null)
        {
            return false;
        }

        foreach (var c in _active)
        {
            if (c.Active && c.Parent is null && Matches(c, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    public override void Shutdown()
    {
        foreach (var c in _active)
        {
            if (c.Active && c.Parent is null)
            {
                c.Kill(false);
            }
        }

        foreach (var c in _active)
        {
            c.InList = false;
        }

        _active.Clear();
    }

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Init(this, kind, duration);
        c.InList = true;
        _active.Add(c);
        return c;
    }

    /// <summary>A step of a sequence: not run on its own.</summary>
    internal TweenCore RentChild(TweenCore parent, TweenKind kind)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Init(this, kind, 0f);
        c.Parent = parent;
        return c;
    }

    private void Recycle(TweenCore c)
    {
        if (c.Children is not null)
        {
            foreach (var child in c.Children)
            {
                if (child.InList)
                {
                    // Still listed from before it joined the sequence: the pass recycles it when it drops it.
                    child.Orphaned = true;
                }
                else
                {
                    Recycle(child);
                }
            }
        }

        c.Reset();
        _pool.Push(c);
    }

    private static bool Matches(TweenCore c, object key)
    {
        if (ReferenceEquals(c.Target, key) || ReferenceEquals(c.LifeTarget, key) || ReferenceEquals(c.Id, key))
        {
            return true;
        }

        if (key is int i)
        {
            return c.HasIntId && c.IntId == i;
        }

        return c.Id is not null && c.Id.Equals(key);
    }
}

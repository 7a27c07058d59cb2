using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Tweening;

/// <summary>
/// Runs every tween once per frame, after the behaviours' updates and routines, in game time (or
/// real time for tweens set unscaled). Tweens come from a pool: once warm, starting one and
/// running it allocate nothing. Between its cycle boundaries a tween runs from its lane, a dense
/// array of its numbers, so a frame of many steady tweens costs little more than a loop over arrays.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly Clock? _clock;
    private readonly Stack<TweenCore> _pool = new(256);

    // The running top-level tweens in start order, and beside each the slot of its lane.
    private TweenCore[] _cores = new TweenCore[1024];
    private int[] _slots = new int[1024];
    private int _count;

    // One lane per tween object this system made, by the object's slot.
    private TweenLane[] _lanes = new TweenLane[256];
    private int _slotCount;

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
            for (var i = 0; i < _count; i++)
            {
                var c = _cores[i];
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
    /// <remarks>
    /// A tween inside a cycle is stepped from its lane: the same arithmetic as its full step, without
    /// touching the tween object when it is a float tween. Starts, delays, cycle ends, completion and
    /// every callback but the setter go through <see cref="TweenCore.Step"/>. Callbacks may start and
    /// kill tweens, so the arrays are read from their fields again after every call out.
    /// </remarks>
    public void Step(float dt, float unscaledDt)
    {
        var write = 0;
        // Tweens made by callbacks during the pass are appended and get their first pass now too.
        for (var i = 0; i < _count; i++)
        {
            var slot = _slots[i];
            ref var lane = ref _lanes[slot];
            if (lane.Fast)
            {
                var elapsed = lane.Elapsed + (lane.Unscaled ? unscaledDt : dt);
                var duration = lane.Duration;
                var p = elapsed - lane.Delay;
                var loop = (int)Math.Min(p / duration, int.MaxValue - 1);
                if (loop == lane.Loop && (lane.FloatSetter is not null || !_cores[i].TargetGone))
                {
                    lane.Elapsed = elapsed;
                    var t = (float)((p - ((double)loop * duration)) / duration);
                    if (lane.Yoyo && (loop & 1) == 1)
                    {
                        t = 1f - t;
                    }

                    if (write != i)
                    {
                        _cores[write] = _cores[i];
                        _slots[write] = slot;
                    }

                    write++;
                    if (lane.FloatSetter is { } setter)
                    {
                        var value = lane.From + (lane.Change * EaseFunctions.Evaluate(lane.Ease, t));
                        try
                        {
                            setter(value);
                        }
                        catch (Exception ex)
                        {
                            EngineLog.LogException(ex);
                            _cores[write - 1].Kill(false);
                        }
                    }
                    else
                    {
                        _cores[write - 1].ApplyFraction(t, loop, false);
                    }

                    // A call out that changed this tween took it out of its lane; one that killed it drops it now.
                    if (!_lanes[slot].Fast && !_cores[write - 1].Active)
                    {
                        var dead = _cores[write - 1];
                        write--;
                        dead.InList = false;
                        Recycle(dead);
                    }

                    continue;
                }

                _cores[i].LeaveFast();
            }

            var c = _cores[i];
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
                    _cores[write] = c;
                    _slots[write] = c.Slot;
                    write++;
                    EnterFast(c);
                }
            }
            else
            {
                c.InList = false;
                Recycle(c);
            }
        }

        Array.Clear(_cores, write, _count - write);
        _count = write;
    }

    /// <summary>Fills the pool so that the first <paramref name="count"/> tweens allocate nothing.</summary>
    public void Prewarm(int count)
    {
        var missing = count - _pool.Count;
        if (missing > 0)
        {
            // Pushed from the last slot down, so tweens started one after another get neighbouring lanes.
            var first = TakeSlots(missing);
            for (var s = first + missing - 1; s >= first; s--)
            {
                _pool.Push(new TweenCore(this, s));
            }
        }

        EnsureActiveCapacity(count);
    }

    /// <summary>Kills the tweens whose id equals <paramref name="idOrTarget"/> or whose target is it; returns how many.</summary>
    public int Kill(object? idOrTarget, bool complete = false)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        var n = 0;
        var count = _count;
        for (var i = 0; i < count && i < _count; i++)
        {
            var c = _cores[i];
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
        var count = _count;
        for (var i = 0; i < count && i < _count; i++)
        {
            var c = _cores[i];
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
        var count = _count;
        for (var i = 0; i < count && i < _count; i++)
        {
            var c = _cores[i];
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
        for (var i = 0; i < _count; i++)
        {
            var c = _cores[i];
            if (c.Active && c.Parent is null && Matches(c, idOrTarget) && !c.Complete)
            {
                c.LeaveFast();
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

        for (var i = 0; i < _count; i++)
        {
            var c = _cores[i];
            if (c.Active && c.Parent is null && Matches(c, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    public override void Shutdown()
    {
        var count = _count;
        for (var i = 0; i < count && i < _count; i++)
        {
            var c = _cores[i];
            if (c.Active && c.Parent is null)
            {
                c.Kill(false);
            }
        }

        for (var i = 0; i < _count; i++)
        {
            _cores[i].InList = false;
        }

        Array.Clear(_cores, 0, _count);
        _count = 0;
    }

    /// <summary>The lane of the tween object in <paramref name="slot"/>.</summary>
    internal ref TweenLane Lane(int slot) => ref _lanes[slot];

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this, TakeSlots(1));
        c.Init(this, kind, duration);
        c.InList = true;
        EnsureActiveCapacity(_count + 1);
        _cores[_count] = c;
        _slots[_count] = c.Slot;
        _count++;
        return c;
    }

    /// <summary>A step of a sequence: not run on its own.</summary>
    internal TweenCore RentChild(TweenCore parent, TweenKind kind)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this, TakeSlots(1));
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

    /// <summary>Puts a top-level tween that runs inside a cycle, with nothing to call but its setter, in its lane.</summary>
    private void EnterFast(TweenCore c)
    {
        if (!c.CanRunFast)
        {
            return;
        }

        ref var lane = ref _lanes[c.Slot];
        // A float tween with a scene object to outlive goes through the object, which checks that it is still there.
        lane.FloatSetter = c.Kind == TweenKind.Float && c.LifeTarget is null ? (Action<float>)c.Setter! : null;
        lane.Elapsed = c.Elapsed;
        lane.Delay = c.Delay;
        lane.Duration = c.Duration;
        lane.From = c.From.X;
        lane.Change = c.Change.X;
        lane.Loop = c.CompletedLoops;
        lane.Ease = c.Ease;
        lane.Unscaled = c.Unscaled;
        lane.Yoyo = c.LoopType == LoopType.Yoyo;
        lane.Fast = true;
        c.Fast = true;
    }

    private int TakeSlots(int count)
    {
        var first = _slotCount;
        _slotCount += count;
        if (_lanes.Length < _slotCount)
        {
            Array.Resize(ref _lanes, Math.Max(_slotCount, _lanes.Length * 2));
        }

        return first;
    }

    private void EnsureActiveCapacity(int count)
    {
        if (_cores.Length < count)
        {
            var size = Math.Max(count, _cores.Length * 2);
            Array.Resize(ref _cores, size);
            Array.Resize(ref _slots, size);
        }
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

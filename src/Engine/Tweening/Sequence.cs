/*
 * Builds a timeline by hanging child TweenCore objects, each with its own start time, on the core
 * behind a tween handle. Append, Join and Insert differ only in the time they pass to Add, which
 * links the child and stretches Duration; callbacks go through AddCallback. Two values on the
 * shared core steer the building: Duration is where the next Append lands, and LastChildStart is
 * where the next Join lands. The struct itself holds only the handle, so its copies edit the same
 * timeline, and without a live core the building calls change nothing.
 */
namespace Tavo.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks. Append puts a step after everything so
/// far, Join runs it alongside the last appended or inserted step, Insert places it at a time. A step
/// takes its start value when the timeline reaches it. A sequence runs linearly unless eased.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(TweenCore core)
    {
        _handle = new Tween(core);
    }

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    public bool IsComplete => _handle.IsComplete;

    /// <summary>Length of one cycle of the timeline.</summary>
    public float Duration => _handle.Duration;

    public float Elapsed => _handle.Elapsed;

    public object? Id => _handle.Id;

    /// <summary>The sequence as a plain tween handle.</summary>
    public Tween AsTween => _handle;

    /// <summary>
    /// Lets a sequence be passed wherever a step is expected, which is how timelines are nested.
    /// </summary>
    public static implicit operator Tween(Sequence s) => s._handle;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    public Sequence Append(Tween step)
    {
        if (_handle.Live is { } s)
        {
            Add(s, step, s.Duration);
        }

        return this;
    }

    public Sequence Join(Tween step)
    {
        if (_handle.Live is { } s)
        {
            // An Insert moves this mark as well: after Insert(0, x), the next Join starts at 0
            // even if later steps exist.
            Add(s, step, s.LastChildStart);
        }

        return this;
    }

    public Sequence Insert(float atSeconds, Tween step)
    {
        if (_handle.Live is { } s)
        {
            Add(s, step, float.IsFinite(atSeconds) && atSeconds > 0f ? atSeconds : 0f);
        }

        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (_handle.Live is { } s && float.IsFinite(seconds) && seconds > 0f)
        {
            // Only the end moves. LastChildStart stays, so a Join after the interval still runs
            // alongside the step before it.
            s.Duration += seconds;
        }

        return this;
    }

    /// <summary>Shifts every step later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (_handle.Live is { } s && float.IsFinite(seconds) && seconds > 0f)
        {
            if (s.Children is not null)
            {
                foreach (var c in s.Children)
                {
                    c.SequenceStart += seconds;
                }
            }

            // The join mark and the end shift with the children. Steps at 0 and 1 with a length of
            // 2, shifted by 0.5, become 0.5 and 1.5 with a length of 2.5.
            s.LastChildStart += seconds;
            s.Duration += seconds;
        }

        return this;
    }

    public Sequence AppendCallback(Action? callback)
    {
        if (_handle.Live is { } s)
        {
            AddCallback(s, callback, s.Duration);
        }

        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action? callback)
    {
        if (_handle.Live is { } s)
        {
            AddCallback(s, callback, float.IsFinite(atSeconds) && atSeconds > 0f ? atSeconds : 0f);
        }

        return this;
    }

    public Sequence SetEase(Ease ease)
    {
        _handle.SetEase(ease);
        return this;
    }

    public Sequence SetEase(EaseCurve? curve)
    {
        _handle.SetEase(curve);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _handle.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetId(object? id)
    {
        _handle.SetId(id);
        return this;
    }

    public Sequence SetId(int id)
    {
        _handle.SetId(id);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        _handle.SetUnscaled(unscaled);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        _handle.SetAutoKill(autoKill);
        return this;
    }

    public Sequence OnStart(Action? action)
    {
        _handle.OnStart(action);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        _handle.OnUpdate(action);
        return this;
    }

    public Sequence OnStepComplete(Action? action)
    {
        _handle.OnStepComplete(action);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        _handle.OnComplete(action);
        return this;
    }

    public Sequence OnKill(Action? action)
    {
        _handle.OnKill(action);
        return this;
    }

    public void Play() => _handle.Play();

    public void Pause() => _handle.Pause();

    public void TogglePause() => _handle.TogglePause();

    public void Restart() => _handle.Restart();

    public void Complete() => _handle.Complete();

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => _handle.GetHashCode();

    private static void Add(TweenCore s, Tween step, double at)
    {
        var c = step.Live;
        // A step with no live core, or the sequence itself, is ignored without a warning.
        if (c is null || ReferenceEquals(c, s))
        {
            return;
        }

        if (c.Parent is not null || c.FirstPassDone)
        {
            Diagnostics.EngineLog.LogWarning("A tween that already runs (or sits in a sequence) cannot be added to a sequence.");
            return;
        }

        // Guards against a loop of owners: if A already holds B, adding A to B finds A among B's
        // parents and returns.
        for (var p = s.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, c))
            {
                return;
            }
        }

        if (c.Loops < 0)
        {
            // An endless step would never let the timeline end.
            c.Loops = 1;
        }

        c.Parent = s;
        c.SequenceStart = at;
        c.LastPosition = -1;
        s.LastChildStart = at;
        (s.Children ??= new List<TweenCore>(8)).Add(c);
        // Span is read after an endless loop count has been replaced. Example: appending a span of
        // 1 to an empty timeline gives length 1; joining a span of 0.5 starts at 0 and ends at
        // 0.5, so the length stays 1 and the next Append starts there.
        var end = at + c.Span;
        if (end > s.Duration)
        {
            s.Duration = (float)end;
        }
    }

    private static void AddCallback(TweenCore s, Action? callback, double at)
    {
        if (callback is null || s.System is null)
        {
            return;
        }

        var c = s.System.RentChild(s, TweenKind.Callback);
        // The callback rides as the completion action of a child rented from the same system.
        // LastChildStart is left alone, so a Join that follows aligns with the last tween step,
        // not with the callback.
        c.OnComplete = callback;
        c.SequenceStart = at;
        (s.Children ??= new List<TweenCore>(8)).Add(c);
        // A callback takes no time: an appended one sits exactly at the end and leaves the length
        // unchanged, while one inserted beyond the end extends the timeline to its moment.
        if (at > s.Duration)
        {
            s.Duration = (float)at;
        }
    }
}

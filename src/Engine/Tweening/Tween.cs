namespace Tavo.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Setters return the handle so that calls chain. Once the
/// tween is killed (or completes, unless auto-kill is off) the handle goes stale and every call on it
/// does nothing: playing a killed tween moves nothing. <c>default</c> is an empty handle.
/// Callback setters replace the earlier callback of the same kind.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The live tween, taken out of its lane so that whatever the caller changes is seen by the next step.</summary>
    internal TweenCore? Live
    {
        get
        {
            var c = Peek;
            c?.LeaveFast();
            return c;
        }
    }

    /// <summary>The live tween for reading only; it may stay in its lane.</summary>
    private TweenCore? Peek => _core is not null && _core.Version == _version && _core.Active ? _core : null;

    /// <summary>Alive: not killed yet.</summary>
    public bool IsActive => Peek is not null;

    public bool IsPlaying => Peek is { Playing: true, Complete: false };

    public bool IsComplete => Peek is { Complete: true };

    /// <summary>Duration of one cycle, in seconds (0 for a stale handle).</summary>
    public float Duration => Peek?.Duration ?? 0f;

    public float Delay => Peek?.Delay ?? 0f;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => (float)(Peek?.CurrentElapsed ?? 0);

    public int Loops => Peek?.Loops ?? 0;

    public int CompletedLoops => Peek?.CompletedLoops ?? 0;

    public object? Id => Peek is { } c ? (c.Id ?? (c.HasIntId ? c.IntId : null)) : null;

    public Ease Ease => Peek?.Ease ?? Ease.Linear;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }

        return this;
    }

    /// <summary>Eases by a keyframed curve over 0..1 instead of a named ease.</summary>
    public Tween SetEase(EaseCurve? curve)
    {
        if (Live is { } c)
        {
            c.Curve = curve;
        }

        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.Started)
        {
            c.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; -1 (or any negative) loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }

        return this;
    }

    public Tween SetId(object? id)
    {
        if (Live is { } c)
        {
            c.Id = id;
            c.HasIntId = id is int;
            c.IntId = id is int i ? i : 0;
        }

        return this;
    }

    /// <summary>An integer id, kept without boxing.</summary>
    public Tween SetId(int id)
    {
        if (Live is { } c)
        {
            c.Id = null;
            c.HasIntId = true;
            c.IntId = id;
        }

        return this;
    }

    /// <summary>The object the tween belongs to: kill-by-target finds it, and a destroyed scene object stops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Target ??= target;
            if (target is EngineObject eo)
            {
                // The tween stops when this object goes, whatever it drives.
                c.LifeTarget = eo;
            }
        }

        return this;
    }

    /// <summary>Runs in real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c)
        {
            c.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>When false the tween survives its completion (paused at its end) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c)
        {
            c.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>The end value is added to the start value taken when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.Started)
        {
            c.Relative = relative;
        }

        return this;
    }

    public Tween OnStart(Action? action)
    {
        if (Live is { } c)
        {
            c.OnStart = action;
        }

        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c)
        {
            c.OnUpdate = action;
        }

        return this;
    }

    /// <summary>Called at the end of every cycle.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Live is { } c)
        {
            c.OnStepComplete = action;
        }

        return this;
    }

    public Tween OnComplete(Action? action)
    {
        if (Live is { } c)
        {
            c.OnComplete = action;
        }

        return this;
    }

    /// <summary>Called once when the tween dies, whether killed or completed.</summary>
    public Tween OnKill(Action? action)
    {
        if (Live is { } c)
        {
            c.OnKill = action;
        }

        return this;
    }

    public void Play()
    {
        if (Live is { Complete: false } c)
        {
            c.Playing = true;
        }
    }

    public void Pause()
    {
        if (Live is { } c)
        {
            c.Playing = false;
        }
    }

    public void TogglePause()
    {
        if (Live is { Complete: false } c)
        {
            c.Playing = !c.Playing;
        }
    }

    /// <summary>Back to the start (delay included) and playing.</summary>
    public void Restart()
    {
        if (Live is { Parent: null } c)
        {
            c.Restart();
        }
    }

    /// <summary>Jumps to the end, calls the completion callback and (with auto-kill) kills the tween.</summary>
    public void Complete()
    {
        if (Live is { Parent: null } c && !c.Complete)
        {
            c.Finish();
            if (c.AutoKill)
            {
                c.Kill(false);
            }
            else
            {
                c.Playing = false;
            }
        }
    }

    /// <summary>Kills the tween where it is, or first jumps to its end with <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        Live?.Kill(complete);
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);
}

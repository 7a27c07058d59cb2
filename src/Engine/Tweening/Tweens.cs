using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Tweening;

/// <summary>
/// Starts and controls tweens on the running engine's <see cref="TweenSystem"/> (created on first use).
/// New tweens play at once, ease with <see cref="DefaultEase"/> (OutQuad), run in game time and are
/// killed when they complete.
/// </summary>
public static class Tweens
{
    private static EngineRuntime? _runtime;
    private static TweenSystem? _system;

    public static TweenSystem System
    {
        get
        {
            var runtime = EngineRuntime.Require();
            if (!ReferenceEquals(runtime, _runtime) || _system is null)
            {
                Bind(runtime);
            }

            return _system!;
        }
    }

    // Kept apart so that the lambda's closure is only made when binding, not on every call.
    private static void Bind(EngineRuntime runtime)
    {
        _system = runtime.GetOrAddSystem(() => new TweenSystem(runtime.Clock));
        _runtime = runtime;
    }

    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    /// <summary>A float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Float, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = new Vector4(end, 0, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Vector2, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = new Vector4(end, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Vector3, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = new Vector4(end, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Color, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = TweenCore.ToVector(end);
        return new Tween(c);
    }

    /// <summary>A tween that only waits; useful as a timer with callbacks.</summary>
    public static Tween Interval(float duration) => new(System.Rent(TweenKind.Interval, duration));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public static Tween DelayedCall(float seconds, Action callback) => Interval(seconds).OnComplete(callback);

    /// <summary>An empty timeline; fill it with Append, Join and Insert in the same frame.</summary>
    public static Sequence Sequence() => new(System.Rent(TweenKind.Sequence, 0f));

    public static int Kill(object? idOrTarget, bool complete = false) => System.Kill(idOrTarget, complete);

    public static int Kill(int id, bool complete = false) => System.Kill(id, complete);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    public static int Pause(object? idOrTarget) => System.SetPlaying(idOrTarget, false);

    public static int Play(object? idOrTarget) => System.SetPlaying(idOrTarget, true);

    public static bool IsTweening(object? idOrTarget) => System.IsTweening(idOrTarget);

    internal static Tween Start(TweenKind kind, object? target, Vector4 end, float duration, int axis = 0)
    {
        if (target is null || (target is EngineObject eo && eo.IsDestroyed))
        {
            // Nothing to move: an empty handle, so callers' chains still compile and do nothing.
            return default;
        }

        var c = System.Rent(kind, duration);
        c.Target = target;
        c.LifeTarget = target as EngineObject;
        c.To = end;
        c.Axis = axis;
        return new Tween(c);
    }

    internal static Tween StartRotation(TweenKind kind, Transform? target, Quaternion end, Vector3 euler, float duration)
    {
        if (target is null || target.IsDestroyed)
        {
            return default;
        }

        var c = System.Rent(kind, duration);
        c.Target = target;
        c.LifeTarget = target;
        c.ToRotation = end;
        c.To = new Vector4(euler, 0);
        return new Tween(c);
    }
}

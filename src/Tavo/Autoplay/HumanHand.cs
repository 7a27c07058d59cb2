using System.Numerics;
using Tavo.Engine.Timing;

namespace Tavo.Autoplay;

/// <summary>
/// A person's thumb between the bot's wish and the stick: a change of course (starting, stopping, or a
/// turn wider than <see cref="HumanLimits.TurnDegrees"/>) shows only after the reaction delay, each new
/// aim is off by a drawn error, and now and then the thumb leaves the glass for a moment. Its draws come
/// from its own generator, seeded by the run, so the game's own draws are untouched and a run repeats.
/// Frames are counted at 60 per second, as the bot counts them.
/// </summary>
public sealed class HumanHand
{
    private const float FramesPerSecond = 60f;

    private readonly RandomSource _random;
    private readonly int _reactionFrames;
    private readonly int _liftFrames;
    private readonly float _turnCos;
    private readonly float _noiseRadians;
    private readonly float _framesBetweenLifts;
    private Vector2 _course;
    private Vector2 _aim;
    private int _changeAt = -1;
    private int _liftedUntil = -1;
    private float _framesToLift;

    public HumanHand(HumanLimits limits, int seed)
    {
        ArgumentNullException.ThrowIfNull(limits);
        Limits = limits;
        _random = new RandomSource(seed);
        _reactionFrames = (int)MathF.Round(limits.ReactionSeconds * FramesPerSecond);
        _liftFrames = (int)MathF.Round(limits.LiftSeconds * FramesPerSecond);
        _turnCos = MathF.Cos(limits.TurnDegrees * (MathF.PI / 180f));
        _noiseRadians = limits.AimNoiseDegrees * (MathF.PI / 180f);
        _framesBetweenLifts = limits.LiftsPerMinute > 0f && _liftFrames > 0 ? 60f * FramesPerSecond / limits.LiftsPerMinute : float.PositiveInfinity;
        _framesToLift = NextLiftGap();
    }

    public HumanLimits Limits { get; }

    /// <summary>Frames from seeing a change of course to making it.</summary>
    public int ReactionFrames => _reactionFrames;

    /// <summary>The direction the thumb shows while it steers (the course turned by the aim error).</summary>
    public Vector2 Aim => _aim;

    /// <summary>The course the thumb follows (unit length, or zero when it is off the stick), before the aim error.</summary>
    public Vector2 Course => _course;

    /// <summary>The thumb is off the glass for a moment although the course says steer.</summary>
    public bool Lifted { get; private set; }

    /// <summary>A new level: no course, nothing seen yet.</summary>
    public void Reset()
    {
        _course = Vector2.Zero;
        _aim = Vector2.Zero;
        _changeAt = -1;
        _liftedUntil = -1;
        Lifted = false;
    }

    /// <summary>
    /// The stick direction the thumb shows at <paramref name="frame"/> when the bot wants
    /// <paramref name="wanted"/> (a unit direction, or zero to stand). <paramref name="headingOff"/>: the
    /// figure is seen running off the ground along the thumb's aim, which asks for a correction however
    /// small the turn.
    /// </summary>
    public Vector2 Steer(int frame, Vector2 wanted, bool headingOff = false)
    {
        if (!Differs(wanted, _course) && !(headingOff && _course != Vector2.Zero && wanted != Vector2.Zero))
        {
            _changeAt = -1;
        }
        else if (_changeAt < 0)
        {
            _changeAt = frame + _reactionFrames;
        }

        if (_changeAt >= 0 && frame >= _changeAt)
        {
            _changeAt = -1;
            Commit(wanted);
        }

        if (Lifted)
        {
            if (frame < _liftedUntil && _course != Vector2.Zero)
            {
                return Vector2.Zero;
            }

            // Back on the glass: a fresh touch, aimed anew at what is wanted now.
            Lifted = false;
            if (_course != Vector2.Zero && wanted != Vector2.Zero)
            {
                Commit(wanted);
            }
        }

        if (_course == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        _framesToLift -= 1f;
        if (_framesToLift <= 0f)
        {
            _framesToLift = NextLiftGap();
            Lifted = true;
            _liftedUntil = frame + _liftFrames;
            return Vector2.Zero;
        }

        return _aim;
    }

    private bool Differs(Vector2 wanted, Vector2 course)
    {
        var w = wanted != Vector2.Zero;
        var c = course != Vector2.Zero;
        return w != c || (w && Vector2.Dot(Vector2.Normalize(wanted), course) < _turnCos);
    }

    private void Commit(Vector2 wanted)
    {
        if (wanted == Vector2.Zero)
        {
            _course = Vector2.Zero;
            _aim = Vector2.Zero;
            return;
        }

        _course = Vector2.Normalize(wanted);
        var error = Gaussian() * _noiseRadians;
        var (sin, cos) = MathF.SinCos(error);
        _aim = new Vector2((_course.X * cos) - (_course.Y * sin), (_course.X * sin) + (_course.Y * cos));
    }

    /// <summary>A standard normal draw (Box-Muller), cut at 2.5 so a rare draw is not a wild swing.</summary>
    private float Gaussian()
    {
        var u1 = MathF.Max(_random.Value, 1e-7f);
        var u2 = _random.Value;
        var z = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
        return Math.Clamp(z, -2.5f, 2.5f);
    }

    /// <summary>Frames of steering until the next lift: exponential around the table's rate.</summary>
    private float NextLiftGap() =>
        float.IsPositiveInfinity(_framesBetweenLifts) ? float.PositiveInfinity : -MathF.Log(MathF.Max(_random.Value, 1e-7f)) * _framesBetweenLifts;
}

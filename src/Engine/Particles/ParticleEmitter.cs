using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Particles;

/// <summary>
/// Emits particles from its object along a cone around its forward (+z): a steady rate and timed bursts
/// in cycles of <see cref="Duration"/> seconds, each particle with its own lifetime, speed, size and
/// colour, pulled by gravity and slowed by drag, coloured and sized over its life, and optionally
/// stopped by a floor so that nothing falls through the ground it was spilt on. Each particle shows the
/// emitter's sprite (a soft round dot without one), turned by its own spin. The engine moves the
/// particles (headless too) in game time, drawing from the engine random generator, so a run is
/// reproducible; the renderer only draws them. A full emitter drops new particles instead of growing.
/// The draws come from the simulation's own generator, so an effect never shifts the game's random stream.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private const float MinSize = 0.0001f;
    private const float MinLifetime = 0.001f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _reportedBadPosition;

    private float _duration = 1f;
    private float _rate = 10f;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private Vector2 _lifetime = new(1f, 1f);
    private Vector2 _startSpeed = new(2f, 2f);
    private Vector2 _startSize = new(0.1f, 0.1f);
    private float _coneAngle = 25f;
    private float _spawnRadius;
    private Vector3 _gravity;
    private float _drag;
    private float[] _sizeOverLife = Array.Empty<float>();
    private int _maxParticles = 1000;
    private float _spinSpeed;
    private float _floorHeight;

    /// <summary>Starts when the object becomes active (and restarts each time it is activated again).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts a new cycle after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Loop { get; set; } = true;

    public float Duration
    {
        get => _duration;
        set => _duration = RenderChecks.Positive(this, nameof(Duration), value, _duration, MinLifetime);
    }

    /// <summary>Particles per second while playing.</summary>
    public float Rate
    {
        get => _rate;
        set => _rate = RenderChecks.NonNegative(this, nameof(Rate), value, _rate);
    }

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? Array.Empty<ParticleBurst>();
    }

    /// <summary>Lifetime in seconds, drawn between X and Y.</summary>
    public Vector2 Lifetime
    {
        get => _lifetime;
        set => _lifetime = Range(nameof(Lifetime), value, _lifetime, MinLifetime);
    }

    /// <summary>Start speed in units per second, drawn between X and Y.</summary>
    public Vector2 StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = new Vector2(
            RenderChecks.Finite(this, nameof(StartSpeed), value.X, _startSpeed.X),
            RenderChecks.Finite(this, nameof(StartSpeed), value.Y, _startSpeed.Y));
    }

    /// <summary>Start size in world units, drawn between X and Y.</summary>
    public Vector2 StartSize
    {
        get => _startSize;
        set => _startSize = Range(nameof(StartSize), value, _startSize, MinSize);
    }

    /// <summary>Half-angle in degrees of the cone around the forward axis; 0 is a straight jet, 180 all around.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = Math.Clamp(RenderChecks.Finite(this, nameof(ConeAngle), value, _coneAngle), 0f, 180f);
    }

    /// <summary>Particles are born anywhere inside a ball of this radius around the emitter.</summary>
    public float SpawnRadius
    {
        get => _spawnRadius;
        set => _spawnRadius = RenderChecks.NonNegative(this, nameof(SpawnRadius), value, _spawnRadius);
    }

    /// <summary>Acceleration in world units per second squared, in world space.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = RenderChecks.Finite(this, nameof(Gravity), value, _gravity);
    }

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = RenderChecks.NonNegative(this, nameof(Drag), value, _drag);
    }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these (times <see cref="StartColor"/>) at random: confetti.</summary>
    public Color[] StartColorChoices { get; set; } = Array.Empty<Color>();

    /// <summary>Colour multipliers spread evenly over the life; empty keeps the start colour.</summary>
    public Color[] ColorOverLife { get; set; } = Array.Empty<Color>();

    /// <summary>Size multipliers spread evenly over the life; empty keeps the start size.</summary>
    public float[] SizeOverLife
    {
        get => _sizeOverLife;
        set => _sizeOverLife = CheckCurve(value);
    }

    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    /// <summary>The picture every particle shows, tinted by its colour; null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Most degrees per second a particle's picture turns; each takes its own speed and way round.</summary>
    public float SpinSpeed
    {
        get => _spinSpeed;
        set => _spinSpeed = RenderChecks.NonNegative(this, nameof(SpinSpeed), value, _spinSpeed);
    }

    /// <summary>Particles come to rest on the plane at <see cref="FloorHeight"/> instead of falling through it.</summary>
    public bool UseFloor { get; set; }

    /// <summary>World height of the floor (see <see cref="UseFloor"/>).</summary>
    public float FloorHeight
    {
        get => _floorHeight;
        set => _floorHeight = RenderChecks.Finite(this, nameof(FloorHeight), value, _floorHeight);
    }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1)
            {
                EngineLog.LogWarning($"{RenderChecks.Describe(this)}: MaxParticles {value} clamped to 1.");
                value = 1;
            }

            _maxParticles = value;
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public int ParticleCount => _count;

    /// <summary>Still emitting or still showing particles.</summary>
    public bool HasWork => IsPlaying || _count > 0;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The world position of a particle's <see cref="Particle.Position"/>.</summary>
    public Vector3 ToWorld(Vector3 position) => Space == SimulationSpace.World ? position : Transform.TransformPoint(position);

    public void Play()
    {
        if (!IsPlaying)
        {
            _time = 0f;
            _rateCarry = 0f;
            IsPlaying = true;
        }

        // The store is made when playing starts (an effect made ready early), never on the frame of its first particle.
        EnsureStore();
    }

    /// <summary>Ends emission; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = ParticleSimulation.Current?.Random;
        if (random is not null && count > 0)
        {
            Spawn(count, random, null);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now at a world position instead of the emitter's.</summary>
    public void Emit(int count, Vector3 worldPosition)
    {
        var random = ParticleSimulation.Current?.Random;
        if (random is null || count <= 0)
        {
            return;
        }

        if (!Finite(worldPosition))
        {
            EngineLog.LogWarning($"{RenderChecks.Describe(this)}: emit position {worldPosition} refused; it is not a number.");
            return;
        }

        Spawn(count, random, worldPosition);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Clear();
            IsPlaying = false;
            Play();
        }
    }

    internal override void OnAttached() => ParticleSimulation.Require().Add(this);

    internal override void OnDetached() => ParticleSimulation.Current?.Remove(this);

    /// <summary>One frame of <paramref name="dt"/> seconds of game time.</summary>
    internal void Simulate(float dt, RandomSource random)
    {
        if (!(dt > 0f))
        {
            return;
        }

        Age(dt);
        if (!IsPlaying)
        {
            return;
        }

        var previous = _time;
        _time += dt;
        _rateCarry += _rate * dt;
        var steady = (int)MathF.Min(_rateCarry, _maxParticles);
        _rateCarry -= steady;
        if (_rateCarry >= 1f)
        {
            // More than the emitter can hold: the excess is dropped, not owed.
            _rateCarry = 0f;
        }
        var burst = 0;
        while (true)
        {
            var end = MathF.Min(_time, _duration);
            burst += BurstsBetween(previous, end, _time >= _duration);
            if (_time < _duration)
            {
                break;
            }

            if (!Loop)
            {
                IsPlaying = false;
                break;
            }

            _time -= _duration;
            previous = 0f;
        }

        Spawn(steady + burst, random, null);
    }

    private void Age(float dt)
    {
        var gravity = _gravity;
        if (Space == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            // Local particles live in the emitter's frame: bring gravity into it.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
            var scale = Transform.LossyScale;
            gravity = new Vector3(Div(gravity.X, scale.X), Div(gravity.Y, scale.Y), Div(gravity.Z, scale.Z));
        }

        var keep = _drag > 0f ? MathF.Max(0f, 1f - (_drag * dt)) : 1f;
        var colors = ColorOverLife;
        var sizes = _sizeOverLife;
        var particles = _particles;
        var local = Space == SimulationSpace.Local;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _count--;
                particles[i] = particles[_count];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (UseFloor)
            {
                Land(ref p, local);
            }
            var t = p.Age / p.Lifetime;
            p.Color = colors.Length == 0 ? p.StartColor : p.StartColor * Evaluate(colors, t);
            p.Size = sizes.Length == 0 ? p.StartSize : p.StartSize * Evaluate(sizes, t);
        }
    }

    /// <summary>A particle below the floor is put on it and stops there, as spilt foam or fallen confetti does.</summary>
    private void Land(ref Particle p, bool local)
    {
        var world = local ? Transform.TransformPoint(p.Position) : p.Position;
        if (world.Y >= _floorHeight)
        {
            return;
        }

        world.Y = _floorHeight;
        p.Position = local ? Transform.InverseTransformPoint(world) : world;
        p.Velocity = Vector3.Zero;
        p.AngularVelocity = 0f;
    }

    private int BurstsBetween(float from, float to, bool includeEnd)
    {
        var total = 0;
        foreach (var b in _bursts)
        {
            if (b.Count > 0 && b.Time >= from && (b.Time < to || (includeEnd && b.Time <= to && b.Time >= _duration)))
            {
                total += b.Count;
            }
        }

        return total;
    }

    private void EnsureStore()
    {
        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    private void Spawn(int count, RandomSource random, Vector3? at)
    {
        if (count <= 0)
        {
            return;
        }

        var origin = at is { } w
            ? (Space == SimulationSpace.World ? w : Transform.InverseTransformPoint(w))
            : (Space == SimulationSpace.World ? Transform.Position : Vector3.Zero);
        if (!Finite(Transform.Position) || !Finite(origin))
        {
            if (!_reportedBadPosition)
            {
                _reportedBadPosition = true;
                EngineLog.LogWarning($"{RenderChecks.Describe(this)}: spawn point {origin} is not a number; no particles are emitted from there.");
            }

            return;
        }

        _reportedBadPosition = false;
        EnsureStore();

        var rotation = Space == SimulationSpace.World ? Transform.Rotation : Quaternion.Identity;
        var cosCone = MathF.Cos(_coneAngle * MathX.Deg2Rad);
        var choices = StartColorChoices;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            // Uniform over the spherical cap around +z.
            var cosTheta = 1f - (random.Value * (1f - cosCone));
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = random.Value * MathF.PI * 2f;
            var direction = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            var offset = Vector3.Zero;
            if (_spawnRadius > 0f)
            {
                var u = random.Value;
                var ct = (2f * random.Value) - 1f;
                var st = MathF.Sqrt(MathF.Max(0f, 1f - (ct * ct)));
                var ph = random.Value * MathF.PI * 2f;
                offset = new Vector3(st * MathF.Cos(ph), st * MathF.Sin(ph), ct) * (_spawnRadius * MathF.Cbrt(u));
            }

            var size = random.Range(_startSize.X, _startSize.Y);
            var color = choices.Length == 0 ? StartColor : StartColor * choices[random.Range(0, choices.Length)];
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * random.Range(_startSpeed.X, _startSpeed.Y);
            p.Age = 0f;
            p.Lifetime = random.Range(_lifetime.X, _lifetime.Y);
            p.StartSize = size;
            p.StartColor = color;
            p.Seed = random.Value;
            p.Rotation = random.Value * 360f;
            p.AngularVelocity = random.Range(-_spinSpeed, _spinSpeed);
            p.Color = ColorOverLife.Length == 0 ? color : color * ColorOverLife[0];
            p.Size = _sizeOverLife.Length == 0 ? size : size * _sizeOverLife[0];
        }
    }

    private static float Evaluate(float[] keys, float t)
    {
        if (keys.Length == 1)
        {
            return keys[0];
        }

        var x = t * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + ((keys[i + 1] - keys[i]) * (x - i));
    }

    private static Color Evaluate(Color[] keys, float t)
    {
        if (keys.Length == 1)
        {
            return keys[0];
        }

        var x = t * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return Color.LerpUnclamped(keys[i], keys[i + 1], x - i);
    }

    private Vector2 Range(string field, Vector2 value, Vector2 keep, float min)
    {
        var a = RenderChecks.Positive(this, field, value.X, keep.X, min);
        var b = RenderChecks.Positive(this, field, value.Y, keep.Y, min);
        return a <= b ? new Vector2(a, b) : new Vector2(b, a);
    }

    private float[] CheckCurve(float[]? keys)
    {
        if (keys is null)
        {
            return Array.Empty<float>();
        }

        var copy = (float[])keys.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i]) || copy[i] < 0f)
            {
                EngineLog.LogWarning($"{RenderChecks.Describe(this)}: SizeOverLife[{i}] {copy[i]} clamped to 0.");
                copy[i] = 0f;
            }
        }

        return copy;
    }

    private static float Div(float a, float b) => MathF.Abs(b) > 1e-6f ? a / b : a;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

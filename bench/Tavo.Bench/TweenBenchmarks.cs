/*
 * Sets the tween system beside a hand-written loop that does the same arithmetic, so the ratio
 * shows what the system adds per tween. Each of the two benchmarks has its own setup: one starts
 * Count tweens through the public API, the other fills plain arrays. Both use the same durations,
 * easing and change of 100, and these must stay equal for the comparison to hold. A second class
 * times the short life of a single tween.
 */
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Tweening;

namespace Tavo.Bench;

/// <summary>
/// One frame of running float tweens (endless yoyo loops, InOutSine, durations of 1 to 7 s), against
/// the floor: the same timing and easing as a plain loop over arrays, with nothing per tween but its
/// numbers.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    /// <summary>
    /// One 60 Hz frame in seconds, passed to both benchmarks.
    /// </summary>
    private const float Dt = 1f / 60f;
    private HeadlessHost? _host;
    private TweenSystem? _system;
    private float[] _values = Array.Empty<float>();
    private Floor? _floor;

    [Params(1000, 10000, 65536)]
    public int Count { get; set; }

    [GlobalSetup(Target = nameof(UpdateFrame))]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _system = Tweens.System;
        _system.Prewarm(Count + 16);
        _values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // A fresh variable per pass, because the lambdas would otherwise share the loop's i
            // and index past the array once it reaches Count.
            var index = i;
            Tweens.To(() => _values[index], v => _values[index] = v, 100f, Duration(i)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        // Takes the first step over the new tweens outside the timed part.
        _system.Step(Dt, Dt);
    }

    /// <summary>
    /// Creates no host, which is why Cleanup has to accept a null one.
    /// </summary>
    [GlobalSetup(Target = nameof(ArraysFloor))]
    public void SetupFloor() => _floor = new Floor(Count, Ease.InOutSine);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void ArraysFloor() => _floor!.Step(Dt);

    [Benchmark]
    public void UpdateFrame() => _system!.Step(Dt, Dt);

    /// <summary>
    /// Cycles through 1 to 7 seconds: index 6 gives 7 and index 7 gives 1 again. Mixed lengths keep
    /// the tweens from all turning round in the same frame.
    /// </summary>
    private static float Duration(int i) => 1f + (i % 7);

    /// <summary>Struct-of-arrays tweens: elapsed time, cycle length, start and change, written to an array of values.</summary>
    private sealed class Floor
    {
        /// <summary>
        /// Double, because this total grows for the whole run and a float would lose the small
        /// frame steps.
        /// </summary>
        private readonly double[] _elapsed;
        private readonly float[] _duration;
        private readonly float[] _from;
        private readonly float[] _change;
        private readonly float[] _values;
        private readonly Ease _ease;

        public Floor(int count, Ease ease)
        {
            _elapsed = new double[count];
            _duration = new float[count];
            _from = new float[count];
            _change = new float[count];
            _values = new float[count];
            _ease = ease;
            for (var i = 0; i < count; i++)
            {
                _duration[i] = Duration(i);
                _change[i] = 100f;
            }
        }

        public void Step(float dt)
        {
            var elapsed = _elapsed;
            var duration = _duration;
            var from = _from;
            var change = _change;
            var values = _values;
            for (var i = 0; i < values.Length; i++)
            {
                // Stores the new total and takes it as p. With p = 3.5 and d = 2, loop is 1 and t
                // is 0.75; the loop is odd, so the yoyo runs backwards and t becomes 0.25.
                var p = elapsed[i] += dt;
                var d = duration[i];
                var loop = (int)(p / d);
                var t = (float)((p - ((double)loop * d)) / d);
                if ((loop & 1) == 1)
                {
                    t = 1f - t;
                }

                values[i] = from[i] + (change[i] * EaseFunctions.Evaluate(_ease, t));
            }
        }
    }
}

/// <summary>Starting a tween from a warm pool, killing it, and the pass that recycles it.</summary>
[MemoryDiagnoser]
public class TweenStartBenchmarks
{
    private HeadlessHost? _host;
    private TweenSystem? _system;
    private Transform? _target;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _system = Tweens.System;
        _system.Prewarm(64);
        _target = new SceneObject("target").Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void StartKillRecycle()
    {
        // The id set here is what Kill looks up on the next line, so the two numbers must match.
        // The step then has to follow the kill, as it is the pass that takes the tween back.
        _target!.TweenScale(2f, 1f).SetId(42).SetEase(Ease.OutBack);
        Tweens.Kill(42);
        _system!.Step(1f / 60f, 1f / 60f);
    }
}

using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Tweening;

namespace Tavo.Bench;

/// <summary>One frame of 10,000 running float tweens, and starting then killing a tween from a warm pool.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost? _host;
    private TweenSystem? _system;
    private float[] _values = Array.Empty<float>();
    private Func<float>[] _getters = Array.Empty<Func<float>>();
    private Action<float>[] _setters = Array.Empty<Action<float>>();

    [Params(10000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _system = Tweens.System;
        _system.Prewarm(Count + 16);
        _values = new float[Count];
        _getters = new Func<float>[Count];
        _setters = new Action<float>[Count];
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            _getters[i] = () => _values[index];
            _setters[i] = v => _values[index] = v;
            Tweens.To(_getters[i], _setters[i], 100f, 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        _system.Step(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void UpdateFrame() => _system!.Step(1f / 60f, 1f / 60f);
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
        _target!.TweenScale(2f, 1f).SetId(42).SetEase(Ease.OutBack);
        Tweens.Kill(42);
        _system!.Step(1f / 60f, 1f / 60f);
    }
}

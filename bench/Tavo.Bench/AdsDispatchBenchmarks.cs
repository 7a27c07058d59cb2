using BenchmarkDotNet.Attributes;
using MirnBasic.AD;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>The per-frame work of the ad units' delayed calls and of the main-thread post queue.</summary>
[MemoryDiagnoser]
public class AdsDispatchBenchmarks
{
    private HeadlessHost? _host;
    private DalayDo _waiting = null!;
    private int _ran;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _waiting = new DalayDo();
        for (var i = 0; i < 10; i++)
        {
            // Far in the future and far away in passes: walked every update, never run.
            _waiting.DoSecond(1e9f, () => _ran++);
            _waiting.DoFrame(int.MaxValue, () => _ran++);
        }

        _ = MSynchronizationContext.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
    }

    /// <summary>One ad unit's update with 20 calls waiting.</summary>
    [Benchmark]
    public void DalayDoUpdate20Waiting() => _waiting.OnUpdata();

    /// <summary>An ad network's update when no SDK posted anything.</summary>
    [Benchmark]
    public void SyncContextUpdateEmpty() => MSynchronizationContext.Instance.Update();

    /// <summary>A post from the main thread, which runs at once.</summary>
    [Benchmark]
    public void SyncContextPostOnMainThread() => MSynchronizationContext.Instance.Post(Bump, Counter);

    private static readonly int[] Counter = new int[1];
    private static readonly SendOrPostCallback Bump = static s => ((int[])s!)[0]++;
}

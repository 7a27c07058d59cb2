/*
 * Compares a frame of an empty host with one that also carries timers, cool-downs and state
 * machines, chosen by the Loaded parameter. Setup registers the work, then runs ten frames before
 * anything is timed, and Frame steps the host once per call. The load is meant to stay constant,
 * so nothing in it expires or changes state during a run.
 */
using BenchmarkDotNet.Attributes;
using MirnBasic.Common;
using MirnBasic.FSM;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// One headless frame with the per-frame work of the timing and state facilities: countdown timers,
/// cool-downs and graph state machines ticking (against an empty frame as the baseline).
/// </summary>
[MemoryDiagnoser]
public class TimingBenchmarks
{
    private HeadlessHost? _host;
    /// <summary>
    /// Written by the timer and state callbacks so that they do some work; no code here reads it.
    /// </summary>
    private int _sink;

    [Params(100)]
    public int Count { get; set; }

    [Params(false, true)]
    public bool Loaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        if (Loaded)
        {
            new SceneObject("StateUpdate").AddComponent<StateUpdate>();
            for (var i = 0; i < Count; i++)
            {
                // With a length of 1e9 the timers keep counting down throughout the run instead of
                // finishing.
                TimerCountDown.Timer.Resgistar(new TimerCountDown.Timer(1e9f, s => _sink += s, null, true, 0));
                CDMgr.SetCD("cd" + i, 1e9f, 0f);
            }

            ParameterManager.Instance.AddBool("bench", false);
            // One machine per ten timers, so 10 for a Count of 100.
            for (var i = 0; i < Count / 10; i++)
            {
                var m = new StateMachine("m" + i);
                var a = new State("a");
                var b = new State("b");
                a.OnStateUpdate += () => _sink++;
                // "bench" is set to false above and not changed here, so the condition is tested
                // but the machine stays in state a.
                a.AddTransition(new Transition(a, b, () => ParameterManager.Instance.GetBool("bench") is true));
                m.AddState(a);
                m.AddState(b);
                m.MachineStart();
            }
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();
}

using BenchmarkDotNet.Attributes;
using Tavo.Engine.Input;

namespace Tavo.Bench;

/// <summary>
/// The state hash a recording or a replay takes once a second of game time, on the busiest shipped
/// level (every object, the random generator and the preferences).
/// </summary>
[MemoryDiagnoser]
public class StateHashBenchmarks
{
    private Tavo.Engine.Hosting.HeadlessHost? _host;
    private string _prefs = string.Empty;

    [GlobalSetup]
    public void Setup() => _host = CorePlay.StartLevel(7, out _, out _prefs);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CorePlay.Clean(_prefs);
    }

    [Benchmark]
    public ulong HashBusiestLevel() => StateHash.Compute(_host!.Runtime);
}

using BenchmarkDotNet.Attributes;
using Tavo.Engine.Desktop;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// One whole window frame of the benchmark scene (needs a display: run under xvfb-run). The figure
/// that matters most here is the allocation column: a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private DesktopHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, VSync = false, Audio = false, Engine = new EngineOptions { Seed = 1 } }, out var error)
            ?? throw new InvalidOperationException(error);
        WindowBenchScene.Build();
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void WindowFrame() => _host!.Step();
}

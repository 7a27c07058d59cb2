using BenchmarkDotNet.Attributes;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;

namespace Tavo.Bench;

/// <summary>Preferences reads through the static facade, as the game does every frame.</summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private HeadlessHost? _host;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _folder = Path.Combine(Path.GetTempPath(), "tavo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions { PreferencesPath = Path.Combine(_folder, "prefs.json") });
        for (var i = 0; i < 100; i++)
        {
            Prefs.SetInt("key" + i, i);
        }

        Prefs.SetInt("Tavo_Gold_", 1500);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("name", "player");
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One int, one float and one string read.</summary>
    [Benchmark]
    public int PrefsReads() => Prefs.GetInt("Tavo_Gold_") + (int)Prefs.GetFloat("volume") + Prefs.GetString("name").Length;
}

using BenchmarkDotNet.Attributes;
using IC.Analytics;
using InformationCollection;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// A headless frame with the analytics hub and a ready SDK (the steady cost, 0 bytes), and one level
/// event sent through the hub and appended to analytics.jsonl at the end of its frame.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private readonly Dictionary<string, string> _level = new() { ["Level"] = "1" };
    private HeadlessHost? _host;
    private string? _folder;
    private ICMgr? _hub;
    private FacebookSdkSystem? _sdk;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _folder = Directory.CreateTempSubdirectory("tavo-analyticsbench-").FullName;
        var config = Path.Combine(_folder, "content", "Resources", "InformationCollection", "Facebook.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllText(config, """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");
        _host = new HeadlessHost(new EngineOptions
        {
            Seed = 1,
            ContentRoot = Path.Combine(_folder, "content"),
            PreferencesPath = Path.Combine(_folder, "prefs", "prefs.json"),
        });
        _hub = ICMgr.Creat();
        _host.Step(3);
        _sdk = FacebookSdk.Current;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_folder != null)
        {
            Directory.Delete(_folder, true);
        }
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host!.Step(1);

    [Benchmark]
    public void LevelEventWritten()
    {
        _hub!.SendEvent("GameStart", _level, IcSdkEnum.FacebookAnalytics);
        _sdk!.EndOfFrame();
    }
}

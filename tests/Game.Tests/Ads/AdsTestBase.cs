using InformationCollection;
using MirnBasic.AD;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Net;
using Tavo.Game.Tests.Support;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Ads;

/// <summary>
/// A headless engine with a hand-stepped real clock, its own content folder, the hand-driven "Union"
/// network registered, and (on request) a real studio server.
/// </summary>
public abstract class AdsTestBase : GameTestBase, IAsyncLifetime
{
    /// <summary>Unit lists of the hand-driven network: one unit of each kind plus spares.</summary>
    protected const string UnionUnits = """
        { "type": "SimADConfig",
          "rewardedVideo": [ { "adUnitId": "rv-a" }, { "adUnitId": "rv-b" }, { "adUnitId": "shared" } ],
          "interstitialVideo": [ { "adUnitId": "iv-a" } ],
          "interstitial": [ { "adUnitId": "in-a" }, { "adUnitId": "in-b" }, { "adUnitId": "in-c" } ],
          "native": [ { "adUnitId": "na-a" } ],
          "banner": [ { "adUnitId": "ba-a" }, { "adUnitId": "shared" } ] }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavo-ads-" + Guid.NewGuid().ToString("N"));
    private readonly List<StudioServerHost> _servers = new();
    private double _real;

    protected AdsTestBase()
    {
        MSynchronizationContext.Instance.BindToCurrentThread();
        MSynchronizationContext.Instance.Update();
        HandNetwork.Register();
        WriteContent("Resources/UnionConfig_Android.asset", UnionUnits);
    }

    protected string ContentRoot => Path.Combine(_folder, "content");

    protected double RealNow => _real;

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        foreach (var s in _servers)
        {
            await s.DisposeAsync();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        ADClassRegistry.Reset();
        SimAdvertPanel.AutoClose = false;
        ADSimulator.QuickRun = false;
        MSynchronizationContext.Instance.Update();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected override EngineOptions CreateOptions()
    {
        Directory.CreateDirectory(_folder);
        return new() { Seed = 1, RealTime = () => _real, ContentRoot = ContentRoot };
    }

    protected void WriteContent(string projectPath, string text)
    {
        var full = Path.Combine(ContentRoot, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected void WriteLocalRules(string json) => WriteContent("Resources/ADRuleCfg_Android.json", json);

    /// <summary>Frames of <paramref name="seconds"/> each: real and game time move together; the center is pumped after each.</summary>
    protected void Step(float seconds, int frames = 1, ADCenter? center = null)
    {
        for (var i = 0; i < frames; i++)
        {
            _real += seconds;
            Runtime.Frame(seconds);
            center?.OnUpdate();
        }
    }

    /// <summary>Moves real time only (a paused game).</summary>
    protected void AdvanceReal(double seconds) => _real += seconds;

    /// <summary>Polls HTTP, SDK threads and the center without moving any clock until <paramref name="done"/>.</summary>
    protected void Pump(Func<bool> done, ADCenter? center = null, Action? also = null)
    {
        var deadline = Environment.TickCount64 + 10_000;
        var http = HttpService.For(Runtime);
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting");
            http.Poll();
            center?.OnUpdate();
            also?.Invoke();
            if (center == null)
            {
                MSynchronizationContext.Instance.Update();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>A studio server on a free port whose rule documents and adverts come from the given folders (null: its own data).</summary>
    protected async Task<StudioServerHost> StartServer(string? configDir = null, string? adsDir = null)
    {
        var s = await StudioServerHost.StartAsync(new StudioServerOptions { ConfigDir = configDir, AdsDir = adsDir });
        _servers.Add(s);
        return s;
    }

    /// <summary>A folder for server data inside this test's temporary folder.</summary>
    protected string ServerFolder(string name)
    {
        var p = Path.Combine(_folder, "server", name);
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>Records the center's results in order.</summary>
    protected sealed class Results
    {
        public Results(ADCenter center)
        {
            center.OnLoadResult += (id, e) => Loads.Add((id, e ?? string.Empty));
            center.OnResult += (id, e) => Plays.Add((id, e ?? string.Empty));
        }

        public List<(int Id, string Error)> Loads { get; } = new();

        public List<(int Id, string Error)> Plays { get; } = new();
    }

    /// <summary>An analytics hub whose only adapter records the key events sent to ZIV.</summary>
    protected static (ICMgr Hub, StatRecorder Recorder) StatHub()
    {
        var hub = new SceneObject("ICMgr").AddComponent<ICMgr>();
        var recorder = new StatRecorder();
        hub.ICBases.Add(recorder);
        return (hub, recorder);
    }

    protected sealed class StatRecorder(IcSdkEnum flag = IcSdkEnum.ZIV) : ICMgrBase
    {
        public List<string> Keys { get; } = new();

        public override IcSdkEnum GetIcSdkEnum() => flag;

        public override void Init(ICConfigBase iCConfigBase)
        {
        }

        public override void SendEvent(string key) => Keys.Add(key);

        public override void SendEvent(string key, string value) => Keys.Add(key + "=" + value);

        public override void SendEvent(string eventName, Dictionary<string, string> dict) =>
            Keys.Add(eventName + (dict is null ? string.Empty : " " + string.Join(",", dict.Select(kv => kv.Key + "=" + kv.Value))));
    }
}

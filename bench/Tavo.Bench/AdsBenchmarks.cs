using BenchmarkDotNet.Attributes;
using MirnBasic.AD;
using MirnBasic.AD.MirnAD;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Net;

namespace Tavo.Bench;

/// <summary>
/// The ad center's frame with the shipped rules (two simulated networks, five units), the rule paths a
/// game calls often, and a house-ad play unit cycling through ready adverts.
/// </summary>
[MemoryDiagnoser]
public class AdsBenchmarks
{
    private HeadlessHost? _host;
    private ADCenter _center = null!;
    private MirnAD _house = null!;
    private int _results;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        MSynchronizationContext.Instance.BindToCurrentThread();
        ADSimulator.QuickRun = true;
        _center = new ADCenter(null, null);
        _center.InitLocalConfig();
        _center.OnLoadResult += (_, _) => _results++;
        _center.OnResult += (_, _) => _results++;

        // Every unit holds an ad, and rule 1 has played once, so its cool-down runs.
        var deadline = Environment.TickCount64 + 10_000;
        while (_center.ados.Any(o => !o.CanPlay) && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(5);
            _center.OnUpdate();
        }

        _center.Load(1);
        _center.Load(2);
        _center.Play(1);

        _house = new MirnAD("http://127.0.0.1:9/ads/list", "com.tavo.game");
        var shared = new Texture(2, 2, new byte[16]);
        _house.adlist = Enumerable.Range(0, 3)
            .Select(i => new MirnADItemStruct(new GameAdvertInfo { ClientType = 1, ImgUrl = "http://127.0.0.1:9/ads/img/" + i, LinkUrl = "l" + i }) { texture = shared })
            .ToList();
        var unit = _house.CreatPlayer(1, MirnAD.PlayMode.Random, 0f)!;
        unit.OnPlay = _ => _results++;
        unit.Play();
        var http = HttpService.For(_host.Runtime);
        while (_house.channle.InFlight > 0 && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(5);
            http.Poll();
            _house.OnUpdate();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ADSimulator.QuickRun = false;
        _host?.Dispose();
    }

    /// <summary>The center's per-frame update: both networks, their five units and their delayed calls.</summary>
    [Benchmark]
    public void CenterUpdate() => _center.OnUpdate();

    /// <summary>Loading a rule whose unit still holds its ad: it settles during the call.</summary>
    [Benchmark]
    public void LoadSettledRule() => _center.Load(2);

    /// <summary>A play refused by the cool-down ("ADRule In CD").</summary>
    [Benchmark]
    public void PlayInCoolDown() => _center.Play(1);

    /// <summary>A play for a rule id nobody configured ("no rule").</summary>
    [Benchmark]
    public void PlayUnknownRule() => _center.Play(99);

    /// <summary>House ads: a random play unit picking and handing on a ready advert every update.</summary>
    [Benchmark]
    public void HouseAdUnitPick() => _house.OnUpdate();
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;

namespace Tavo.Bench;

/// <summary>
/// The shipped game headless: start-up to the first hall frame, and a steady frame of the busiest level
/// (the boss level) with the player steering and every robot chasing.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private HeadlessHost? _host;
    private PlayerCtrl? _player;
    private float _angle;
    private string _prefs = string.Empty;

    [GlobalSetup(Target = nameof(BusiestLevelFrame))]
    public void SetupLevel()
    {
        _host = CorePlay.StartLevel(7, out _player, out _prefs);
    }

    [GlobalCleanup(Target = nameof(BusiestLevelFrame))]
    public void CleanupLevel()
    {
        _host?.Dispose();
        CorePlay.Clean(_prefs);
    }

    [Benchmark]
    public void BusiestLevelFrame()
    {
        _angle += 0.05f;
        _player!.Move(new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)));
        _host!.Step();
    }

    [Benchmark]
    public void StartUpToFirstHallFrame()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tavo-bench-start-" + Guid.NewGuid().ToString("N") + ".json");
        using (var host = new HeadlessHost(new EngineOptions { Seed = 7, PreferencesPath = prefs }))
        {
            PreferencesStore.For(host.Runtime);
            SceneLoader.Load("Start");
            host.Step();
        }

        CorePlay.Clean(prefs);
    }
}

/// <summary>Brings the shipped game to a running level whose robots all chase a player they never reach.</summary>
public static class CorePlay
{
    public static HeadlessHost StartLevel(int levelIndex, out PlayerCtrl player, out string prefs)
    {
        EngineLog.Sink = null;
        prefs = Path.Combine(Path.GetTempPath(), "tavo-bench-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(prefs, $$"""{ "Tavo_CurrentTaskIndex_": {{levelIndex}} }""");
        var host = new HeadlessHost(new EngineOptions { Seed = 7, PreferencesPath = prefs });
        PreferencesStore.For(host.Runtime);
        SceneLoader.Load("Start");
        host.Step(2);
        var main = GameMain.Ins;
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);

        // Every robot sees the player from anywhere and chases on the spot; steering never fills the balloon.
        GameplayContext.userCfg.Robot_Catch_Distance = 1000f;
        GameplayContext.userCfg.Robot_Catch_Speed = 0f;
        GameplayContext.userCfg.BSUp_Speed_Move = 0f;
        host.Step(200);
        player = main.GameLogic!.TaskMgr!.player!;
        player.SwitchPlayerState(PlayerState.Move, 0);
        for (var i = 0; i < 120; i++)
        {
            player.Move(new Vector3(MathF.Cos(i * 0.05f), 0f, MathF.Sin(i * 0.05f)));
            host.Step();
        }

        return host;
    }

    public static void Clean(string prefs)
    {
        foreach (var f in new[] { prefs, prefs + ".tmp", prefs + ".corrupt" })
        {
            try
            {
                File.Delete(f);
            }
            catch (IOException)
            {
            }
        }
    }
}

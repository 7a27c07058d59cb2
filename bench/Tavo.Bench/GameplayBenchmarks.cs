using System.Numerics;
using BenchmarkDotNet.Attributes;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Physics;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Bench;

/// <summary>
/// One headless frame of a level with every robot chasing a steering player (the busiest state of a
/// level): robot physics-step updates, steering, moving blocks, contacts, triggers and animators. The
/// player and robot layers do not touch here, so the chase never ends while the benchmark runs. The robot
/// counts trace the frame against the crowd: its cost per robot should stay flat.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private HeadlessHost? _host;
    private PlayerCtrl? _player;
    private int _frame;

    [Params(4, 12, 25, 50, 100)]
    public int Robots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        EventDispatch.Clear();
        GameplayContext.Reset();
        GameplayContext.GetGameStatus = static () => GameStatus.Play;
        GameplayContext.SwitchStatus = static (_, _) => { };
        GameplayContext.userCfg.Robot_Catch_Distance = 1000f;
        GameplayContext.userCfg.BSUp_Speed_Move = 0f;
        _host = new HeadlessHost(new EngineOptions { Seed = 7 });
        Physics.IgnoreLayerCollision(LayerMask.Player, LayerMask.Robot);

        var level = new SceneObject("Level");
        GameplayRigs.Ground(Vector3.Zero, new Vector2(80f, 80f), 0f, level.Transform);
        _player = GameplayRigs.Player(Vector3.Zero, level.Transform);
        for (var i = 0; i < Robots; i++)
        {
            var a = i * MathF.Tau / Robots;
            GameplayRigs.Robot(new Vector3(MathF.Cos(a) * 20f, 0f, MathF.Sin(a) * 20f), boss: i % 3 == 0, parent: level.Transform);
        }

        GameplayRigs.MovingBlock(new Vector3(0f, 0.5f, -15f), new Vector3(2f, 1f, 1f), Vector3.Zero, new Vector3(6f, 0f, 0f), 2f, level.Transform);
        GameplayRigs.FallZone(new Vector3(25f, -2f, 25f), new Vector3(6f, 2f, 6f), level.Transform);
        _host.Step(5);
        EventDispatch.Dispatch(EventConst.GameStart, 0);
        _player.SwitchPlayerState(PlayerState.Move, 0);
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        GameplayContext.Reset();
        EventDispatch.Clear();
    }

    [Benchmark]
    public void Frame()
    {
        var a = _frame++ / 60f;
        _player!.Move(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        _host!.Step();
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using EventDispatchSync;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Bench;

/// <summary>
/// The per-frame work added for desktop play: reading keys and the pad stick into a steering vector, and
/// a standing figure's frame, whose timed inflation steps sound through the audio manager.
/// </summary>
[MemoryDiagnoser]
public class PolishBenchmarks
{
    private readonly InputState _input = new();
    private HeadlessHost? _host;
    private PlayerCtrl? _player;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        EventDispatch.Clear();
        GameplayContext.Reset();
        GameplayContext.GetGameStatus = static () => GameStatus.Play;
        GameplayContext.SwitchStatus = static (_, _) => { };
        // The balloon never fills, so the figure stands and ticks for ever.
        GameplayContext.userCfg.BSUp_Speed_Stand = 0.05f;
        GameplayContext.userCfg.BSUp_Interval_Stand = 0.1f;
        _host = new HeadlessHost(new EngineOptions { Seed = 7, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var audio = AudioMgr.Create(AssetLoader.Instance);
        GameplayContext.PlaySound = path => audio.Play(path, false, AudioMgr.PlayType.OnShot, AudioMgr.AudioType.effect);
        var level = new SceneObject("Level");
        GameplayRigs.Ground(Vector3.Zero, new Vector2(40f, 40f), 0f, level.Transform);
        _player = GameplayRigs.Player(Vector3.Zero, level.Transform);
        _host.Step(5);
        EventDispatch.Dispatch(EventConst.GameStart, 0);
        _player.SwitchPlayerState(PlayerState.Move, 0);
        _player.SwitchPlayerState(PlayerState.Stand, 0);
        _input.SetLeftStick(new Vector2(0.5f, 0.7f));
        for (var i = 0; i < 300; i++)
        {
            StandingFrame();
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
    public Vector2 SteerFromStick() => UIPlay.SteerDirection(_input);

    [Benchmark]
    public void StandingFrame()
    {
        if (_player!.balloonSize > 9f)
        {
            _player.balloonSize = 1f;
        }

        _host!.Step();
    }
}

/*
 * Starts the level chosen by the Level parameter on a headless host and times single host steps
 * while a slowly turning direction is fed to the player, with host and angle carried over from
 * frame to frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tavo.Bench;

/// <summary>A steady headless frame of each shipped level, the player steering and every robot chasing.</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private Tavo.Engine.Hosting.HeadlessHost? _host;
    private PlayerCtrl? _player;
    private float _angle;
    private string _prefs = string.Empty;

    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8, 9)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _host = CorePlay.StartLevel(Level, out _player, out _prefs);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CorePlay.Clean(_prefs);
    }

    [Benchmark]
    public void LevelFrame()
    {
        // At 0.05 radians a frame the player walks a circle, closing it after about 126 frames.
        _angle += 0.05f;
        _player!.Move(new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)));
        _host!.Step();
    }
}

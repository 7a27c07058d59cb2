/*
 * Times three separate paths of input recording, all prepared by one untargeted setup. WriteFrame
 * appends the same built InputState to an open writer, PlayFrame polls a recording that the setup
 * first generates and loads back from disk, and the third benchmark steps a host whose runtime is
 * being recorded. The files of all three lie in one temporary folder, so cleanup disposes the
 * writer and the host before it deletes that folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;

namespace Tavo.Bench;

/// <summary>
/// The per-frame cost of input recordings: writing one frame (two fingers, two keys) with its flush,
/// playing one recorded frame back, and a whole headless frame while recording.
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    /// <summary>
    /// Length of the generated recording; PlayFrame wraps its index by the same number, so 4096
    /// plays frame 0 again.
    /// </summary>
    private const int Frames = 4096;
    private string _folder = string.Empty;
    private RecordingWriter? _writer;
    private InputState _input = new();
    private RecordingPlayer? _player;
    private InputState _playInput = new();
    private HeadlessHost? _host;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _folder = Directory.CreateTempSubdirectory("tavo-bench-rec-").FullName;
        _input.BeginFrame();
        _input.FingerDown(0, new Vector2(120.5f, 300.25f));
        _input.FingerDown(1, new Vector2(400f, 512f));
        _input.SetKey(KeyCode.W, true);
        _input.SetKey(KeyCode.Space, true);
        _input.Build();
        _writer = RecordingWriter.Create(Path.Combine(_folder, "write.jsonl"), new RecordingHeader { Seed = 1 });

        var source = Path.Combine(_folder, "play.jsonl");
        // The block closes this writer before Recording.Load opens the same file below.
        using (var w = RecordingWriter.Create(source, new RecordingHeader { Seed = 1 }))
        {
            var state = new InputState();
            for (var f = 0; f < Frames; f++)
            {
                state.BeginFrame();
                // Each 60 frames make one gesture: down on frame 0, moves on 1 to 58, up on 59.
                // The W key changes at half that rate, held for 60 frames and released for 60.
                if (f % 60 == 0)
                {
                    state.FingerDown(0, new Vector2(f % 540, 100));
                }
                else if (f % 60 == 59)
                {
                    state.FingerUp(0, new Vector2(f % 540, 200));
                }
                else
                {
                    state.FingerMove(0, new Vector2(f % 540, 100 + f % 60));
                }

                state.SetKey(KeyCode.W, f % 120 < 60);
                state.Build();
                w.WriteFrame(f, HeadlessHost.FrameDelta, f * HeadlessHost.FrameDelta, 540, 960, state);
            }
        }

        _player = new RecordingPlayer(Recording.Load(source));
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        RecordingSystem.Start(_host.Runtime, Path.Combine(_folder, "frame.jsonl"), null);
        // The finger goes down once and is not lifted, so it is still held in the frames that the
        // benchmark steps.
        _host.Input.Down(0, 0, new Vector2(10, 10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer?.Dispose();
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void WriteFrame() => _writer!.WriteFrame(_frame++, HeadlessHost.FrameDelta, _frame * HeadlessHost.FrameDelta, 540, 960, _input);

    [Benchmark]
    public void PlayFrame()
    {
        _playInput.BeginFrame();
        _player!.Poll(_frame++ % Frames, _playInput);
        _playInput.Build();
    }

    [Benchmark]
    public void HeadlessFrameWhileRecording() => _host!.Step();
}

using Tavo.Engine.Input;

namespace Tavo.Engine.Hosting;

/// <summary>
/// Runs the engine without a window or audio: fixed 1/60 s frames as fast as the machine allows,
/// input from a script. Real time is virtual too (it advances with the frames), so a run is
/// repeatable frame for frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameDelta = 1f / 60f;
    private double _virtualSeconds;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        options.RealTime ??= () => _virtualSeconds;
        Runtime = new EngineRuntime(options);
        Input = new ScriptedInput();
        Runtime.InputSource = Input;
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInput Input { get; }

    public int Frames => Runtime.Clock.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames (stops early if the game asks to quit).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Frame(FrameDelta);
            _virtualSeconds += FrameDelta;
        }
    }

    /// <summary>Runs until <paramref name="stop"/> holds, the game quits, or <paramref name="maxFrames"/> pass.</summary>
    public int RunUntil(Func<bool> stop, int maxFrames)
    {
        var start = Frames;
        while (Frames - start < maxFrames && !Runtime.QuitRequested && !stop())
        {
            Step();
        }

        return Frames - start;
    }

    public void Dispose() => Runtime.Dispose();
}

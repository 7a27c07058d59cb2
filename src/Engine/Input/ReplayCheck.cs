using Tavo.Engine.Hosting;

namespace Tavo.Engine.Input;

/// <summary>
/// Compares a replay with its recording: at the end of every frame the recording holds a state hash
/// for, the replay's own <see cref="StateHash"/> must be the same. The first frame where it is not is
/// kept in <see cref="DivergedAt"/>; from there on the replay no longer shows what was recorded.
/// </summary>
public sealed class ReplayCheck : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly Recording _recording;
    private int _next;

    public ReplayCheck(EngineRuntime runtime, Recording recording)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        _runtime = runtime;
        _recording = recording;
    }

    /// <summary>Where the recorder takes its hashes, so both look at the same moment of the frame.</summary>
    public override int Order => -10_000;

    /// <summary>The first frame whose state differs from the recorded one, or null.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>State hashes compared so far.</summary>
    public int Compared { get; private set; }

    public override void EndOfFrame()
    {
        var hashes = _recording.StateHashes;
        var frame = _runtime.Clock.FrameCount;
        while (_next < hashes.Length && hashes[_next].Frame < frame)
        {
            _next++;
        }

        if (DivergedAt != null || _next >= hashes.Length || hashes[_next].Frame != frame)
        {
            return;
        }

        Compared++;
        if (StateHash.Compute(_runtime) != hashes[_next].Hash)
        {
            DivergedAt = frame;
        }

        _next++;
    }
}

using Tavo.Engine.Timing;

namespace Tavo.Engine.Routines;

/// <summary>Steps every running routine once per frame after the frame hooks, and end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(256);
    private readonly Clock _clock;

    public RoutineScheduler(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        // Started between frames: the next frame resumes it.
        r.LastStepFrame = _clock.InFrame ? _clock.FrameCount : _clock.FrameCount - 1;
        r.Step(_clock);
        if (!r.IsDone)
        {
            _running.Add(r);
        }
        else
        {
            r.Owner?.ForgetRoutine(r);
        }
    }

    /// <summary>Resumes routines whose waits are over (all but end-of-frame waits).</summary>
    public void StepFrame() => Pass(endOfFrame: false);

    public void StepEndOfFrame() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        var frame = _clock.FrameCount;
        // Routines started during this pass are appended and have already run their first step.
        var count = _running.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone)
            {
                anyDone = true;
                continue;
            }

            var isEnd = r.Wait == Routine.WaitKind.EndOfFrame;
            if (isEnd != endOfFrame)
            {
                continue;
            }

            if (!endOfFrame && r.LastStepFrame == frame)
            {
                continue;
            }

            if (!isEnd && !r.Ready(_clock))
            {
                anyDone |= r.IsDone;
                continue;
            }

            r.LastStepFrame = frame;
            r.Step(_clock);
            anyDone |= r.IsDone;
        }

        if (anyDone)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone)
            {
                r.Owner?.ForgetRoutine(r);
                continue;
            }

            _running[w++] = r;
        }

        _running.RemoveRange(w, _running.Count - w);
    }

    public void Clear()
    {
        foreach (var r in _running)
        {
            r.Stop();
        }

        _running.Clear();
    }
}

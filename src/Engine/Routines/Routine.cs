/*
 * Runs an iterator body in slices, one per Step, using a stack of enumerators whose top is the one
 * being advanced. The scheduler calls Step once at the start, then polls Ready and steps again
 * when the wait is over; Step records in Wait, ResumeAt, WaitingFor or Condition what the next
 * slice depends on. Once IsDone is set, by the end of the body, Stop or an exception, it stays set
 * and Step does nothing.
 */
using System.Collections;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Routines;

/// <summary>
/// A frame-spread routine running on a behaviour. Yield null for the next frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, another routine handle, or a nested enumerator (run in place).
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// Already done and without a stack, so yielding it does not wait and Step returns at once.
    /// </summary>
    internal static readonly Routine Finished = new();

    private readonly Stack<IEnumerator>? _stack;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack = new Stack<IEnumerator>(2);
        _stack.Push(body);
    }

    private Routine()
    {
        IsDone = true;
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    internal WaitKind Wait { get; private set; }

    internal double ResumeAt { get; private set; }

    internal Routine? WaitingFor { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    /// <summary>
    /// Frame of the latest step. The scheduler's StepFrame skips a routine already stepped in this
    /// frame, so even a wait of 0 seconds ends in a later one.
    /// </summary>
    internal int LastStepFrame { get; set; } = -1;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        _stack?.Clear();
    }

    /// <summary>Whether the wait is over at this point of the frame.</summary>
    internal bool Ready(Timing.Clock clock) => Wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => clock.GameTimeDouble >= ResumeAt - 1e-9,
        WaitKind.RealSeconds => clock.RealtimeSinceStartup >= ResumeAt - 1e-9,
        WaitKind.Routine => WaitingFor == null || WaitingFor.IsDone,
        WaitKind.Condition => SafeCondition(),
        _ => false,
    };

    /// <summary>Runs the routine to its next yield.</summary>
    internal void Step(Timing.Clock clock)
    {
        if (IsDone || _stack == null)
        {
            return;
        }

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole routine; the outer ones get
                // no chance to catch it.
                EngineLog.LogException(ex);
                Stop();
                return;
            }

            // Stop has cleared the stack by now, so going on could pop an empty one.
            if (IsDone)
            {
                // The body stopped its own routine.
                return;
            }

            if (!moved)
            {
                // The outer enumerator goes on in the same frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    SetWait(WaitKind.NextFrame);
                    return;
                case WaitForSeconds s:
                    SetWait(WaitKind.GameSeconds);
                    // Fixed at the yield: 0.5 seconds from 2.0 gives 2.5, and with frames at 2.49
                    // and 2.51 the routine resumes at 2.51.
                    ResumeAt = clock.GameTimeDouble + s.Seconds;
                    return;
                case WaitForSecondsRealtime rs:
                    SetWait(WaitKind.RealSeconds);
                    ResumeAt = clock.RealtimeSinceStartup + rs.Seconds;
                    return;
                case WaitForEndOfFrame:
                    SetWait(WaitKind.EndOfFrame);
                    return;
                case WaitUntil until:
                    SetWait(WaitKind.Condition);
                    // Must follow SetWait, which clears it.
                    Condition = until.Condition;
                    if (SafeCondition())
                    {
                        continue;
                    }

                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    SetWait(WaitKind.Routine);
                    WaitingFor = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    SetWait(WaitKind.NextFrame);
                    return;
            }
        }

        IsDone = true;
    }

    private void SetWait(WaitKind kind)
    {
        Wait = kind;
        WaitingFor = null;
        Condition = null;
    }

    /// <summary>
    /// A condition that throws ends the routine and counts as not met.
    /// </summary>
    private bool SafeCondition()
    {
        try
        {
            return Condition == null || Condition();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
            Stop();
            return false;
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        /// <summary>
        /// Ready answers false for this kind; the scheduler's end-of-frame pass resumes it without
        /// asking.
        /// </summary>
        EndOfFrame,
        Routine,
        Condition,
    }
}

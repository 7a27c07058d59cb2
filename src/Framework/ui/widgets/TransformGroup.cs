using MirnBasic.Common;
using Tavo.Engine;

namespace TFTool;

/// <summary>
/// A sequence of steps for one transform, run in the order they were added. A plain object: its owner calls
/// <see cref="GoNext"/> once to begin and <see cref="OnUpdate"/> once per frame.
/// </summary>
public class TransformGroup
{
    /// <summary>The transform the steps move; a step whose transform is gone ends at once.</summary>
    public Transform? m_TF;

    private readonly StateMachine<int> m_SM;
    private int itemCount;
    private int cur;

    /// <summary>An empty sequence for <paramref name="tf"/>, before its first step.</summary>
    public TransformGroup(Transform? tf)
    {
        m_SM = new StateMachine<int>();
        cur = -1;
        m_TF = tf;
    }

    /// <summary>The current step's id; -1 before the first.</summary>
    public int Current => cur;

    /// <summary>Number of steps added.</summary>
    public int StepCount => itemCount;

    /// <summary>Appends <paramref name="state"/> as the next step: it joins this group and gets the next id.</summary>
    public void AddState(TransformState state)
    {
        state.group = this;
        state.Id = itemCount;
        m_SM.AddState(state);
        itemCount++;
    }

    /// <summary>Ends the current step and begins the next; after the last, <see cref="OnOver"/>.</summary>
    public void GoNext()
    {
        if (cur >= itemCount)
        {
            // Over already: the end is reported once.
            return;
        }

        cur++;
        if (cur < itemCount)
        {
            m_SM.GoState(cur);
        }
        else
        {
            OnOver();
        }
    }

    /// <summary>Runs one frame of the current step; nothing before the first step or after the last.</summary>
    public void OnUpdate()
    {
        // Nothing runs before the first step or after the last.
        if (cur >= 0 && cur < itemCount)
        {
            m_SM.OnUpdate();
        }
    }

    /// <summary>Called once after the last step.</summary>
    public virtual void OnOver()
    {
    }
}

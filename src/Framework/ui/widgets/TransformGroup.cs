using MirnBasic.Common;
using Tavo.Engine;

namespace TFTool;

/// <summary>A sequence of steps for one transform, run in the order they were added.</summary>
public class TransformGroup
{
    public Transform? m_TF;

    private readonly StateMachine<int> m_SM;
    private int itemCount;
    private int cur;

    public TransformGroup(Transform? tf)
    {
        m_SM = new StateMachine<int>();
        cur = -1;
        m_TF = tf;
    }

    /// <summary>The current step's id; -1 before the first.</summary>
    public int Current => cur;

    public int StepCount => itemCount;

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

using Tavo.Engine;

namespace TFTool;

/// <summary>What one step of a <see cref="TransformGroup"/> does to its transform.</summary>
public abstract class TransformData
{
    /// <summary>The step begins.</summary>
    public virtual void Init(Transform tf)
    {
    }

    /// <summary>One frame of the step: true while it goes on, false when it is done.</summary>
    public abstract bool Handle(Transform tf);
}

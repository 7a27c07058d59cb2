using MirnBasic.Common;

namespace TFTool;

/// <summary>One step of a <see cref="TransformGroup"/>: runs its data and hands over to the next step when done.</summary>
public class TransformState : StateBase<int>
{
    /// <summary>The group the step belongs to; set by <see cref="TransformGroup.AddState"/>.</summary>
    public TransformGroup? group;

    private TransformData? data;

    /// <summary>A step under <paramref name="id"/>; <see cref="TransformGroup.AddState"/> gives it its place in the group.</summary>
    public TransformState(int id)
        : base(id)
    {
    }

    /// <summary>What the step does each frame; a step without data is over at once.</summary>
    public void SetData(TransformData data) => this.data = data;

    /// <summary>Begins the data on the group's transform, when that transform is alive.</summary>
    public override void OnEnter()
    {
        if (group?.m_TF is { } tf && tf)
        {
            data?.Init(tf);
        }
    }

    /// <summary>One frame of the data; when it is done, or the transform is gone, the group moves on.</summary>
    public override void OnUpdate()
    {
        var g = group;
        if (g is null)
        {
            return;
        }

        // A step without data, or whose transform is gone, is over at once.
        if (data is null || g.m_TF is not { } tf || !tf || !data.Handle(tf))
        {
            g.GoNext();
        }
    }
}

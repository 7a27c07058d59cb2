using MirnBasic.Common;

namespace TFTool;

/// <summary>One step of a <see cref="TransformGroup"/>: runs its data and hands over to the next step when done.</summary>
public class TransformState : StateBase<int>
{
    public TransformGroup? group;

    private TransformData? data;

    public TransformState(int id)
        : base(id)
    {
    }

    public void SetData(TransformData data) => this.data = data;

    public override void OnEnter()
    {
        if (group?.m_TF is { } tf && tf)
        {
            data?.Init(tf);
        }
    }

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

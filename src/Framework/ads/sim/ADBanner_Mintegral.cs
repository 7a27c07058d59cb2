namespace MirnBasic.AD;

/// <summary>A Banner unit of Mintegral, served by the simulated SDK.</summary>
public sealed class ADBanner_Mintegral : ADBanner
{
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);

    protected override void OnClose()
    {
        ADSimulator.Hide(Id);
        base.OnClose();
    }
}

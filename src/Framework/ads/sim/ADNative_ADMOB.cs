namespace MirnBasic.AD;

/// <summary>A Native unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADNative_ADMOB : ADNative
{
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);

    protected override void OnClose()
    {
        ADSimulator.Hide(Id);
        base.OnClose();
    }
}

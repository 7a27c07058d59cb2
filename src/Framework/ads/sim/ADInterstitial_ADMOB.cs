namespace MirnBasic.AD;

/// <summary>An Interstitial unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADInterstitial_ADMOB : ADInterstitial
{
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);
}

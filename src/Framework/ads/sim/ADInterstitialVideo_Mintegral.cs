namespace MirnBasic.AD;

/// <summary>An InterstitialVideo unit of Mintegral, served by the simulated SDK.</summary>
public sealed class ADInterstitialVideo_Mintegral : ADInterstitialVideo
{
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);
}

namespace MirnBasic.AD;

/// <summary>An InterstitialVideo unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADInterstitialVideo_ADMOB : ADInterstitialVideo
{
    /// <summary>
    /// Asks the network's simulator for an ad; it answers on the main thread, or fails at once without a
    /// simulator.
    /// </summary>
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    /// <summary>Shows a full-screen test advert with a countdown and a close button.</summary>
    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);
}

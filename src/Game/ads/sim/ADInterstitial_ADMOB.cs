/*
 * Passes load and show requests to the manager's simulator along with the inherited callbacks, or
 * reports failure through those callbacks itself when there is no simulator.
 */
namespace MirnBasic.AD;

/// <summary>A Interstitial unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADInterstitial_ADMOB : ADInterstitial
{
    /// <summary>
    /// Looked up on every use; null if the manager is unset or not a SimADMgr.
    /// </summary>
    private ADSimulator? Sdk => (m_mgr as SimADMgr)?.Sdk;

    protected override void __LoadInner()
    {
        if (Sdk is { } sdk)
        {
            sdk.RequestAd(Id, OnLoadOver);
            return;
        }

        // Called directly, so a load without a simulator still gets an outcome.
        OnLoadOver(ADSimulator.NoWindow);
    }

    protected override void __PlayInner()
    {
        if (Sdk is { } sdk)
        {
            sdk.Show(ADType, Id, OnShow, OnShowFail, null, OnClose);
            return;
        }

        OnShowFail(null);
    }
}

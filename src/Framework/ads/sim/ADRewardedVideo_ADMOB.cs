namespace MirnBasic.AD;

/// <summary>A RewardedVideo unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADRewardedVideo_ADMOB : ADRewardedVideo
{
    /// <summary>
    /// Asks the network's simulator for an ad; it answers on the main thread, or fails at once without a
    /// simulator.
    /// </summary>
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    /// <summary>Shows a test advert; its close reports whether the countdown ran out (the reward).</summary>
    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, PlayResult, OnClose);
}

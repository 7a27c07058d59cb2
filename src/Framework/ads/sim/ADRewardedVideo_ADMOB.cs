namespace MirnBasic.AD;

/// <summary>A RewardedVideo unit of ADMOB, served by the simulated SDK.</summary>
public sealed class ADRewardedVideo_ADMOB : ADRewardedVideo
{
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, PlayResult, OnClose);
}

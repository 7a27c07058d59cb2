using InformationCollection;

namespace IC.Analytics;

/// <summary>Turns the Facebook app-events adapter on or off.</summary>
public class FacebookAnalyticsConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.Analytics.FacebookAnalyticsMgr";
}

using InformationCollection;

namespace IC.Analytics;

/// <summary>Turns the Facebook app-events adapter on or off.</summary>
public class FacebookAnalyticsConfig : ICConfigBase
{
    /// <summary>Names <see cref="FacebookAnalyticsMgr"/>, the adapter the hub creates when this is enabled.</summary>
    public override string IcMgrPath => "IC.Analytics.FacebookAnalyticsMgr";
}

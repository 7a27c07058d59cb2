namespace MirnBasic.AD;

/// <summary>
/// Unit list of a simulated network (resource "{network}Config_Android"), with the simulator's settings:
/// load delay, fill rate and the length of a test advert.
/// </summary>
public sealed class SimADConfig : ADConfig
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public float loadDelay = 1f;

    /// <summary>Share of load requests that get an ad (0 to 1).</summary>
    public float fillRate = 1f;

    /// <summary>Seconds a full-screen test advert runs before its reward is earned.</summary>
    public float showSeconds = 5f;

    /// <summary>Seed of the fill draws, so that a run can be repeated.</summary>
    public int seed = 1;

    public List<ADStruct> rewardedVideo = new();

    public List<ADStruct> interstitialVideo = new();

    public List<ADStruct> interstitial = new();

    public List<ADStruct> native = new();

    public List<ADStruct> banner = new();

    public override List<ADStruct>? GetADInfo(ADType type) => type switch
    {
        ADType.RewardedVideo => rewardedVideo,
        ADType.InterstitialVideo => interstitialVideo,
        ADType.Interstitial => interstitial,
        ADType.Native => native,
        ADType.Banner => banner,
        _ => null,
    };
}

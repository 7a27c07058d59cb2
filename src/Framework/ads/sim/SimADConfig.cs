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

    /// <summary>The rewarded video units.</summary>
    public List<ADStruct> rewardedVideo = new();

    /// <summary>The interstitial video units.</summary>
    public List<ADStruct> interstitialVideo = new();

    /// <summary>The interstitial units.</summary>
    public List<ADStruct> interstitial = new();

    /// <summary>The native units.</summary>
    public List<ADStruct> native = new();

    /// <summary>The banner units.</summary>
    public List<ADStruct> banner = new();

    /// <summary>The list of <paramref name="type"/>; null for <see cref="ADType.None"/> and unknown kinds.</summary>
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

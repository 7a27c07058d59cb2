namespace MirnBasic.AD;

/// <summary>
/// The kind of an ad unit. The numeric values are part of the ad statistics key, and a member name with
/// "AD" in front names the unit class of that kind ("ADBanner").
/// </summary>
public enum ADType
{
    /// <summary>No kind: a unit id that the network does not list.</summary>
    None = 0,

    /// <summary>Full-screen video that pays a reward when watched to the end.</summary>
    RewardedVideo = 1,

    /// <summary>Full-screen video without a reward.</summary>
    InterstitialVideo = 2,

    /// <summary>Full-screen static advert.</summary>
    Interstitial = 3,

    /// <summary>Advert drawn inside a UI rectangle the owner gives; refreshes itself while shown.</summary>
    Native = 4,

    /// <summary>Strip advert; refreshes itself while shown.</summary>
    Banner = 5,
}

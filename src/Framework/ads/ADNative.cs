using Tavo.Engine.UI;

namespace MirnBasic.AD;

/// <summary>
/// A native unit: reports a success on every show, and while shown fetches and shows a fresh ad, the first
/// right after the first show and then ten seconds after each.
/// </summary>
public abstract class ADNative : ADRefreshingUnit
{
    /// <summary>
    /// Seconds of real time from one show to the next refresh request; 10 by default, a unit class may change
    /// it.
    /// </summary>
    protected float minSwithDur = 10f;

    /// <summary>
    /// Where the ad is shown: the center's <see cref="ADCenter.Data_Transform"/>, set by the wrapper before
    /// each play; null if the owner never set it.
    /// </summary>
    public RectTransform? windowParent;

    /// <summary>Reads <see cref="minSwithDur"/>.</summary>
    protected override float RefreshInterval => minSwithDur;
}

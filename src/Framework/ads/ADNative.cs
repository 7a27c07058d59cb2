using Tavo.Engine.UI;

namespace MirnBasic.AD;

/// <summary>
/// A native unit: reports a success on every show, and while shown fetches and shows a fresh ad, the first
/// right after the first show and then ten seconds after each.
/// </summary>
public abstract class ADNative : ADRefreshingUnit
{
    protected float minSwithDur = 10f;

    /// <summary>Where the ad is shown (set by its wrapper before it plays).</summary>
    public RectTransform? windowParent;

    protected override float RefreshInterval => minSwithDur;
}

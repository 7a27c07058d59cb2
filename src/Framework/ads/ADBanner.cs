namespace MirnBasic.AD;

/// <summary>
/// A banner unit: reports a success on every show, and while shown fetches and shows a fresh ad, the first
/// right after the first show and then ten seconds after each.
/// </summary>
public abstract class ADBanner : ADRefreshingUnit
{
    /// <summary>Seconds of real time from one show to the next refresh request; 10 by default.</summary>
    public float minSwithDur = 10f;

    /// <summary>Reads <see cref="minSwithDur"/>.</summary>
    protected override float RefreshInterval => minSwithDur;
}

namespace MirnBasic.AD;

/// <summary>
/// A banner unit: reports a success on every show, and while shown fetches and shows a fresh ad, the first
/// right after the first show and then ten seconds after each.
/// </summary>
public abstract class ADBanner : ADRefreshingUnit
{
    public float minSwithDur = 10f;

    protected override float RefreshInterval => minSwithDur;
}

namespace MirnBasic.AD;

/// <summary>Ties a unit to the configuration id of its ad entry, its network and its center; one subclass per kind.</summary>
public abstract class ADOuterwear
{
    /// <summary>Configuration id of the ad entry; -1 while a configuration being applied has not named it.</summary>
    public int Id;

    public ADCenter? adcenter;

    public ADMgr? admgr;

    public ADBase? ADPlayer;

    public string ADId => ADPlayer?.Id ?? string.Empty;

    public ADType ADType => admgr?.GetADType(ADId) ?? ADType.None;

    public bool IsPlaying => ADPlayer?.IsPlaying == true;

    public bool CanPlay => ADPlayer?.CanPlay == true;

    /// <summary>The wrapper class for a kind, or null for <see cref="ADType.None"/>.</summary>
    public static ADOuterwear? ForType(ADType type) => type switch
    {
        ADType.RewardedVideo => new ADOuterwear_RewardedVideo(),
        ADType.InterstitialVideo => new ADOuterwear_InterstitialVideo(),
        ADType.Interstitial => new ADOuterwear_Interstitial(),
        ADType.Native => new ADOuterwear_Native(),
        ADType.Banner => new ADOuterwear_Banner(),
        _ => null,
    };

    public virtual void Init(ADBase ad) => ADPlayer = ad;

    public virtual void Play() => ADPlayer?.Play();

    /// <summary>Full-screen kinds cannot be closed from the game.</summary>
    public virtual void Close()
    {
    }

    public virtual void OnUnload()
    {
        if (ADPlayer != null)
        {
            ADPlayer.__clear = true;
        }
    }
}

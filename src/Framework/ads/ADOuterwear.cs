namespace MirnBasic.AD;

/// <summary>
/// Ties a unit to the configuration id of its ad entry, its network and its center; one subclass per kind
/// gives that kind its way to play and close. Made by <see cref="ADCenter.LoadCfg"/>; rules hold wrappers.
/// </summary>
public abstract class ADOuterwear
{
    /// <summary>Configuration id of the ad entry; -1 while a configuration being applied has not named it.</summary>
    public int Id;

    /// <summary>The center that made the wrapper.</summary>
    public ADCenter? adcenter;

    /// <summary>The network of the unit.</summary>
    public ADMgr? admgr;

    /// <summary>The unit; null before <see cref="Init"/>.</summary>
    public ADBase? ADPlayer;

    /// <summary>The unit's ad unit id; empty without a unit.</summary>
    public string ADId => ADPlayer?.Id ?? string.Empty;

    /// <summary>
    /// The kind the network lists for <see cref="ADId"/>; <see cref="ADType.None"/> without a network.
    /// </summary>
    public ADType ADType => admgr?.GetADType(ADId) ?? ADType.None;

    /// <summary>The unit is showing its ad; false without a unit.</summary>
    public bool IsPlaying => ADPlayer?.IsPlaying == true;

    /// <summary>The unit holds a loaded ad; false without a unit.</summary>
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

    /// <summary>Takes the unit; the center calls this once, after setting the other fields.</summary>
    public virtual void Init(ADBase ad) => ADPlayer = ad;

    /// <summary>Asks the unit to show its ad; without a loaded ad the unit ignores it.</summary>
    public virtual void Play() => ADPlayer?.Play();

    /// <summary>
    /// Does nothing: full-screen kinds cannot be closed from the game (banner and native wrappers override it).
    /// </summary>
    public virtual void Close()
    {
    }

    /// <summary>Marks the unit for removal; its network drops it at its next update.</summary>
    public virtual void OnUnload()
    {
        if (ADPlayer != null)
        {
            ADPlayer.__clear = true;
        }
    }
}

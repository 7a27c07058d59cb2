/*
 * Replaces an ad SDK with units that count what they are asked to do and leave the answers to the
 * test. Register ties the class names used for the Union network to these types, so it must run
 * before a manager or unit is created. The base classes call __LoadInner and __PlayInner, which
 * only raise counters, except that the banner also reports its show. The IHandUnit methods go the
 * other way and feed the protected callbacks of the base classes.
 */
using MirnBasic.AD;

namespace Tavo.Game.Tests.Ads;

/// <summary>
/// The "Union" network with units the test drives by hand: each call to the SDK is counted, and the test
/// answers with <see cref="IHandUnit"/>'s operations.
/// </summary>
public sealed class HandNetwork : ADMgr
{
    /// <summary>
    /// The registry is static, so AdsTestBase resets it in Dispose. Without its entry here, CreatAD
    /// returns null for a kind.
    /// </summary>
    public static void Register()
    {
        ADClassRegistry.Register(ClassName(ADMgrType.Union), static () => new HandNetwork());
        ADClassRegistry.Register("MirnBasic.AD.ADRewardedVideo_Union", static () => new HandRewarded());
        ADClassRegistry.Register("MirnBasic.AD.ADInterstitialVideo_Union", static () => new HandInterstitialVideo());
        ADClassRegistry.Register("MirnBasic.AD.ADInterstitial_Union", static () => new HandInterstitial());
        ADClassRegistry.Register("MirnBasic.AD.ADBanner_Union", static () => new HandBanner());
        ADClassRegistry.Register("MirnBasic.AD.ADNative_Union", static () => new HandNative());
    }
}

/// <summary>What a test does in place of an SDK.</summary>
public interface IHandUnit
{
    /// <summary>
    /// Raised by __LoadInner, so a Load that the base class turns away does not count.
    /// </summary>
    int Loads { get; }

    /// <summary>
    /// Raised by __PlayInner; Play without a loaded ad leaves it alone.
    /// </summary>
    int Plays { get; }

    /// <summary>
    /// Null is a fill, a text is a failed load.
    /// </summary>
    void Loaded(string? error = null);

    void Shown();

    /// <summary>
    /// With null an interstitial reports the text ShowFail.
    /// </summary>
    void ShowFailed(string? error);

    void Reward(bool complete);

    void Closed();
}

public sealed class HandRewarded : ADRewardedVideo, IHandUnit
{
    public int Loads { get; private set; }

    public int Plays { get; private set; }

    public void Loaded(string? error = null) => OnLoadOver(error);

    public void Shown() => OnShow();

    public void ShowFailed(string? error) => OnShowFail(error);

    /// <summary>
    /// Has to come before Closed: a close without it ends in "no play complete".
    /// </summary>
    public void Reward(bool complete) => PlayResult(complete);

    public void Closed() => OnClose();

    protected override void __LoadInner() => Loads++;

    protected override void __PlayInner() => Plays++;
}

public sealed class HandInterstitial : ADInterstitial, IHandUnit
{
    public int Loads { get; private set; }

    public int Plays { get; private set; }

    public void Loaded(string? error = null) => OnLoadOver(error);

    public void Shown() => OnShow();

    public void ShowFailed(string? error) => OnShowFail(error);

    /// <summary>
    /// This kind has no reward; the method is here for the interface alone.
    /// </summary>
    public void Reward(bool complete)
    {
    }

    public void Closed() => OnClose();

    protected override void __LoadInner() => Loads++;

    protected override void __PlayInner() => Plays++;
}

public sealed class HandInterstitialVideo : ADInterstitialVideo, IHandUnit
{
    public int Loads { get; private set; }

    public int Plays { get; private set; }

    public void Loaded(string? error = null) => OnLoadOver(error);

    public void Shown() => OnShow();

    public void ShowFailed(string? error) => OnShowFail(error);

    public void Reward(bool complete)
    {
    }

    public void Closed() => OnClose();

    protected override void __LoadInner() => Loads++;

    protected override void __PlayInner() => Plays++;
}

public sealed class HandBanner : ADBanner, IHandUnit
{
    public int Loads { get; private set; }

    public int Plays { get; private set; }

    public void Loaded(string? error = null) => OnLoadOver(error);

    public void Shown() => OnShow();

    public void ShowFailed(string? error) => OnShowFail(error);

    public void Reward(bool complete)
    {
    }

    public void Closed() => OnClose();

    protected override void __LoadInner() => Loads++;

    // A shown banner reports its show as the SDK would.
    protected override void __PlayInner()
    {
        Plays++;
        // Runs inside the play call, so a banner's result is recorded before Play returns.
        OnShow();
    }
}

public sealed class HandNative : ADNative, IHandUnit
{
    public int Loads { get; private set; }

    public int Plays { get; private set; }

    public void Loaded(string? error = null) => OnLoadOver(error);

    public void Shown() => OnShow();

    public void ShowFailed(string? error) => OnShowFail(error);

    /// <summary>
    /// Ignored, as for the interstitial kinds.
    /// </summary>
    public void Reward(bool complete)
    {
    }

    public void Closed() => OnClose();

    protected override void __LoadInner() => Loads++;

    protected override void __PlayInner() => Plays++;
}

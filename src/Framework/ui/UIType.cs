namespace MirnBasic.UI;

/// <summary>
/// The screen layers, back to front; a screen declares one through <see cref="UIBase.UIType"/>. Only these
/// nine values place a screen: <see cref="UIMgr"/> refuses to open a screen that declares any other value.
/// </summary>
public enum UIType
{
    /// <summary>Head-up display; drawn in the root canvas, z 200.</summary>
    HUDUI = 0,

    /// <summary>Behind the scene's screens; drawn in the root canvas, z 100.</summary>
    SceneBack = 1,

    /// <summary>Scene screens; own canvas with sorting order 0, z 0.</summary>
    SceneUI = 2,

    /// <summary>Ordinary windows, the default layer of a screen; sorting order 100, z -100.</summary>
    WindowUI = 100,

    /// <summary>Warnings above windows; sorting order 200, z -200.</summary>
    WarningUI = 200,

    /// <summary>Banners; sorting order 300, z -300.</summary>
    BannerUI = 300,

    /// <summary>Loading screens; sorting order 400, z -400.</summary>
    LoadingUI = 400,

    /// <summary>Display overlays; sorting order 500, z -500.</summary>
    DisplayUI = 500,

    /// <summary>The front layer (toasts); sorting order 600, z -600.</summary>
    TopUI = 600,
}

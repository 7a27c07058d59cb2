namespace MirnBasic.UI;

/// <summary>The screen layers, back to front. Only these nine values place a screen.</summary>
public enum UIType
{
    HUDUI = 0,
    SceneBack = 1,
    SceneUI = 2,
    WindowUI = 100,
    WarningUI = 200,
    BannerUI = 300,
    LoadingUI = 400,
    DisplayUI = 500,
    TopUI = 600,
}

namespace MirnBasic.AD;

/// <summary>A full-screen InterstitialVideo unit; a close is a successful result.</summary>
public abstract class ADInterstitialVideo : ADBase
{
    /// <summary>The base close, then a success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}

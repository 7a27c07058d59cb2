namespace MirnBasic.AD;

/// <summary>A full-screen Interstitial unit; a close is a successful result.</summary>
public abstract class ADInterstitial : ADBase
{
    /// <summary>The base close, then a success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}

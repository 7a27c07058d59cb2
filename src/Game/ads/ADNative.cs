using Tavo.Engine.UI;

namespace MirnBasic.AD;

/// <summary>
/// A native unit: reports a success on every show, and while shown fetches and shows a fresh ad, the first
/// right after the first show and then ten seconds after each.
/// </summary>
public abstract class ADNative : ADBase
{
    protected float minSwithDur = 10f;

    /// <summary>Where the ad is shown (set by its wrapper before it plays).</summary>
    public RectTransform? windowParent;

    private float swithTimer;

    public override void __OnUpdate()
    {
        base.__OnUpdate();
        if (IsPlaying && RealTime > swithTimer)
        {
            swithTimer = float.MaxValue;
            Load();
        }
    }

    public void Close() => OnClose();

    /// <summary>Shows the freshly loaded ad at once.</summary>
    public virtual void RefreshAD() => Play();

    protected override void OnLoadOver(string? error)
    {
        base.OnLoadOver(error);
        if (IsPlaying && string.IsNullOrEmpty(error))
        {
            swithTimer = RealTime + minSwithDur;
            RefreshAD();
        }
    }

    protected override void OnClose()
    {
        base.OnClose();
        // Played again later, it refreshes again, even after a failed refresh.
        swithTimer = 0f;
        __SendResult(null);
    }

    protected override void OnShow() => __SendResult(null);
}

namespace MirnBasic.AD;

/// <summary>
/// The shared rule of banner and native units: every show reports a success, and while shown the unit
/// fetches and shows a fresh ad, the first right after the first show and then a fixed time after each.
/// </summary>
public abstract class ADRefreshingUnit : ADBase
{
    private float swithTimer;

    /// <summary>Seconds between two refreshes while shown.</summary>
    protected abstract float RefreshInterval { get; }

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
            swithTimer = RealTime + RefreshInterval;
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

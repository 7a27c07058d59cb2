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

    /// <summary>After the base update, requests the next ad once the refresh time has passed while shown.</summary>
    public override void __OnUpdate()
    {
        base.__OnUpdate();
        if (IsPlaying && RealTime > swithTimer)
        {
            swithTimer = float.MaxValue;
            Load();
        }
    }

    /// <summary>The game takes the ad down: a success is reported and the unit reloads half a second later.</summary>
    public void Close() => OnClose();

    /// <summary>Shows the freshly loaded ad at once; called when a refresh load succeeds while shown.</summary>
    public virtual void RefreshAD() => Play();

    /// <summary>
    /// A refresh load that succeeds while shown arms the next refresh and shows the new ad; a failed one stops
    /// refreshing until the unit is closed and played again.
    /// </summary>
    protected override void OnLoadOver(string? error)
    {
        base.OnLoadOver(error);
        if (IsPlaying && string.IsNullOrEmpty(error))
        {
            swithTimer = RealTime + RefreshInterval;
            RefreshAD();
        }
    }

    /// <summary>
    /// Stops playing, schedules the reload, re-arms refreshing for the next play and reports a success.
    /// </summary>
    protected override void OnClose()
    {
        base.OnClose();
        // Played again later, it refreshes again, even after a failed refresh.
        swithTimer = 0f;
        __SendResult(null);
    }

    /// <summary>Every show, refreshes included, reports a success.</summary>
    protected override void OnShow() => __SendResult(null);
}

namespace MirnBasic.AD;

/// <summary>A rewarded video: its close succeeds only when the viewer earned the reward.</summary>
public abstract class ADRewardedVideo : ADBase
{
    public const string NoPlayComplete = "no play complete";

    protected bool _complete;

    /// <summary>The SDK says whether the video was watched to the end (before it closes).</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    protected override void OnClose()
    {
        if (!IsPlaying)
        {
            return;
        }

        base.OnClose();
        __SendResult(_complete ? null : NoPlayComplete);
        _complete = false;
    }
}

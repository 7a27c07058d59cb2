namespace MirnBasic.AD;

/// <summary>A rewarded video: its close succeeds only when the viewer earned the reward.</summary>
public abstract class ADRewardedVideo : ADBase
{
    /// <summary>Result of a close before the reward was earned.</summary>
    public const string NoPlayComplete = "no play complete";

    /// <summary>The viewer earned the reward in the current play; reset at each close.</summary>
    protected bool _complete;

    /// <summary>The SDK says whether the video was watched to the end (before it closes).</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    /// <summary>
    /// Only while playing: the base close, then success if the reward was earned, else
    /// <see cref="NoPlayComplete"/>. A close while not playing is ignored.
    /// </summary>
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

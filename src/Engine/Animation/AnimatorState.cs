namespace Tavo.Engine.Animation;

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    public string Name = string.Empty;

    public AnimationClip Clip = new();

    /// <summary>Playback rate of the clip.</summary>
    public float Speed = 1f;
}

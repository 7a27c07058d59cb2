namespace Tavo.Engine.Animation;

/// <summary>Keyframed local position, rotation and scale of named descendants over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    public string Name = string.Empty;

    /// <summary>Seconds; 0 means the time of the last key.</summary>
    public float Length;

    public bool Loop = true;

    public List<AnimationTrack> Tracks = new();

    /// <summary>The clip's length: <see cref="Length"/> when set, else the last key's time.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f && float.IsFinite(Length))
            {
                return Length;
            }

            var last = 0f;
            foreach (var track in Tracks)
            {
                foreach (var key in track.Keys)
                {
                    last = MathF.Max(last, key.Time);
                }
            }

            return last;
        }
    }
}

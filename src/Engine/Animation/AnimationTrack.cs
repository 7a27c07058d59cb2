namespace Tavo.Engine.Animation;

/// <summary>Keys of one property of one descendant, found by a '/'-separated path from the animator ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string Path = string.Empty;

    public AnimatedProperty Property;

    public List<TransformKey> Keys = new();
}

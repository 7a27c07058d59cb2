using System.Numerics;
using Tavo.Engine.Audio;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;

namespace Tavo.Engine.Tweening;

/// <summary>Colour tweens of sprites and materials, and volume fades of audio sources.</summary>
public static class RendererTweenExtensions
{
    public static Tween TweenColor(this SpriteRenderer sprite, Color end, float duration) =>
        Tweens.Start(TweenKind.SpriteColor, sprite, TweenCore.ToVector(end), duration);

    public static Tween TweenAlpha(this SpriteRenderer sprite, float end, float duration) =>
        Tweens.Start(TweenKind.SpriteAlpha, sprite, new Vector4(end, 0, 0, 0), duration);

    /// <summary>A named colour of the material ("_Color" unless given); a material is not a scene object, so set a target to tie it to one.</summary>
    public static Tween TweenColor(this Material material, Color end, float duration, string property = Material.ColorProperty)
    {
        var t = Tweens.Start(TweenKind.MaterialColor, material, TweenCore.ToVector(end), duration);
        SetProperty(t, property);
        return t;
    }

    public static Tween TweenAlpha(this Material material, float end, float duration, string property = Material.ColorProperty)
    {
        var t = Tweens.Start(TweenKind.MaterialAlpha, material, new Vector4(end, 0, 0, 0), duration);
        SetProperty(t, property);
        return t;
    }

    public static Tween TweenVolume(this AudioSource source, float end, float duration) =>
        Tweens.Start(TweenKind.AudioVolume, source, new Vector4(end, 0, 0, 0), duration);

    private static void SetProperty(Tween t, string property)
    {
        if (t.Live is { } c)
        {
            c.Property = string.IsNullOrEmpty(property) ? Material.ColorProperty : property;
        }
    }
}

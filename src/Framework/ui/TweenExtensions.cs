using Tavo.Engine;

/// <summary>Finds the editor tweens on a transform.</summary>
#pragma warning disable CA1050 // Global namespace: an extension that callers reach without a using
public static class TweenExtensions
{
    /// <summary>The first <see cref="GameTweenBase"/> on <paramref name="target"/>'s object; null when there is none or the target is null.</summary>
    public static GameTweenBase? GetTween(this Transform target) => target?.SceneObject.GetComponent<GameTweenBase>();

    /// <summary>All <see cref="GameTweenBase"/> behaviours on <paramref name="target"/>'s object, in component order; empty for a null target.</summary>
    public static GameTweenBase[] GetTweens(this Transform target) =>
        target is null ? Array.Empty<GameTweenBase>() : target.SceneObject.GetComponents<GameTweenBase>();
}

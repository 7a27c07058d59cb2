using Tavo.Engine;

/// <summary>Finds the editor tweens on a transform.</summary>
public static class TweenExtensions
{
    public static GameTweenBase? GetTween(this Transform target) => target?.SceneObject.GetComponent<GameTweenBase>();

    public static GameTweenBase[] GetTweens(this Transform target) =>
        target is null ? Array.Empty<GameTweenBase>() : target.SceneObject.GetComponents<GameTweenBase>();
}

using Tavo.Engine;

/// <summary>One keyed scene object of <see cref="SceneReflection"/>.</summary>
public class ReflectObject
{
    public string key = string.Empty;

    public SceneObject? sceneObject;
}

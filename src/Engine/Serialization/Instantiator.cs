using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>Builds scene objects from templates and deep-copies live ones.</summary>
public static class Instantiator
{
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        throw new NotImplementedException();
    }
}

namespace Tavo.Engine.Serialization;

/// <summary>One scene object of a blueprint.</summary>
internal sealed class NodeBlueprint
{
    public string Name { get; set; } = "SceneObject";
}

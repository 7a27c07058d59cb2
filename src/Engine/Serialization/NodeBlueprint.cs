/*
 * Holds what Instantiator.Build needs to make one scene object; nodes are built in array order, so
 * a Parent index must be lower than the node's own.
 */
using System.Numerics;

namespace Tavo.Engine.Serialization;

/// <summary>One scene object of a blueprint.</summary>
internal sealed class NodeBlueprint
{
    public string Name { get; set; } = "SceneObject";

    public bool Active { get; set; } = true;

    /// <summary>
    /// Build writes this to the object only when it is not 0.
    /// </summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Index of the parent node, -1 for a root.</summary>
    public int Parent { get; set; } = -1;

    public List<int> Children { get; } = new();

    public ComponentBlueprint[] Components { get; set; } = Array.Empty<ComponentBlueprint>();
}

/*
 * Turns a blueprint reference, given as a node index and a wanted type, into the matching object,
 * transform or component of the instance being built.
 */
namespace Tavo.Engine.Serialization;

/// <summary>The objects of one instance being built, by blueprint node index.</summary>
internal sealed class InstanceBuild
{
    public InstanceBuild(SceneObject[] objects) => Objects = objects;

    public SceneObject[] Objects { get; }

    public object? Resolve(int node, Type target)
    {
        // A ReferenceValue starts with Node -1, so one left unresolved becomes null here.
        if (node < 0 || node >= Objects.Length)
        {
            return null;
        }

        var o = Objects[node];
        if (target == typeof(SceneObject))
        {
            return o;
        }

        return target == typeof(Transform) ? o.Transform : o.GetComponent(target);
    }
}

/*
 * Turns a template's blueprint, or a live tree, into new scene objects. Build and CloneTree work
 * in the same order under one lifecycle hold: objects with their parents and poses, then
 * components, then member values, so a reference may point anywhere in the tree. Build makes the
 * values through an InstanceBuild, while CloneTree reads them from the source and copies them
 * through a CloneContext that maps sources to copies. A component or member that fails with an
 * exception is logged and skipped, and the rest of the tree is still built.
 */
using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Builds scene objects from templates and deep-copies live ones. The whole tree and every field
/// exist before any creation hook runs; the hooks run (in hierarchy order) before Instantiate returns.
/// References to objects and components inside the tree point into the copy; references outside it
/// and assets are shared.
/// </summary>
public static class Instantiator
{
    /// <summary>A new instance of <paramref name="template"/> under <paramref name="parent"/> (or as a root); null if the template was released.</summary>
    public static SceneObject? Instantiate(Template template, Transform? parent = null)
    {
        if (template is null || !template)
        {
            EngineLog.LogError("Instantiate: the template is missing or was released.");
            return null;
        }

        var objects = Build(template.Blueprint, parent);
        // Only node 0 is handed back; a blueprint without nodes gives null.
        return objects.Length > 0 ? objects[0] : null;
    }

    /// <summary>A new instance placed at a world position and rotation.</summary>
    public static SceneObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(template, parent);
        // This runs after the hold in Build has ended, so creation hooks that ran there saw the
        // template's own pose and not this one.
        o?.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/> and its subtree. Without a parent the copy keeps the
    /// original's world pose; under a parent it keeps the original's local pose.
    /// </summary>
    public static SceneObject? Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original is null || !original)
        {
            EngineLog.LogError("Instantiate: the object to copy is missing or destroyed.");
            return null;
        }

        return CloneTree(original, parent, out _);
    }

    /// <summary>
    /// A copy placed at a world position and rotation, which replace the pose CloneTree chose; null
    /// when the original is missing or destroyed.
    /// </summary>
    public static SceneObject? Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(original, parent);
        o?.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T? Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        if (original is null || !original || !original.IsAttached)
        {
            EngineLog.LogError("Instantiate: the component to copy is missing or destroyed.");
            return null;
        }

        var root = CloneTree(original.SceneObject, parent, out var ctx);
        if (root == null)
        {
            return null;
        }

        // The lookup misses when the component was not copied, for example because it is
        // INotCloned or its creation failed; the result is then null although the rest of the tree
        // was copied. A Transform is found, since CloneTree maps it along with its object.
        return ctx.Map.TryGetValue(original, out var copy) ? (T)copy : null;
    }

    /// <summary>Builds every root of <paramref name="bp"/>; index i of the result is node i.</summary>
    internal static SceneObject[] Build(TemplateBlueprint bp, Transform? parent)
    {
        var runtime = EngineRuntime.Require();
        var nodes = bp.Nodes;
        var objects = new SceneObject[nodes.Length];
        var components = new Component?[nodes.Length][];
        // The hold spans all three passes; ending it earlier would let creation hooks see objects
        // without components or members still unset.
        using (runtime.HoldLifecycle())
        {
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                var o = new SceneObject(node.Name);
                objects[i] = o;
                if (!node.Active)
                {
                    o.SetActive(false);
                }

                // The parent's object must already exist, so parents have to come before their
                // children in Nodes: node 2 with Parent 0 goes under objects[0]. A root goes under
                // the caller's parent, if there is one.
                var p = node.Parent >= 0 ? objects[node.Parent].Transform : parent;
                if (p != null)
                {
                    o.Transform.SetParent(p, false);
                }

                // The local pose is written after parenting, so it overwrites whatever SetParent
                // left there.
                var t = o.Transform;
                t.LocalPosition = node.LocalPosition;
                t.LocalRotation = node.LocalRotation;
                t.LocalScale = node.LocalScale;
                if (node.Layer != 0)
                {
                    o.Layer = node.Layer;
                }

                o.Tag = node.Tag;
            }

            for (var i = 0; i < nodes.Length; i++)
            {
                var list = nodes[i].Components;
                var made = new Component?[list.Length];
                for (var j = 0; j < list.Length; j++)
                {
                    // A failed creation leaves null in its slot, which keeps made[j] in step with
                    // list[j] for the member pass.
                    made[j] = AddComponent(objects[i], list[j].Type, list[j].Enabled);
                }

                components[i] = made;
            }

            // Members wait until every component is attached, because a ReferenceValue looks its
            // target up with GetComponent: a field on node 0 that refers to a component on node 5
            // would otherwise become null.
            var build = new InstanceBuild(objects);
            for (var i = 0; i < nodes.Length; i++)
            {
                var list = nodes[i].Components;
                for (var j = 0; j < list.Length; j++)
                {
                    var c = components[i][j];
                    if (c == null)
                    {
                        continue;
                    }

                    foreach (var m in list[j].Members)
                    {
                        object? value;
                        try
                        {
                            value = m.Value.Materialize(build);
                        }
                        catch (Exception ex)
                        {
                            // The member keeps the value it had after creation, and the loop goes
                            // on with the next one.
                            EngineLog.LogError($"Instantiate '{c.Name}': {c.GetType().Name}.{m.Member.Name} could not be made: {Inner(ex).Message}");
                            continue;
                        }

                        SetMember(c, m.Member, value);
                    }
                }
            }
        }

        return objects;
    }

    /// <summary>
    /// Copies the original and its subtree; ctx returns the source-to-copy map, which the generic
    /// Instantiate uses to find its component.
    /// </summary>
    private static SceneObject? CloneTree(SceneObject original, Transform? parent, out CloneContext ctx)
    {
        ctx = new CloneContext();
        var sources = new List<SceneObject>();
        var parents = new List<int>();
        // The sources are listed before any copy exists, so a parent inside the original's own
        // tree does not draw the new copies into the walk.
        Collect(original, -1, sources, parents);
        var copies = new SceneObject[sources.Count];
        var runtime = EngineRuntime.Require();
        using (runtime.HoldLifecycle())
        {
            for (var i = 0; i < sources.Count; i++)
            {
                var src = sources[i];
                var o = new SceneObject(src.Name);
                copies[i] = o;
                ctx.Map[src] = o;
                ctx.Map[src.Transform] = o.Transform;
                if (!src.ActiveSelf)
                {
                    o.SetActive(false);
                }

                var p = parents[i] >= 0 ? copies[parents[i]].Transform : parent;
                if (p != null)
                {
                    o.Transform.SetParent(p, false);
                }

                var st = src.Transform;
                var t = o.Transform;
                // A copy without a parent takes the source's world pose as its local one: a source
                // at local (1,0,0) under an unrotated, unscaled parent at (5,0,0) gives a copy at
                // (6,0,0).
                if (i == 0 && parent == null)
                {
                    t.LocalPosition = st.Position;
                    t.LocalRotation = st.Rotation;
                }
                else
                {
                    t.LocalPosition = st.LocalPosition;
                    t.LocalRotation = st.LocalRotation;
                }

                t.LocalScale = st.LocalScale;
                if (src.Layer != 0)
                {
                    o.Layer = src.Layer;
                }

                o.Tag = src.Tag;
            }

            var pairs = new List<(Component Source, Component Copy, SerializedType Type)>();
            for (var i = 0; i < sources.Count; i++)
            {
                foreach (var c in sources[i].ComponentList.ToArray())
                {
                    // The Transform came with the new object and is already mapped. The other
                    // components skipped here get no map entry, so CloneContext.Remap returns a
                    // reference to one of them unchanged.
                    if (c is Transform || c is INotCloned || c.IsDestroyed || c.DestroyPending)
                    {
                        continue;
                    }

                    var type = SerializedType.For(c.GetType());
                    // A component that is not a Behaviour has no Enabled flag to read and counts
                    // as enabled.
                    var copy = AddComponent(copies[i], type, c is not Behaviour b || b.Enabled);
                    if (copy != null)
                    {
                        ctx.Map[c] = copy;
                        pairs.Add((c, copy, type));
                    }
                }
            }

            // Values are copied only once the map is complete, so a member can refer to a
            // component that comes later in the tree and still be pointed at its copy.
            foreach (var (src, copy, type) in pairs)
            {
                foreach (var m in type.Members)
                {
                    object? v;
                    // Reading and copying are caught separately so that the log tells which of
                    // them failed; in both cases the copy's member is left as creation set it.
                    try
                    {
                        v = m.Get(src);
                    }
                    catch (Exception ex)
                    {
                        EngineLog.LogError($"Instantiate '{original.Name}': {type.Type.Name}.{m.Name} could not be read: {Inner(ex).Message}");
                        continue;
                    }

                    try
                    {
                        v = m.Codec.Clone(v, ctx);
                    }
                    catch (Exception ex)
                    {
                        EngineLog.LogError($"Instantiate '{original.Name}': {type.Type.Name}.{m.Name} could not be copied: {Inner(ex).Message}");
                        continue;
                    }

                    SetMember(copy, m, v);
                }
            }
        }

        return copies[0];
    }

    /// <summary>
    /// Lists the live tree depth first, each parent before its children, with parents[i] holding
    /// the list index of the parent of entry i. A root with children A and B, where A has child C,
    /// gives root, A, C, B and parents -1, 0, 1, 0. A destroyed or destroy-pending object is left
    /// out with its whole subtree.
    /// </summary>
    private static void Collect(SceneObject o, int parent, List<SceneObject> list, List<int> parents)
    {
        if (o.IsDestroyed || o.DestroyPending)
        {
            return;
        }

        var index = list.Count;
        list.Add(o);
        parents.Add(parent);
        foreach (var child in o.Transform.Children)
        {
            Collect(child.SceneObject, index, list, parents);
        }
    }

    /// <summary>
    /// Creates and attaches one component, or logs the failure and returns null, which callers must
    /// check.
    /// </summary>
    private static Component? AddComponent(SceneObject o, SerializedType type, bool enabled)
    {
        Component c;
        try
        {
            c = (Component)type.Create();
        }
        catch (Exception ex)
        {
            EngineLog.LogError($"Instantiate '{o.Name}': a {type.Type.Name} could not be created: {Inner(ex).Message}");
            return null;
        }

        // The flag is cleared before attaching, so the object never receives the component in an
        // enabled state.
        if (!enabled && c is Behaviour b)
        {
            b.Enabled = false;
        }

        o.AddComponentInstance(c);
        return c;
    }

    /// <summary>
    /// Setting a member can run a property setter that throws; catching it here limits the loss to
    /// that one member.
    /// </summary>
    private static void SetMember(Component c, SerializedMember m, object? value)
    {
        try
        {
            m.Set(c, value);
        }
        catch (Exception ex)
        {
            EngineLog.LogError($"Instantiate '{c.Name}': {c.GetType().Name}.{m.Name} could not be set: {Inner(ex).Message}");
        }
    }

    /// <summary>
    /// Reflection wraps an exception thrown by the invoked code in a TargetInvocationException with
    /// a general message, so the log uses the inner one, which names the cause.
    /// </summary>
    private static Exception Inner(Exception ex) => ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
}

/*
 * Produces JSON text from live scene objects and data assets, leaving out most node values that
 * equal their defaults. Write and WriteScene make two passes: AddPaths gives each object in the
 * tree a path in the WriteContext, then WriteNode writes the objects recursively, with ValueCodec
 * writing the values. The paths must be complete first, because a member may refer to an object
 * that is written later. WriteDataAsset registers no paths, as a record has no tree, and Emit
 * turns each writing step into a string.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Writes live scene objects back as template or scene JSON, and data assets as their one record, in
/// the format the reader takes. Components of unregistered types are left out; references to objects
/// outside the written tree are written as null.
/// </summary>
public static class TemplateWriter
{
    private static readonly JsonWriterOptions _indented = new() { Indented = true };
    private static readonly JsonWriterOptions _compact = new() { Indented = false };

    /// <summary>Template JSON of <paramref name="root"/> and its subtree.</summary>
    public static string Write(SceneObject root, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ctx = new WriteContext();
        AddPaths(root, ".", ctx);
        return Emit(indented, w => WriteNode(w, root, ctx));
    }

    /// <summary>Scene JSON of <paramref name="roots"/> (paths start with a root's name).</summary>
    public static string WriteScene(IEnumerable<SceneObject> roots, string? name = null, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // The filter uses SceneObject's own conversion to bool. Paths and output both use this
        // filtered list, so a "#n" segment counts the same entries as the written "roots" array.
        var list = roots.Where(r => r).ToList();
        var ctx = new WriteContext();
        for (var i = 0; i < list.Count; i++)
        {
            AddPaths(list[i], Segment(list[i], list, i), ctx);
        }

        return Emit(indented, w =>
        {
            w.WriteStartObject();
            if (name != null)
            {
                w.WriteString("name", name);
            }

            w.WriteStartArray("roots");
            foreach (var r in list)
            {
                WriteNode(w, r, ctx);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>Data-asset JSON: the record's "type" and its saved fields.</summary>
    public static string WriteDataAsset(DataAsset asset, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var ctx = new WriteContext();
        return Emit(indented, w =>
        {
            w.WriteStartObject();
            w.WriteString("type", ComponentRegistry.NameOf(asset.GetType()));
            ValueCodec.WriteMembers(w, SerializedType.For(asset.GetType()), asset, ctx);
            w.WriteEndObject();
        });
    }

    private static string Emit(bool indented, Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // buffered bytes; without that the text would be cut short.
        using (var w = new Utf8JsonWriter(stream, indented ? _indented : _compact))
        {
            body(w);
        }

        // GetBuffer returns the whole backing array, which may be longer than the content, so the
        // length limits what is decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void AddPaths(SceneObject o, string path, WriteContext ctx)
    {
        ctx.Paths[o] = path;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var seg = Segment(children[i].SceneObject, children.Select(c => c.SceneObject).ToList(), i);
            // The template root's "." is not carried into longer paths: its child is "Body" and
            // the next level "Body/Arm". Below a scene root the name stays, as in "Canvas/Main".
            AddPaths(children[i].SceneObject, path == "." ? seg : path + "/" + seg, ctx);
        }
    }

    /// <summary>The object's name when it picks it out among its siblings, else "#index".</summary>
    private static string Segment(SceneObject o, IReadOnlyList<SceneObject> siblings, int index)
    {
        var name = o.Name;
        // These names would be misread in a path: "A/B" would split into two segments, "." would
        // be skipped and "#2" taken for an index.
        if (name.Length == 0 || name == "." || name.Contains('/') || name[0] == '#')
        {
            return "#" + index.ToString(CultureInfo.InvariantCulture);
        }

        // Only earlier siblings matter, since the reader takes the first match: Arm, Arm, Leg
        // become "Arm", "#1", "Leg".
        for (var i = 0; i < index; i++)
        {
            if (siblings[i].Name == name)
            {
                return "#" + index.ToString(CultureInfo.InvariantCulture);
            }
        }

        return name;
    }

    private static void WriteNode(Utf8JsonWriter w, SceneObject o, WriteContext ctx)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        // A value left out here is read back as whatever NodeBlueprint starts with, so the
        // defaults tested in this method and those must agree.
        if (!o.ActiveSelf)
        {
            w.WriteBoolean("active", false);
        }

        if (o.Layer != 0)
        {
            w.WriteNumber("layer", o.Layer);
        }

        if (o.Tag != "Untagged")
        {
            w.WriteString("tag", o.Tag);
        }

        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero)
        {
            w.WritePropertyName("position");
            ValueCodec.For(typeof(Vector3))!.Write(w, t.LocalPosition, ctx);
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            ValueCodec.For(typeof(Quaternion))!.Write(w, t.LocalRotation, ctx);
        }

        if (t.LocalScale != Vector3.One)
        {
            w.WritePropertyName("scale");
            ValueCodec.For(typeof(Vector3))!.Write(w, t.LocalScale, ctx);
        }

        w.WriteStartArray("components");
        foreach (var c in o.ComponentList)
        {
            // The transform's values already stand on the node. An unregistered type is skipped
            // because the reader refuses the whole file when a type name does not resolve.
            if (c is Transform || c.IsDestroyed || !ComponentRegistry.IsRegistered(c.GetType()))
            {
                continue;
            }

            w.WriteStartObject();
            w.WriteString("type", ComponentRegistry.NameOf(c.GetType()));
            // Written only for a behaviour that is switched off; the reader takes a missing key as
            // true and refuses the key on other components.
            if (c is Behaviour { Enabled: false })
            {
                w.WriteBoolean("enabled", false);
            }

            ValueCodec.WriteMembers(w, SerializedType.For(c.GetType()), c, ctx);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        if (o.Transform.ChildCount > 0)
        {
            w.WriteStartArray("children");
            // Children are written in the order AddPaths counted them, which keeps the "#n"
            // segments valid.
            foreach (var child in o.Transform.Children)
            {
                WriteNode(w, child.SceneObject, ctx);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }
}

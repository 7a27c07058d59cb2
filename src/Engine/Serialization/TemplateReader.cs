/*
 * Turns JSON bytes into a template, a scene blueprint, a data asset or a material. Templates and
 * scenes share ReadBlueprint, which parses, flattens the tree through ReadNode and ReadComponent,
 * and then resolves the reference paths gathered on the way. Data assets and materials have their
 * members set directly on a new instance. One ReadContext per read collects references and asset
 * handles: on success the handles pass to the result or the caller, on a fault they are released,
 * Report logs the fault and null is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Reads template, scene and data-asset JSON into checked blueprints. Any fault (bad JSON, unknown
/// type or field, a value of the wrong kind, a reference that names nothing) yields null and one
/// logged message naming the file, the JSON path and what was expected.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// MaxDepth also bounds the recursion in ReadNode. A child costs two levels, its own object and
    /// the "children" array around it, so a template can nest at most 64 scene objects; deeper text
    /// fails in the parser.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>
    /// Serves the wording of the unknown-key fault; the switch in ReadNode decides what is
    /// accepted. A key added there belongs here too, or the message will not list it.
    /// </summary>
    private static readonly HashSet<string> _nodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children",
    };

    /// <summary>
    /// Null text is read as empty text, so it ends as the logged "empty file" fault and a null
    /// result, not as an exception.
    /// </summary>
    public static Template? ReadTemplate(string json, string sourceName, AssetLoader? loader) =>
        ReadTemplate(System.Text.Encoding.UTF8.GetBytes(json ?? string.Empty), sourceName, loader);

    public static Template? ReadTemplate(ReadOnlyMemory<byte> json, string sourceName, AssetLoader? loader)
    {
        var bp = ReadBlueprint(json, sourceName, loader, scene: false, out var ctx);
        if (bp == null)
        {
            return null;
        }

        var template = new Template(bp, sourceName);
        // ReadBlueprint releases the handles only when it fails, so after a success they must be
        // passed on here. The context is not null whenever the blueprint is not.
        foreach (var h in ctx!.Dependencies)
        {
            template.AddDependency(h);
        }

        return template;
    }

    /// <summary>A scene's roots; <paramref name="dependencies"/> are the assets it holds.</summary>
    public static TemplateBlueprint? ReadScene(ReadOnlyMemory<byte> json, string sourceName, AssetLoader? loader, out List<AssetHandle> dependencies)
    {
        var bp = ReadBlueprint(json, sourceName, loader, scene: true, out var ctx);
        // After a fault the context is null and its handles are already released, so the caller
        // gets an empty list, never null.
        dependencies = ctx?.Dependencies ?? new List<AssetHandle>();
        return bp;
    }

    public static DataAsset? ReadDataAsset(ReadOnlyMemory<byte> json, string sourceName, AssetLoader? loader, Type? expected = null)
    {
        // Made outside the try so that the catch block can release whatever handles were gathered
        // before the fault.
        var ctx = new ReadContext(sourceName, loader);
        try
        {
            using var doc = Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateFault("$", $"expected an object with a \"type\", found {ValueCodec.Describe(root)}");
            }

            var type = ReadType(root, JsonPath.Root, typeof(DataAsset));
            // A null expected type accepts any registered data asset type; otherwise the type
            // itself or one derived from it passes.
            if (expected != null && !expected.IsAssignableFrom(type.Type))
            {
                throw new TemplateFault("$.type", $"expected a {expected.Name}, found a {type.Type.Name}");
            }

            var members = ValueCodec.ReadMembers(type, root, JsonPath.Root, ctx, static k => k == "type");
            // There is no object tree here to resolve a path against, so even a well-formed
            // reference is refused. This must come before Materialize, which gets a build without
            // scene objects; only the first reference is reported.
            if (ctx.References.Count > 0)
            {
                throw new TemplateFault(ctx.References[0].JsonPath, "a data asset cannot refer to scene objects");
            }

            var asset = (DataAsset)type.Create();
            var build = new InstanceBuild(Array.Empty<SceneObject>());
            foreach (var m in members)
            {
                m.Member.Set(asset, m.Value.Materialize(build));
            }

            foreach (var h in ctx.Dependencies)
            {
                asset.AddDependency(h);
            }

            return asset;
        }
        catch (Exception ex)
        {
            // The catch is broad on purpose of the contract: whatever a parser, codec or property
            // setter throws becomes one log entry and null. No asset is returned to hold the
            // handles, so they are let go here.
            ctx.ReleaseDependencies();
            Report("Data asset", sourceName, ex);
            return null;
        }
    }

    public static MaterialAsset? ReadMaterial(ReadOnlyMemory<byte> json, string sourceName, AssetLoader? loader)
    {
        var ctx = new ReadContext(sourceName, loader);
        try
        {
            using var doc = Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateFault("$", $"expected an object of material fields, found {ValueCodec.Describe(root)}");
            }

            var type = SerializedType.For(typeof(Rendering.Material));
            // The root's keys are the material's own members, with no "type" to pick a class.
            // "colors" is set apart because it is a map of free names, handled below through
            // SetColor.
            var members = ValueCodec.ReadMembers(type, root, JsonPath.Root, ctx, static k => k == "colors");
            var material = new Rendering.Material();
            var build = new InstanceBuild(Array.Empty<SceneObject>());
            foreach (var m in members)
            {
                m.Member.Set(material, m.Value.Materialize(build));
            }

            if (root.TryGetProperty("colors", out var colors))
            {
                if (colors.ValueKind != JsonValueKind.Object)
                {
                    throw new TemplateFault("$.colors", $"expected an object of named colours, found {ValueCodec.Describe(colors)}");
                }

                var codec = ValueCodec.For(typeof(Mathematics.Color))!;
                // Runs after the members are set. A name that occurs twice in the file is passed
                // to SetColor twice, in file order.
                foreach (var c in colors.EnumerateObject())
                {
                    material.SetColor(c.Name, (Mathematics.Color)((LeafValue)codec.Read(c.Value, JsonPath.Root.Child("colors").Child(c.Name), ctx)).Value!);
                }
            }

            var asset = new MaterialAsset(material);
            foreach (var h in ctx.Dependencies)
            {
                asset.AddDependency(h);
            }

            return asset;
        }
        catch (Exception ex)
        {
            ctx.ReleaseDependencies();
            Report("Material", sourceName, ex);
            return null;
        }
    }

    /// <summary>
    /// Reads either form: a template is one node at the root of the JSON, a scene is an object
    /// whose "roots" array holds any number of them, including none. The context comes out non-null
    /// only on success.
    /// </summary>
    private static TemplateBlueprint? ReadBlueprint(ReadOnlyMemory<byte> json, string sourceName, AssetLoader? loader, bool scene, out ReadContext? context)
    {
        var ctx = new ReadContext(sourceName, loader);
        context = ctx;
        try
        {
            using var doc = Parse(json);
            var nodes = new List<NodeBlueprint>();
            var roots = new List<int>();
            var root = doc.RootElement;
            if (scene)
            {
                // The kind is tested first because TryGetProperty throws on anything but an
                // object, which would be logged without the JSON path.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roots", out var list) || list.ValueKind != JsonValueKind.Array)
                {
                    throw new TemplateFault("$", "expected an object with a \"roots\" array of scene objects");
                }

                foreach (var prop in root.EnumerateObject())
                {
                    // The scene's "name" is let through but its value is not used here. Any other
                    // key is a fault, so a misspelt one does not pass unnoticed.
                    if (prop.Name is not ("roots" or "name"))
                    {
                        throw new TemplateFault("$." + prop.Name, "unknown key (a scene has \"name\" and \"roots\")");
                    }
                }

                var i = 0;
                foreach (var r in list.EnumerateArray())
                {
                    // A parent of -1 marks a root; the returned index is the node's place in the
                    // flat list.
                    roots.Add(ReadNode(r, JsonPath.Root.Child("roots").Item(i), -1, nodes, ctx));
                    i++;
                }
            }
            else
            {
                roots.Add(ReadNode(root, JsonPath.Root, -1, nodes, ctx));
            }

            var bp = new TemplateBlueprint(nodes.ToArray(), roots.ToArray());
            // Paths are resolved only now because a component may refer to a node that stands
            // later in the file. Each reference gets the index of its target in the flat node
            // array.
            foreach (var r in ctx.References)
            {
                r.Node = ResolvePath(bp, r, scene);
            }

            return bp;
        }
        catch (Exception ex)
        {
            ctx.ReleaseDependencies();
            // The handles have just been released, so the context is withheld and callers cannot
            // pass them on.
            context = null;
            Report(scene ? "Scene" : "Template", sourceName, ex);
            return null;
        }
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        var span = json.Span;
        // These three bytes are the UTF-8 byte order mark, which JsonDocument.Parse does not
        // accept in a byte buffer. The span is taken again so that the blank test below sees the
        // text after the mark.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            json = json[3..];
            span = json.Span;
        }

        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new TemplateFault("$", "expected JSON, found an empty file");
        }

        // The document reads from this memory without copying it, so the bytes must stay unchanged
        // until the caller disposes the document.
        return JsonDocument.Parse(json, _options);
    }

    /// <summary>
    /// Adds the node before its descendants, which gives pre-order: a root with children A and B,
    /// where A has a child A1, is stored as root 0, A 1, A1 2, B 3. A parent's index is therefore
    /// smaller than those of its children.
    /// </summary>
    private static int ReadNode(JsonElement e, JsonPath path, int parent, List<NodeBlueprint> nodes, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFault(path, $"expected a scene object (a JSON object), found {ValueCodec.Describe(e)}");
        }

        var node = new NodeBlueprint { Parent = parent };
        var index = nodes.Count;
        nodes.Add(node);
        // Both arrays are only noted in the loop and read after it, so components come before
        // children whatever the key order, and a repeated key counts once, with its last value. A
        // missing key leaves the kind Undefined, which skips the block below.
        JsonElement components = default, children = default;
        foreach (var prop in e.EnumerateObject())
        {
            var p = path.Child(prop.Name);
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name":
                    node.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new TemplateFault(p, $"expected a string, found {ValueCodec.Describe(v)}");
                    break;
                case "active":
                    node.Active = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new TemplateFault(p, $"expected true or false, found {ValueCodec.Describe(v)}");
                    break;
                case "layer":
                    // The kind test comes first because TryGetInt32 throws on a non-number. It
                    // returns false for 3.5, and 32 fails the range test.
                    node.Layer = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31
                        ? layer
                        : throw new TemplateFault(p, $"expected a layer number 0..31, found {ValueCodec.Describe(v)}");
                    break;
                case "tag":
                    node.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new TemplateFault(p, $"expected a string, found {ValueCodec.Describe(v)}");
                    break;
                case "position":
                    // The codec owns the accepted JSON form and reports its own faults at this
                    // path; the boxed result is cast back to the vector type.
                    node.LocalPosition = (Vector3)((LeafValue)ValueCodec.For(typeof(Vector3))!.Read(v, p, ctx)).Value!;
                    break;
                case "rotation":
                    node.LocalRotation = (Quaternion)((LeafValue)ValueCodec.For(typeof(Quaternion))!.Read(v, p, ctx)).Value!;
                    break;
                case "scale":
                    node.LocalScale = (Vector3)((LeafValue)ValueCodec.For(typeof(Vector3))!.Read(v, p, ctx)).Value!;
                    break;
                case "components":
                    components = v.ValueKind == JsonValueKind.Array ? v : throw new TemplateFault(p, $"expected an array of components, found {ValueCodec.Describe(v)}");
                    break;
                case "children":
                    children = v.ValueKind == JsonValueKind.Array ? v : throw new TemplateFault(p, $"expected an array of scene objects, found {ValueCodec.Describe(v)}");
                    break;
                default:
                    // Keys are matched by exact case, so "Name" ends here as well.
                    throw new TemplateFault(p, $"unknown key (a scene object has {string.Join(", ", _nodeKeys)})");
            }
        }

        if (components.ValueKind == JsonValueKind.Array)
        {
            var list = new ComponentBlueprint[components.GetArrayLength()];
            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                list[i] = ReadComponent(c, path.Child("components").Item(i), ctx);
                i++;
            }

            node.Components = list;
        }

        if (children.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // Child indices are kept in file order, which is the order that "#n" segments in
                // reference paths count by.
                node.Children.Add(ReadNode(c, path.Child("children").Item(i), index, nodes, ctx));
                i++;
            }
        }

        return index;
    }

    private static ComponentBlueprint ReadComponent(JsonElement e, JsonPath path, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFault(path, $"expected a component (an object with a \"type\"), found {ValueCodec.Describe(e)}");
        }

        // The type is needed before "enabled" can be judged, so it is looked up by key and may
        // stand anywhere in the object.
        var type = ReadType(e, path, typeof(Component));
        var enabled = true;
        if (e.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new TemplateFault(path.Child("enabled"), $"expected true or false, found {ValueCodec.Describe(en)}");
            }

            // The key itself is refused on a component that is not a behaviour, even with the
            // value true.
            if (!type.IsBehaviour)
            {
                throw new TemplateFault(path.Child("enabled"), $"{type.Type.Name} cannot be disabled (it is not a behaviour)");
            }

            enabled = en.GetBoolean();
        }

        // "type" and "enabled" were handled above, so the predicate sets them apart from the
        // component's member names.
        var members = ValueCodec.ReadMembers(type, e, path, ctx, static k => k is "type" or "enabled");
        return new ComponentBlueprint(type, enabled, members);
    }

    /// <summary>
    /// The element must already be known to be an object, as TryGetProperty throws otherwise; the
    /// callers check that. The base type both limits what is accepted and picks the wording of the
    /// faults.
    /// </summary>
    private static SerializedType ReadType(JsonElement e, JsonPath path, Type baseType)
    {
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            // When the key is missing, t keeps its default value with the kind Undefined, which
            // tells "none" apart from a value of the wrong kind.
            throw new TemplateFault(path.Child("type"), t.ValueKind == JsonValueKind.Undefined
                ? "expected a \"type\" naming a registered type, found none"
                : $"expected a type name, found {ValueCodec.Describe(t)}");
        }

        var name = t.GetString()!;
        var type = ComponentRegistry.Resolve(name, out var error);
        if (type == null)
        {
            throw new TemplateFault(path.Child("type"), $"expected a registered {(baseType == typeof(Component) ? "component" : "data asset")} type: {error}");
        }

        if (!baseType.IsAssignableFrom(type))
        {
            throw new TemplateFault(path.Child("type"), $"expected a {(baseType == typeof(Component) ? "component" : "data asset")} type, found '{name}' which is not one");
        }

        return SerializedType.For(type);
    }

    /// <summary>
    /// A reference path runs from the template's root ("." is the root itself; "Body/Arm" a descendant)
    /// or, in a scene, from the scene ("Canvas/Main"). A segment "#n" is the n-th child, for names that
    /// repeat.
    /// </summary>
    private static int ResolvePath(TemplateBlueprint bp, ReferenceValue r, bool scene)
    {
        var path = r.Path;
        int current;
        IReadOnlyList<int> level;
        if (scene)
        {
            // Here -1 stands for the scene itself, above its roots. The level variable holds the
            // candidates for the next segment: the roots in a scene, but the root's children in a
            // template, so a template path does not begin with the root's name.
            current = -1;
            level = bp.Roots;
        }
        else
        {
            current = bp.Roots[0];
            level = bp.Nodes[current].Children;
        }

        if (path is "." or "")
        {
            if (current < 0)
            {
                throw new TemplateFault(r.JsonPath, $"expected {Expected(r)}, found \"{path}\" (a scene path starts with a root's name)");
            }
        }
        else
        {
            foreach (var segment in path.Split('/'))
            {
                // Empty and "." segments stay on the same level, so "./Body//Arm" leads to the
                // same object as "Body/Arm".
                if (segment.Length == 0 || segment == ".")
                {
                    continue;
                }

                var next = -1;
                // Counting starts at zero: "#1" is the second child, and "#7" among three children
                // gives -1 and the fault below. NumberStyles.None takes digits only, so "#-1" is
                // not an index and is compared as a name.
                if (segment[0] == '#' && int.TryParse(segment.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var idx))
                {
                    next = idx < level.Count ? level[idx] : -1;
                }
                else
                {
                    foreach (var child in level)
                    {
                        // The first match in file order wins. TemplateWriter relies on this when
                        // it writes a bare name for the first of several equally named siblings.
                        if (bp.Nodes[child].Name == segment)
                        {
                            next = child;
                            break;
                        }
                    }
                }

                if (next < 0)
                {
                    throw new TemplateFault(r.JsonPath, $"expected {Expected(r)}, found \"{path}\" which names no object (no '{segment}')");
                }

                current = next;
                level = bp.Nodes[current].Children;
            }
        }

        // The node itself carries position, rotation and scale, so a reference to the object or
        // its Transform needs no matching entry in the component list.
        if (r.Target != typeof(SceneObject) && r.Target != typeof(Transform))
        {
            var found = false;
            foreach (var c in bp.Nodes[current].Components)
            {
                // A component of a derived type satisfies a reference declared with its base type
                // or an interface.
                if (r.Target.IsAssignableFrom(c.Type.Type))
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                throw new TemplateFault(r.JsonPath, $"expected {Expected(r)}, found \"{path}\" which has no {r.Target.Name}");
            }
        }

        return current;
    }

    private static string Expected(ReferenceValue r) =>
        r.Target == typeof(SceneObject) ? "a path to an object in this tree" : $"a path to an object with a {r.Target.Name}";

    /// <summary>
    /// Picks the text by exception type, so every failed read yields one error entry that starts
    /// with the kind and the source name.
    /// </summary>
    private static void Report(string kind, string sourceName, Exception ex)
    {
        var text = ex switch
        {
            TemplateFault f => $"{kind} '{sourceName}': {f.JsonPath}: {f.Message}.",
            JsonException j => $"{kind} '{sourceName}': {j.Path ?? "$"} (line {(j.LineNumber ?? 0) + 1}, byte {(j.BytePositionInLine ?? 0) + 1}): expected valid JSON: {FirstSentence(j.Message)}",
            System.Reflection.TargetInvocationException t => $"{kind} '{sourceName}': a field could not be set: {t.InnerException?.Message ?? t.Message}",
            _ => $"{kind} '{sourceName}': could not be read ({ex.GetType().Name}: {ex.Message})",
        };
        EngineLog.LogError(text);
    }

    private static string FirstSentence(string message)
    {
        // Report prints the path itself, so the text from " Path:" on is dropped: "Bad value.
        // Path: $.a" becomes "Bad value." A message without that marker stays whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

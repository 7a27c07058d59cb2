/*
 * Turns values into JSON and back, and copies live ones, with one codec per type chosen and cached
 * by For. The ValueKind picked in Create steers three parallel switches, Read, Write and Clone, so
 * a new kind needs a case in each of them, plus one in Expected. Collections hand their items to
 * the Element codec, and plain objects go member by member through SerializedType, whose members
 * carry codecs of their own, so the three walks recurse. Read builds BlueprintValue nodes rather
 * than live objects and reports bad input as a TemplateFault with its JSON path. Write and Clone
 * track nesting in the Depth of their context and stop at MaxDepth.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Reads, writes and deep-copies the values of one saved type. Vectors, colours and rectangles are JSON
/// arrays, rotations are Euler degrees, enums are names, references into the same tree are paths from
/// its root and assets are project paths.
/// </summary>
internal sealed class ValueCodec
{
    /// <summary>
    /// Null is cached as well, as the answer for a type that is not saved, so the checks in Create
    /// are not repeated for it.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ValueCodec?> _cache = new();

    // Plain values that come from an asset file (a ".mat" material) and are shared, not copied.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Asset> _shared = new();
    /// <summary>
    /// Plain types that may be given in JSON either as an object or as the path of an asset file,
    /// mapped to the asset type to load. Read must also know how to take the value out of that
    /// asset.
    /// </summary>
    private static readonly Dictionary<Type, Type> _assetForms = new()
    {
        [typeof(Rendering.Material)] = typeof(MaterialAsset),
    };
    /// <summary>
    /// Resolved on first use of Plain, not in the constructor, so a class with a member of its own
    /// type can get its codec without its member list being built first.
    /// </summary>
    private SerializedType? _plain;

    private ValueCodec(Type type, ValueKind kind, Type? elementType = null)
    {
        Type = type;
        Kind = kind;
        ElementType = elementType;
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>
    /// Set for Array and List only, and null for the other kinds. Clone needs it to create an array
    /// of the right item type.
    /// </summary>
    public Type? ElementType { get; }

    /// <summary>
    /// Assigned by WithElement after construction. A collection codec whose items have no codec is
    /// dropped there, so the Array and List cases can rely on this being non-null.
    /// </summary>
    public ValueCodec? Element { get; private set; }

    public SerializedType Plain => _plain ??= SerializedType.For(Type);

    /// <summary>The codec of <paramref name="type"/>, or null when values of it are not saved.</summary>
    public static ValueCodec? For(Type type)
    {
        // A hit may hold null, so the result of TryGetValue decides here, not the codec.
        if (_cache.TryGetValue(type, out var codec))
        {
            return codec;
        }

        codec = Create(type);
        // When two threads create a codec for the same type at once, the first one stored wins and
        // both callers get that instance.
        return _cache.GetOrAdd(type, codec);
    }

    /// <summary>
    /// Tests run from exact types to broader ones, and the first match wins. The plain-type test
    /// comes last, so it sees only what no special form has claimed; a type it refuses gives null
    /// and is not saved.
    /// </summary>
    private static ValueCodec? Create(Type type)
    {
        if (type == typeof(bool))
        {
            return new ValueCodec(type, ValueKind.Boolean);
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte)
            || type == typeof(uint) || type == typeof(ushort) || type == typeof(ulong))
        {
            return new ValueCodec(type, ValueKind.Integer);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return new ValueCodec(type, ValueKind.Float);
        }

        if (type == typeof(string))
        {
            return new ValueCodec(type, ValueKind.String);
        }

        if (type.IsEnum)
        {
            return new ValueCodec(type, ValueKind.Enum);
        }

        if (type == typeof(Vector2))
        {
            return new ValueCodec(type, ValueKind.Vector2);
        }

        if (type == typeof(Vector3))
        {
            return new ValueCodec(type, ValueKind.Vector3);
        }

        if (type == typeof(Vector4))
        {
            return new ValueCodec(type, ValueKind.Vector4);
        }

        if (type == typeof(Quaternion))
        {
            return new ValueCodec(type, ValueKind.Quaternion);
        }

        if (type == typeof(Color))
        {
            return new ValueCodec(type, ValueKind.Color);
        }

        if (type == typeof(Rect))
        {
            return new ValueCodec(type, ValueKind.Rect);
        }

        if (type == typeof(SceneObject))
        {
            return new ValueCodec(type, ValueKind.ObjectReference);
        }

        // Covers Component itself and every type derived from it, so a member holding a component
        // is saved as a reference and not as a nested object.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return new ValueCodec(type, ValueKind.ComponentReference);
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            return new ValueCodec(type, ValueKind.AssetReference);
        }

        // Only one-dimensional arrays count as collections; an int[,] goes on to the plain-type
        // test at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return WithElement(type, ValueKind.Array, type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return WithElement(type, ValueKind.List, type.GetGenericArguments()[0]);
        }

        return SerializedType.IsPlainType(type) ? new ValueCodec(type, ValueKind.Plain) : null;
    }

    /// <summary>
    /// Gives a collection codec only if its items can be saved too. For List&lt;int&gt; the Element
    /// is the Integer codec; for a list of an unsaved type For returns null, and so does this.
    /// </summary>
    private static ValueCodec? WithElement(Type type, ValueKind kind, Type elementType)
    {
        // Nested collections are not saved (as in most engines' serialisers).
        if (elementType.IsArray || (elementType.IsGenericType && elementType.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return null;
        }

        var codec = new ValueCodec(type, kind, elementType);
        codec.Element = For(elementType);
        return codec.Element == null ? null : codec;
    }

    /// <summary>Marks <paramref name="value"/> as the shared content of <paramref name="asset"/>.</summary>
    internal static void RememberShared(object value, Asset asset) => _shared.AddOrUpdate(value, asset);

    /// <summary>
    /// Looks the value up by object identity, not equality, so a copy with the same contents is not
    /// shared. The entry counts only while its asset converts to true.
    /// </summary>
    private static bool IsShared(object? value, out Asset? asset)
    {
        asset = null;
        return value != null && _shared.TryGetValue(value, out asset) && asset;
    }

    /// <summary>
    /// Valid only on a List codec, since it calls the constructor of Type with a capacity. The
    /// items are added as they are, not cloned.
    /// </summary>
    public object ListFromArray(Array array)
    {
        var list = (IList)Activator.CreateInstance(Type, array.Length)!;
        foreach (var item in array)
        {
            list.Add(item);
        }

        return list;
    }

    /// <summary>Human-readable expected form, for fault messages.</summary>
    public string Expected => Kind switch
    {
        ValueKind.Boolean => "true or false",
        ValueKind.Integer => $"an integer ({Type.Name})",
        ValueKind.Float => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"a {Type.Name} name ({string.Join(", ", Enum.GetNames(Type))})",
        ValueKind.Vector2 => "an array of 2 numbers",
        ValueKind.Vector3 => "an array of 3 numbers",
        ValueKind.Vector4 => "an array of 4 numbers",
        ValueKind.Quaternion => "an array of 3 numbers (Euler degrees)",
        ValueKind.Color => "an array of 3 or 4 numbers or a \"#RRGGBB[AA]\" string",
        ValueKind.Rect => "an array of 4 numbers (x, y, width, height)",
        ValueKind.Array or ValueKind.List => $"an array of {Element!.Expected}",
        ValueKind.Plain => _assetForms.TryGetValue(Type, out var form) ? $"an object ({Type.Name}) or the project path of a {form.Name}" : $"an object ({Type.Name})",
        ValueKind.ObjectReference => "a path in this tree or null",
        ValueKind.ComponentReference => $"a path in this tree to an object with a {Type.Name}, or null",
        ValueKind.AssetReference => $"a project path of a {Type.Name}, or null",
        _ => Type.Name,
    };

    // ---- reading ----

    public BlueprintValue Read(JsonElement e, JsonPath path, ReadContext ctx)
    {
        // Containers and references need the context and get node types of their own; the
        // remaining kinds are single values and go through ReadScalar into a LeafValue.
        switch (Kind)
        {
            case ValueKind.Array:
            case ValueKind.List:
            {
                // Null reads as an empty collection, so it never leads to a null array or list.
                // Write does the reverse for a null collection and writes [].
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return new ArrayValue(this, Array.Empty<BlueprintValue>());
                }

                // Checked before GetArrayLength, which throws an exception without a JSON path
                // when the element is not an array.
                Expect(e, JsonValueKind.Array, path);
                var items = new BlueprintValue[e.GetArrayLength()];
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    items[i] = Element!.Read(item, path.Item(i), ctx);
                    i++;
                }

                return new ArrayValue(this, items);
            }

            case ValueKind.Plain:
            {
                // Null is accepted only for classes. For a struct it falls through to Expect below
                // and becomes a fault, as a struct has no null value.
                if (e.ValueKind == JsonValueKind.Null && !Type.IsValueType)
                {
                    return LeafValue.Null;
                }

                // A string is accepted only for types listed in _assetForms; for other plain types
                // it reaches Expect and faults.
                if (e.ValueKind == JsonValueKind.String && _assetForms.TryGetValue(Type, out var assetType))
                {
                    // A path to the value's asset file: every user shares the one value.
                    var shared = ReadAsset(e.GetString()!, assetType, path, ctx);
                    // Only a MaterialAsset is unwrapped here, and another asset type would give
                    // null. A new entry in _assetForms therefore needs its own case on this line.
                    return new LeafValue(shared is MaterialAsset m ? m.Material : null);
                }

                Expect(e, JsonValueKind.Object, path);
                return new PlainValue(Plain, ReadMembers(Plain, e, path, ctx, null));
            }

            case ValueKind.ObjectReference:
            case ValueKind.ComponentReference:
            {
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return LeafValue.Null;
                }

                Expect(e, JsonValueKind.String, path);
                // The target is not looked up while reading. The node keeps the wanted type, the
                // path text and its place in the JSON, and is listed in ctx.References as well as
                // returned, so that list and the value tree hold the same object.
                var r = new ReferenceValue(Type, e.GetString()!, path);
                ctx.References.Add(r);
                return r;
            }

            case ValueKind.AssetReference:
            {
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return LeafValue.Null;
                }

                Expect(e, JsonValueKind.String, path);
                return new LeafValue(ReadAsset(e.GetString()!, Type, path, ctx));
            }

            default:
                return new LeafValue(ReadScalar(e, path));
        }
    }

    /// <summary>
    /// Returns a loaded asset or throws, never null. Type may differ from assetType: a Material
    /// codec asks for a MaterialAsset, and the fault text still comes from Expected of this codec.
    /// </summary>
    private Asset ReadAsset(string assetPath, Type assetType, JsonPath path, ReadContext ctx)
    {
        if (ctx.Loader == null)
        {
            throw new TemplateFault(path, $"asset '{assetPath}' cannot be loaded: no asset loader is running");
        }

        var handle = ctx.Loader.LoadQuiet(assetPath, assetType, out var error);
        if (handle.Asset == null)
        {
            throw new TemplateFault(path, $"expected {Expected}: {error}");
        }

        // Added only once the load has succeeded, so a failed path leaves no dependency behind.
        ctx.Dependencies.Add(handle);
        return handle.Asset;
    }

    /// <summary>Reads the members of a plain object, component or data record; unknown keys are faults.</summary>
    public static MemberValue[] ReadMembers(SerializedType type, JsonElement obj, JsonPath path, ReadContext ctx, Func<string, bool>? reserved)
    {
        // Holds only the members present in the JSON, in file order. An absent member gets no
        // entry, and a key written twice gets two.
        var list = new List<MemberValue>();
        foreach (var prop in obj.EnumerateObject())
        {
            // Reserved keys belong to the caller and are skipped before the lookup, or they would
            // be reported as unknown fields. Nested plain objects are read with null, so nothing
            // is reserved inside them.
            if (reserved != null && reserved(prop.Name))
            {
                continue;
            }

            var member = type.Find(prop.Name);
            var memberPath = path.Child(prop.Name);
            if (member == null)
            {
                var known = type.Members.Count == 0 ? "none" : string.Join(", ", type.Members.Select(m => m.Name));
                throw new TemplateFault(memberPath, $"unknown field '{prop.Name}' of {type.Type.Name} (saved fields: {known})");
            }

            list.Add(new MemberValue(member, member.Codec.Read(prop.Value, memberPath, ctx)));
        }

        return list.ToArray();
    }

    /// <summary>
    /// Returns the boxed value in the exact type of the member, because a boxed double cannot be
    /// unboxed as a float, nor a long as an int.
    /// </summary>
    private object? ReadScalar(JsonElement e, JsonPath path)
    {
        switch (Kind)
        {
            case ValueKind.Boolean:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    return e.GetBoolean();
                }

                throw Mismatch(e, path);

            case ValueKind.Integer:
                return ReadInteger(e, path);

            case ValueKind.Float:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // The cast to object keeps the float boxed as a float. Without it both
                    // branches would take the common type double, and a float member would get a
                    // boxed double.
                    return Type == typeof(float) ? (object)e.GetSingle() : e.GetDouble();
                }

                throw Mismatch(e, path);

            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String)
                {
                    return e.GetString();
                }

                // Null is a valid string value and stays distinct from the empty string; Write
                // keeps the two apart as well.
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }

                throw Mismatch(e, path);

            case ValueKind.Enum:
                // Names are case-sensitive. TryParse also accepts number text such as "3" or "-1",
                // so a leading digit or minus sign is refused here. An empty string already fails
                // in TryParse, so the first character exists when it is tested.
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(Type, e.GetString(), false, out var named)
                    && !char.IsDigit(e.GetString()![0]) && e.GetString()![0] != '-')
                {
                    return named;
                }

                // Accepts a number even when no name matches it, because Write saves unnamed
                // values and flag combinations that way.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var raw))
                {
                    return Enum.ToObject(Type, raw);
                }

                throw Mismatch(e, path);

            case ValueKind.Vector2:
            {
                var f = Floats(e, path, 2, 2);
                return new Vector2(f[0], f[1]);
            }

            case ValueKind.Vector3:
            {
                var f = Floats(e, path, 3, 3);
                return new Vector3(f[0], f[1], f[2]);
            }

            case ValueKind.Vector4:
            {
                var f = Floats(e, path, 4, 4);
                return new Vector4(f[0], f[1], f[2], f[3]);
            }

            case ValueKind.Quaternion:
            {
                // Three angles, not the four quaternion components. Write converts back with
                // ToEuler, so both sides must keep the same angle order and unit.
                var f = Floats(e, path, 3, 3);
                return Mathematics.Rotation.Euler(f[0], f[1], f[2]);
            }

            case ValueKind.Color:
            {
                if (e.ValueKind == JsonValueKind.String)
                {
                    if (Color.TryParseHex(e.GetString(), out var c))
                    {
                        return c;
                    }

                    throw Mismatch(e, path);
                }

                // Alpha is optional: [1, 0, 0] gives an opaque red with alpha 1, while [1, 0, 0,
                // 0.5] keeps its 0.5.
                var f = Floats(e, path, 3, 4);
                return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
            }

            case ValueKind.Rect:
            {
                var f = Floats(e, path, 4, 4);
                return new Rect(f[0], f[1], f[2], f[3]);
            }

            default:
                throw Mismatch(e, path);
        }
    }

    private object ReadInteger(JsonElement e, JsonPath path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Tried first for ulong, since values above long.MaxValue, such as
            // 18446744073709551615, do not fit the signed path below. A negative number fails
            // here, goes on as a long and ends as an out-of-range fault.
            if (Type == typeof(ulong) && e.TryGetUInt64(out var u))
            {
                return u;
            }

            // Goes through long and narrows to the member's type. For a byte member, 200 becomes
            // (byte)200 and 300 overflows into the range fault. A fraction such as 2.5 is not read
            // as a long and ends in the mismatch below.
            if (e.TryGetInt64(out var v))
            {
                try
                {
                    return Convert.ChangeType(v, Type, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw new TemplateFault(path, $"expected {Expected}, found {v} which is out of range");
                }
            }
        }

        throw Mismatch(e, path);
    }

    /// <summary>
    /// Reads between min and max numbers and returns exactly as many as were written, so a caller
    /// with an optional entry must check the length.
    /// </summary>
    private float[] Floats(JsonElement e, JsonPath path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(e, path);
        }

        var n = e.GetArrayLength();
        if (n < min || n > max)
        {
            throw new TemplateFault(path, $"expected {Expected}, found an array of {n}");
        }

        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                // Points at the item, not the whole array, so the message names the entry to
                // correct.
                throw new TemplateFault(path.Item(i), $"expected a number, found {Describe(item)}");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    private void Expect(JsonElement e, JsonValueKind kind, JsonPath path)
    {
        if (e.ValueKind != kind)
        {
            throw Mismatch(e, path);
        }
    }

    /// <summary>
    /// Only builds the fault; callers throw it themselves, which lets the compiler see that their
    /// branch ends there.
    /// </summary>
    private TemplateFault Mismatch(JsonElement e, JsonPath path) => new(path, $"expected {Expected}, found {Describe(e)}");

    /// <summary>
    /// Quotes strings and numbers but names arrays and objects only by kind, which keeps a fault
    /// message short however large the value is.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the string \"" + Shorten(e.GetString()!) + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps up to 40 characters; a longer text is cut to its first 40 plus the ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // ---- writing ----

    public void Write(Utf8JsonWriter w, object? value, WriteContext ctx)
    {
        switch (Kind)
        {
            case ValueKind.Boolean:
                w.WriteBooleanValue((bool)value!);
                break;
            case ValueKind.Integer:
                // A ulong is written directly because Convert.ToInt64 throws for values above
                // long.MaxValue. The other integer types all fit in a long.
                if (value is ulong ul)
                {
                    w.WriteNumberValue(ul);
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }

                break;
            case ValueKind.Float:
                if (value is float f)
                {
                    WriteFloat(w, f);
                }
                else
                {
                    var d = (double)value!;
                    // JSON has no form for NaN or infinity and the writer throws on them, so 0 is
                    // written and the rest of the output survives.
                    if (double.IsFinite(d))
                    {
                        w.WriteNumberValue(d);
                    }
                    else
                    {
                        w.WriteNumberValue(0);
                    }
                }

                break;
            case ValueKind.String:
                if (value is null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    w.WriteStringValue((string)value);
                }

                break;
            case ValueKind.Enum:
            {
                // Gives null when the value matches no single named constant; the number is then
                // written, which the Enum case of ReadScalar accepts.
                var name = Enum.GetName(Type, value!);
                if (name != null)
                {
                    w.WriteStringValue(name);
                }
                else
                {
                    // Flags combinations and unnamed values keep their number.
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }

                break;
            }

            case ValueKind.Vector2:
            {
                var v = (Vector2)value!;
                WriteFloats(w, v.X, v.Y);
                break;
            }

            case ValueKind.Vector3:
            {
                var v = (Vector3)value!;
                WriteFloats(w, v.X, v.Y, v.Z);
                break;
            }

            case ValueKind.Vector4:
            {
                var v = (Vector4)value!;
                WriteFloats(w, v.X, v.Y, v.Z, v.W);
                break;
            }

            case ValueKind.Quaternion:
            {
                var e = Mathematics.Rotation.ToEuler((Quaternion)value!);
                WriteFloats(w, e.X, e.Y, e.Z);
                break;
            }

            case ValueKind.Color:
            {
                var c = (Color)value!;
                // Writes four numbers whatever form the colour was read from, so a hex string
                // comes back as an array.
                WriteFloats(w, c.R, c.G, c.B, c.A);
                break;
            }

            case ValueKind.Rect:
            {
                var r = (Rect)value!;
                WriteFloats(w, r.X, r.Y, r.Width, r.Height);
                break;
            }

            case ValueKind.Array:
            case ValueKind.List:
                // A null collection and one nested too deep both become [], which still reads as a
                // valid collection.
                if (value is not IEnumerable items || ctx.Depth > MaxDepth)
                {
                    w.WriteStartArray();
                    w.WriteEndArray();
                    break;
                }

                ctx.Depth++;
                w.WriteStartArray();
                foreach (var item in items)
                {
                    Element!.Write(w, item, ctx);
                }

                w.WriteEndArray();
                ctx.Depth--;
                break;
            case ValueKind.Plain:
                // An object that contains itself would otherwise recurse without end; here the
                // chain is cut with null once Depth passes MaxDepth.
                if (value is null || ctx.Depth > MaxDepth)
                {
                    w.WriteNullValue();
                    break;
                }

                // Content shared from an asset file is saved as that file's path, matching the
                // string form in Read. If the asset has no project path, the contents are written
                // inline as an ordinary object.
                if (IsShared(value, out var sharedAsset) && sharedAsset!.ProjectPath.Length > 0)
                {
                    w.WriteStringValue(sharedAsset.ProjectPath);
                    break;
                }

                ctx.Depth++;
                w.WriteStartObject();
                WriteMembers(w, Plain, value, ctx);
                w.WriteEndObject();
                ctx.Depth--;
                break;
            case ValueKind.ObjectReference:
            case ValueKind.ComponentReference:
            {
                // A component is saved as the path of the object it is attached to; its type is
                // not written, since the member's type supplies it on reading. A detached
                // component counts as no target.
                var target = value switch
                {
                    SceneObject o when o => o,
                    Component c when c && c.IsAttached => c.SceneObject,
                    _ => null,
                };
                if (target != null && ctx.Paths.TryGetValue(target, out var path))
                {
                    w.WriteStringValue(path);
                }
                else
                {
                    // Outside the written tree: nothing a file could point at.
                    w.WriteNullValue();
                }

                break;
            }

            case ValueKind.AssetReference:
                // An asset without a project path has nothing a file could name, so it is written
                // as null, just like a missing one.
                if (value is Asset a && a && a.ProjectPath.Length > 0)
                {
                    w.WriteStringValue(a.ProjectPath);
                }
                else
                {
                    w.WriteNullValue();
                }

                break;
        }
    }

    public static void WriteMembers(Utf8JsonWriter w, SerializedType type, object target, WriteContext ctx)
    {
        foreach (var m in type.Members)
        {
            object? v;
            // Guards only the getter. Nothing has been written for this member yet, so skipping it
            // leaves valid JSON, which would not hold once its name was out.
            try
            {
                v = m.Get(target);
            }
            catch (Exception)
            {
                // A property that cannot be read right now is left out rather than failing the whole write.
                continue;
            }

            // A member at its declared default is left out, so adding one leaves older files as they were.
            if (m.HasDefault && Equals(v, m.DefaultValue))
            {
                // Compared with Equals on boxed values: numbers and structs match by value, while
                // arrays and lists match only if they are the same instance.
                continue;
            }

            w.WritePropertyName(m.Name);
            m.Codec.Write(w, v, ctx);
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        w.WriteNumberValue(float.IsFinite(f) ? f : 0f);
    }

    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            WriteFloat(w, v);
        }

        w.WriteEndArray();
    }

    // ---- cloning ----

    /// <summary>A deep copy of a live value; references into the cloned tree point at the copies.</summary>
    public object? Clone(object? value, CloneContext ctx)
    {
        switch (Kind)
        {
            case ValueKind.Array:
            {
                // Null comes back as null, and beyond MaxDepth the original array itself is
                // returned, so copy and source share whatever lies deeper.
                if (value is not Array source || ctx.Depth > MaxDepth)
                {
                    return value;
                }

                ctx.Depth++;
                var copy = Array.CreateInstance(ElementType!, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    copy.SetValue(Element!.Clone(source.GetValue(i), ctx), i);
                }

                ctx.Depth--;
                return copy;
            }

            case ValueKind.List:
            {
                if (value is not IList source || ctx.Depth > MaxDepth)
                {
                    return value;
                }

                ctx.Depth++;
                // Creates the same closed list type with room for all items, then adds the clones
                // in order, so indexes stay the same.
                var copy = (IList)Activator.CreateInstance(Type, source.Count)!;
                foreach (var item in source)
                {
                    copy.Add(Element!.Clone(item, ctx));
                }

                ctx.Depth--;
                return copy;
            }

            case ValueKind.Plain:
            {
                // Shared asset content is returned as it is; a copy would lose its entry in
                // _shared, and later writes would put it inline instead of as a path.
                if (value is null || ctx.Depth > MaxDepth || IsShared(value, out _))
                {
                    return value;
                }

                ctx.Depth++;
                var copy = Plain.Create();
                CopyMembers(Plain, value, copy, ctx);
                ctx.Depth--;
                return copy;
            }

            case ValueKind.ObjectReference:
            case ValueKind.ComponentReference:
                // The context decides what the copy points at, so a reference is never followed or
                // deep-copied here.
                return ctx.Remap(value);
            // Numbers, vectors and other structs are values, strings cannot change, and assets are
            // meant to be shared, so the same object can be returned.
            default:
                return value;
        }
    }

    /// <summary>
    /// Clones each readable member of source into target. Unlike WriteMembers it does not skip
    /// defaults, because the target's current value may differ from them.
    /// </summary>
    public static void CopyMembers(SerializedType type, object source, object target, CloneContext ctx)
    {
        foreach (var m in type.Members)
        {
            object? v;
            try
            {
                v = m.Get(source);
            }
            catch (Exception)
            {
                // The target keeps the value it already has for a member that cannot be read.
                continue;
            }

            m.Set(target, m.Codec.Clone(v, ctx));
        }
    }

    /// <summary>
    /// Limit for Write and Clone; Read does not use it. Depth starts at 0 and the test is "greater
    /// than", so containers at depths 0 to 16 are handled, 17 in all, and the next one is cut. A
    /// list of objects uses two levels, one for the list and one for the object.
    /// </summary>
    private const int MaxDepth = 16;
}

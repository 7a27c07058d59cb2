/*
 * Builds a second instance of a data asset through reflection, so writes to the copy's own fields
 * leave the source alone. Copy makes the object and hands it to CopyMembers, which passes each
 * saved member through Value. Value decides whether to share or duplicate it, and calls
 * CopyMembers again for nested structs and records. Only the depth is carried along, with no table
 * of visited objects, so an object reached by two paths becomes two copies.
 */
using System.Collections;
using System.Reflection;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Serialization;

namespace MirnBasic.Common;

/// <summary>
/// Deep copy of a data asset's saved members (public fields, settable properties, [SerializeField]
/// fields): nested records, arrays and lists are copied; assets and scene objects it refers to are shared.
/// </summary>
internal static class DataAssetCopy
{
    private const int MaxDepth = 64;

    public static DataAsset Copy(DataAsset source)
    {
        // The run-time type keeps subclass members; members that are not copied hold whatever this
        // constructor gives them.
        var copy = (DataAsset)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
        // Set by hand because CopyMembers stops below DataAsset and the engine base classes.
        copy.Name = source.Name;
        CopyMembers(source, copy, source.GetType(), 0);
        return copy;
    }

    private static void CopyMembers(object from, object to, Type type, int depth)
    {
        // Reflection on a derived type omits private fields of its bases, so each level is visited
        // with DeclaredOnly.
        for (var t = type; t != null && t != typeof(DataAsset) && t != typeof(Asset) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Backing fields of auto-properties have names like "<Speed>k__BackingField"; the
                // property loop below handles those values.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(DoNotSerializeAttribute)) || f.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    f.SetValue(to, Value(f.GetValue(from), depth));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && !p.IsDefined(typeof(DoNotSerializeAttribute)))
                {
                    p.SetValue(to, Value(p.GetValue(from), depth));
                }
            }
        }
    }

    private static object? Value(object? v, int depth)
    {
        // Ends reference cycles: a member of the asset has depth 0 and each nesting adds 1, so
        // depth 64 is still copied and a value at 65 stays shared with the source.
        if (v == null || depth > MaxDepth)
        {
            return v;
        }

        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string or decimal or EngineObject || typeof(Delegate).IsAssignableFrom(type))
        {
            return v;
        }

        if (v is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(Value(array.GetValue(i), depth + 1), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && v is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(Value(item, depth + 1));
            }

            return copy;
        }

        var ns = type.Namespace ?? string.Empty;
        // The dot keeps a namespace such as "SystemsData" from matching.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))
        {
            // Vectors, quaternions and other framework values are copied by value; other framework
            // objects are not saved members anyway.
            return v;
        }

        if (type.IsValueType)
        {
            // The boxed struct read from the source is already a copy; its reference members are copied in place.
            CopyMembers(v, v, type, depth + 1);
            return v;
        }

        // Without a parameterless constructor no new object can be made, so the copy shares this
        // one with the source.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            return v;
        }

        var record = Activator.CreateInstance(type, nonPublic: true)!;
        CopyMembers(v, record, type, depth + 1);
        return record;
    }
}

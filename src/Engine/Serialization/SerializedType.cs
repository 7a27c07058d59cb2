/*
 * Decides by reflection which members of a type are saved and hands out one cached description per
 * type. For runs the constructor and then BuildMembers, and puts the result in the shared cache
 * only after both, so other threads see it complete. BuildMembers walks the inheritance chain,
 * asks ValueCodec for a codec per member, and fills an ordered array and a name map. Find looks
 * names up in these, and Create uses the factory picked in the constructor.
 */
using System.Reflection;
using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>
/// The saved members of a component, data asset or plain class/struct, found once per type: public
/// fields, public settable properties and fields marked [SerializeField], base class members first.
/// Members that belong to the engine's own base classes are not saved this way.
/// </summary>
internal sealed class SerializedType
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, SerializedType> _cache = new();
    private readonly Dictionary<string, SerializedMember> _byName;
    private readonly Func<object> _create;
    private SerializedMember[] _members = Array.Empty<SerializedMember>();

    private SerializedType(Type type)
    {
        Type = type;
        _byName = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        _create = MakeFactory(type);
    }

    public Type Type { get; }

    public IReadOnlyList<SerializedMember> Members => _members;

    public bool IsBehaviour => typeof(Behaviour).IsAssignableFrom(Type);

    /// <summary>The description of <paramref name="type"/>; the caller has checked that it can be made.</summary>
    public static SerializedType For(Type type)
    {
        if (_cache.TryGetValue(type, out var info))
        {
            return info;
        }

        info = new SerializedType(type);
        info.BuildMembers();
        // Two threads may both build a description of the same type; GetOrAdd keeps the one stored
        // first and returns it to both.
        return _cache.GetOrAdd(type, info);
    }

    public object Create() => _create();

    public SerializedMember? Find(string name)
    {
        if (_byName.TryGetValue(name, out var m))
        {
            return m;
        }

        // An exact match has already won, so "speed" reaches "Speed" only when no member is named
        // "speed". Among several loose matches the first in member order is taken.
        foreach (var member in _members)
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return member;
            }
        }

        return null;
    }

    /// <summary>True for classes and structs that can be written as a JSON object of their members.</summary>
    public static bool IsPlainType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract
            || type.IsArray || type.IsGenericTypeDefinition || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)
            || type == typeof(string) || type == typeof(object) || type == typeof(decimal))
        {
            return false;
        }

        var ns = type.Namespace ?? string.Empty;
        // The dot in "System." matters: a namespace such as "Systems.Ui" is not taken for a
        // platform one.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
        {
            return false;
        }

        // A struct can be made without a declared constructor, while a class needs a parameterless
        // one, public or not, as Create calls it.
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    private void BuildMembers()
    {
        var chain = new List<Type>();
        // Stopping at the first engine base keeps its members out. For C : B : Behaviour the walk
        // gives C, B, and the reversal below makes it B, C.
        for (var t = Type; t != null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var list = new List<SerializedMember>();
        // DeclaredOnly makes each level return just its own members. Private base fields are found
        // that way, as reflection on the derived type would not list them, and inherited members
        // are not met twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                // Backing fields of auto-properties carry CompilerGenerated and stop here, even
                // when marked with SerializeField; such a value is saved through its property.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(DoNotSerializeAttribute))
                    || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true))
                {
                    continue;
                }

                // No codec for the type means the member is left out without a message.
                var codec = ValueCodec.For(f.FieldType);
                if (codec != null)
                {
                    Add(list, new SerializedMember(f, codec));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                // An init accessor counts as a public setter here, so init-only properties are
                // saved too.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }
                    || p.IsDefined(typeof(DoNotSerializeAttribute)))
                {
                    continue;
                }

                var codec = ValueCodec.For(p.PropertyType);
                if (codec != null)
                {
                    Add(list, new SerializedMember(p, codec));
                }
            }
        }

        _members = list.ToArray();
    }

    private void Add(List<SerializedMember> list, SerializedMember member)
    {
        // A member hidden by a derived one ('new') keeps the derived one.
        if (_byName.TryGetValue(member.Name, out var old))
        {
            // The replacement goes to the end: base members A, B and a derived A give the order B,
            // A.
            list.Remove(old);
        }

        _byName[member.Name] = member;
        list.Add(member);
    }

    /// <summary>Engine base classes whose state is saved by the node (name, transform) or not at all.</summary>
    private static bool IsEngineBase(Type t) =>
        t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform)
        || t == typeof(Asset) || t == typeof(DataAsset);

    private static Func<object> MakeFactory(Type type)
    {
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            // The throw waits until Create is called, so a type without such a constructor can
            // still be described and its values written.
            return () => throw new InvalidOperationException($"'{type.Name}' has no parameterless constructor.");
        }

        return () => Activator.CreateInstance(type, nonPublic: true)!;
    }
}

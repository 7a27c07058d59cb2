/*
 * Puts a field or a property behind one name, codec and pair of accessors, so that code walking a
 * type's saved members need not care which kind it holds. Each constructor fills one of the two
 * reflection handles, and Get and Set branch on whether the field handle is null.
 */
using System.ComponentModel;
using System.Reflection;

namespace Tavo.Engine.Serialization;

/// <summary>One saved field or property of a component, data asset or plain type.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field, ValueCodec codec)
    {
        _field = field;
        Name = field.Name;
        Codec = codec;
        (HasDefault, DefaultValue) = DefaultOf(field);
    }

    public SerializedMember(PropertyInfo property, ValueCodec codec)
    {
        _property = property;
        Name = property.Name;
        Codec = codec;
        (HasDefault, DefaultValue) = DefaultOf(property);
    }

    public string Name { get; }

    public ValueCodec Codec { get; }

    public Type ValueType => Codec.Type;

    /// <summary>Whether the member declares a default value (<see cref="DefaultValueAttribute"/>), which is not written.</summary>
    public bool HasDefault { get; }

    public object? DefaultValue { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// A struct target is changed inside the box passed in, so the caller must go on using that
    /// same box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>
    /// A declared default of null gives (true, null), which the flag keeps apart from no attribute
    /// at all, (false, null).
    /// </summary>
    private static (bool, object?) DefaultOf(MemberInfo member) =>
        member.GetCustomAttribute<DefaultValueAttribute>() is { } d ? (true, d.Value) : (false, null);
}

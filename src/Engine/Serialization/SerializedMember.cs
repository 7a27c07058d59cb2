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
    }

    public SerializedMember(PropertyInfo property, ValueCodec codec)
    {
        _property = property;
        Name = property.Name;
        Codec = codec;
    }

    public string Name { get; }

    public ValueCodec Codec { get; }

    public Type ValueType => Codec.Type;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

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
}

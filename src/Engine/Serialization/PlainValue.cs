namespace Tavo.Engine.Serialization;

/// <summary>A nested class or struct: a new object with its members set.</summary>
internal sealed class PlainValue : BlueprintValue
{
    private readonly SerializedType _type;
    private readonly MemberValue[] _members;

    public PlainValue(SerializedType type, MemberValue[] members)
    {
        _type = type;
        _members = members;
    }

    public override object? Materialize(InstanceBuild build)
    {
        var o = _type.Create();
        foreach (var m in _members)
        {
            m.Member.Set(o, m.Value.Materialize(build));
        }

        return o;
    }
}

namespace Tavo.Engine.Serialization;

/// <summary>One component of a blueprint node: its type, enabled flag and saved members.</summary>
internal sealed class ComponentBlueprint
{
    public ComponentBlueprint(SerializedType type, bool enabled, MemberValue[] members)
    {
        Type = type;
        Enabled = enabled;
        Members = members;
    }

    public SerializedType Type { get; }

    public bool Enabled { get; }

    public MemberValue[] Members { get; }
}

namespace Tavo.Engine.Serialization;

/// <summary>A saved member and its parsed value.</summary>
internal readonly record struct MemberValue(SerializedMember Member, BlueprintValue Value);

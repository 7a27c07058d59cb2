namespace Tavo.Engine.Serialization;

/// <summary>How a saved value is written as JSON.</summary>
internal enum ValueKind
{
    Boolean,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Array,
    List,
    Plain,
    ObjectReference,
    ComponentReference,
    AssetReference,
}

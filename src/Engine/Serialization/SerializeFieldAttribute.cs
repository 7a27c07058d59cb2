namespace Tavo.Engine.Serialization;

/// <summary>Saves a non-public field in templates, scenes and data assets.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}

namespace Tavo.Engine.Serialization;

/// <summary>Keeps a public field or property out of templates, scenes and data assets.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class DoNotSerializeAttribute : Attribute
{
}

namespace Tavo.Engine.Serialization;

/// <summary>A parsed field value, turned into a fresh object for each instance.</summary>
internal abstract class BlueprintValue
{
    public abstract object? Materialize(InstanceBuild build);
}

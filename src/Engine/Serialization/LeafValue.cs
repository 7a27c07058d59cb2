namespace Tavo.Engine.Serialization;

/// <summary>An immutable value (number, string, vector, enum, asset) shared by every instance.</summary>
internal sealed class LeafValue : BlueprintValue
{
    public static readonly LeafValue Null = new(null);

    public LeafValue(object? value) => Value = value;

    public object? Value { get; }

    public override object? Materialize(InstanceBuild build) => Value;
}

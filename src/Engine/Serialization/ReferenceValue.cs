namespace Tavo.Engine.Serialization;

/// <summary>A reference to an object or component of the same tree, by node index once resolved.</summary>
internal sealed class ReferenceValue : BlueprintValue
{
    public ReferenceValue(Type target, string path, JsonPath jsonPath)
    {
        Target = target;
        Path = path;
        JsonPath = jsonPath;
    }

    public Type Target { get; }

    public string Path { get; }

    public JsonPath JsonPath { get; }

    public int Node { get; set; } = -1;

    public override object? Materialize(InstanceBuild build) => build.Resolve(Node, Target);
}

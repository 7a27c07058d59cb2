namespace Tavo.Engine.Serialization;

/// <summary>A checked, parsed scene-object tree, flattened in pre-order (index 0 is the root).</summary>
internal sealed class TemplateBlueprint
{
    public TemplateBlueprint(NodeBlueprint[] nodes)
    {
        Nodes = nodes;
    }

    public NodeBlueprint[] Nodes { get; }

    public void ReleaseDependencies()
    {
    }
}

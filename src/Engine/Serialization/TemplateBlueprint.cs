namespace Tavo.Engine.Serialization;

/// <summary>A checked, parsed scene-object tree (or a scene's forest), flattened in pre-order.</summary>
internal sealed class TemplateBlueprint
{
    public TemplateBlueprint(NodeBlueprint[] nodes, int[] roots)
    {
        Nodes = nodes;
        Roots = roots;
    }

    public NodeBlueprint[] Nodes { get; }

    /// <summary>Indices of the nodes without a parent (one for a template).</summary>
    public int[] Roots { get; }
}

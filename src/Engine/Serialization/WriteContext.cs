namespace Tavo.Engine.Serialization;

/// <summary>Paths of the objects being written, so references inside the tree can be saved.</summary>
internal sealed class WriteContext
{
    public Dictionary<SceneObject, string> Paths { get; } = new();

    public int Depth { get; set; }
}

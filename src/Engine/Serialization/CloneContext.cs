namespace Tavo.Engine.Serialization;

/// <summary>Original → copy of the objects and components of a live tree being cloned.</summary>
internal sealed class CloneContext
{
    public Dictionary<EngineObject, EngineObject> Map { get; } = new(ReferenceEqualityComparer.Instance);

    public int Depth { get; set; }

    /// <summary>The copy of a reference into the cloned tree; references outside it stay as they are.</summary>
    public object? Remap(object? value) => value is EngineObject o && Map.TryGetValue(o, out var copy) ? copy : value;
}

using Tavo.Engine;

/// <summary>
/// Base of behaviours a <see cref="CompFactoryBase{T}"/> hands out: the factory writes the asset path
/// here on every spawn so the object can later recycle itself under the right key.
/// </summary>
#pragma warning disable CA1050 // Global namespace: base of namespace-less game behaviours, named unqualified like its factory.
public class ResCompBase : Behaviour
{
    /// <summary>Asset path of the template this object was spawned from; empty until the first spawn. Pass it back to <see cref="CompFactoryBase{T}.Recycle"/>.</summary>
    public string ResPath = string.Empty;
}

using Tavo.Engine;

/// <summary>
/// Base of behaviours a <see cref="CompFactoryBase{T}"/> hands out: the factory writes the asset path
/// here on every spawn so the object can later recycle itself under the right key.
/// </summary>
public class ResCompBase : Behaviour
{
    public string ResPath = string.Empty;
}

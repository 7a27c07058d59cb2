using Tavo.Engine.Assets;

/// <summary>
/// The effect factory of one level run. Disposing it lets the factory go (its idle effects are destroyed)
/// and drops the reference; a second dispose does nothing.
/// </summary>
public class FactoryMgr : IDisposable
{
    public CompFactoryBase<ParsystemRes>? ParsystemResFactory;

    public FactoryMgr(AssetLoader assets)
    {
        ParsystemResFactory = new CompFactoryBase<ParsystemRes>(assets);
    }

    ~FactoryMgr()
    {
        ParsystemResFactory = null;
    }

    /// <summary>Destroys the pooled and the spawned effects.</summary>
    public void ClearAll() => ParsystemResFactory?.ClearAll();

    public void Dispose()
    {
        ParsystemResFactory?.Dispose();
        ParsystemResFactory = null;
        GC.SuppressFinalize(this);
    }
}

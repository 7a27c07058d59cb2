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
        Dispose(false);
    }

    /// <summary>Destroys the pooled and the spawned effects.</summary>
    public void ClearAll() => ParsystemResFactory?.ClearAll();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Drops the factory; only an explicit dispose may touch its scene objects, which finalisation must not.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            ParsystemResFactory?.Dispose();
        }

        ParsystemResFactory = null;
    }
}

using Tavo.Engine.Assets;

/// <summary>The effect factory of one level run.</summary>
public class FactoryMgr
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
}

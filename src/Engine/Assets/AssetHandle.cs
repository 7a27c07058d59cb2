using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Assets;

/// <summary>
/// One request to the <see cref="AssetLoader"/>: finished flag, the asset (or null), the reason of a
/// failure, a completion listener and <see cref="Release"/>. Each successful handle keeps its asset
/// loaded until it is released (or the instance it is tied to is destroyed). Completion listeners run
/// on the main thread, in a later frame than the request.
/// </summary>
public class AssetHandle
{
    private readonly AssetLoader? _loader;
    private Action<AssetHandle>? _completed;
    private Asset? _asset;

    internal AssetHandle(AssetLoader? loader, string path, Type assetType)
    {
        _loader = loader;
        Path = path ?? string.Empty;
        AssetType = assetType;
    }

    /// <summary>The project path as asked for.</summary>
    public string Path { get; }

    /// <summary>The type the asset was asked for as.</summary>
    public Type AssetType { get; }

    public AssetStatus Status { get; private set; } = AssetStatus.Loading;

    /// <summary>True once the load finished, failed or the handle was released.</summary>
    public bool IsDone => Status != AssetStatus.Loading;

    /// <summary>The loaded asset; null while loading, after a failure and after release.</summary>
    public Asset? Asset => Status == AssetStatus.Succeeded ? _asset : null;

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs once when the load finishes (success or failure); added late, it runs in the next frame.</summary>
    public event Action<AssetHandle>? Completed
    {
        add
        {
            if (value == null || Status == AssetStatus.Released)
            {
                return;
            }

            if (IsDone)
            {
                if (_loader != null)
                {
                    _loader.QueueLateListener(this, value);
                }
                else
                {
                    Invoke(value);
                }

                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    /// <summary>Entry in the loader's cache that this handle counts towards.</summary>
    internal AssetLoader.Entry? Entry { get; set; }

    /// <summary>Gives the asset back; the loader unloads it when no handle holds it. Safe to call twice.</summary>
    public void Release()
    {
        if (Status == AssetStatus.Released)
        {
            return;
        }

        Status = AssetStatus.Released;
        _completed = null;
        _asset = null;
        var entry = Entry;
        Entry = null;
        if (entry != null)
        {
            _loader?.ReleaseEntry(entry);
        }
    }

    public override string ToString() => $"{Path} ({Status})";

    internal void Succeed(Asset asset)
    {
        _asset = asset;
        Status = AssetStatus.Succeeded;
    }

    internal void Fail(string error)
    {
        Error = error;
        Status = AssetStatus.Failed;
    }

    /// <summary>Runs and clears the listeners once the status is final.</summary>
    internal void RaiseCompleted()
    {
        var listeners = _completed;
        _completed = null;
        if (listeners == null)
        {
            return;
        }

        foreach (Action<AssetHandle> l in listeners.GetInvocationList())
        {
            if (Status == AssetStatus.Released)
            {
                return;
            }

            Invoke(l);
        }
    }

    internal void Invoke(Action<AssetHandle> listener)
    {
        try
        {
            listener(this);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }
}

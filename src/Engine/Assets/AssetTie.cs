using Tavo.Engine.Serialization;

namespace Tavo.Engine.Assets;

/// <summary>Hidden part of an instance that releases the handles tied to it when the instance is destroyed.</summary>
internal sealed class AssetTie : Component, INotCloned
{
    private readonly List<AssetHandle> _handles = new(1);

    public void Add(AssetHandle handle)
    {
        if (!_handles.Contains(handle))
        {
            _handles.Add(handle);
        }
    }

    internal override void OnDetached()
    {
        var handles = _handles.ToArray();
        _handles.Clear();
        foreach (var h in handles)
        {
            h.Release();
        }
    }
}

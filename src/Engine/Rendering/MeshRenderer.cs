namespace Tavo.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material.
/// <see cref="SharedMaterial"/> may be shared with other renderers; reading <see cref="Material"/> gives
/// this renderer its own copy first, so changing it never changes another renderer.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _shared;
    private bool _ownsMaterial;
    private MeshFilter? _filter;

    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _shared is null)
            {
                _shared = _shared is null ? new Material { Name = "Default" } : new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _ownsMaterial = true;
            }

            return _shared;
        }
    }

    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || !_filter.IsAlive)
            {
                _filter = IsAttached ? SceneObject.GetComponent<MeshFilter>() : null;
            }

            return _filter;
        }
    }

    public Mesh? Mesh => Filter?.Mesh;
}

using Tavo.Engine.Hosting;

namespace Tavo.Engine.Rendering;

/// <summary>
/// What there is to draw in the running engine, kept as lists in creation order for the desktop
/// renderer (headless, nobody reads them). Components add themselves when attached and leave when
/// destroyed; the lists hold inactive and disabled ones too, so check <c>IsVisible</c> when drawing.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Light> _lights = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<GradientBackdrop> _backdrops = new();

    public static RenderWorld? Current => EngineRuntime.Current?.GetSystem<RenderWorld>();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _sprites;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<BlobShadow> BlobShadows => _shadows;

    public IReadOnlyList<GradientBackdrop> Backdrops => _backdrops;

    /// <summary>The first visible light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            for (var i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].IsVisible)
                {
                    return _lights[i];
                }
            }

            return null;
        }
    }

    /// <summary>The first visible backdrop, or null.</summary>
    public GradientBackdrop? Backdrop
    {
        get
        {
            for (var i = 0; i < _backdrops.Count; i++)
            {
                if (_backdrops[i].IsVisible)
                {
                    return _backdrops[i];
                }
            }

            return null;
        }
    }

    internal static RenderWorld Require() => EngineRuntime.Require().GetOrAddSystem(static () => new RenderWorld());

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer m:
                _meshes.Add(m);
                break;
            case SpriteRenderer s:
                _sprites.Add(s);
                break;
            case Light l:
                _lights.Add(l);
                break;
            case BlobShadow b:
                _shadows.Add(b);
                break;
            case GradientBackdrop g:
                _backdrops.Add(g);
                break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer m:
                _meshes.Remove(m);
                break;
            case SpriteRenderer s:
                _sprites.Remove(s);
                break;
            case Light l:
                _lights.Remove(l);
                break;
            case BlobShadow b:
                _shadows.Remove(b);
                break;
            case GradientBackdrop g:
                _backdrops.Remove(g);
                break;
        }
    }

    public override void Shutdown()
    {
        _meshes.Clear();
        _sprites.Clear();
        _lights.Clear();
        _shadows.Clear();
        _backdrops.Clear();
    }
}

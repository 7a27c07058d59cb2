namespace Tavo.Engine.Desktop.Rendering;

/// <summary>The render items of one frame, refilled every frame without allocating once warm.</summary>
internal sealed class RenderQueue
{
    private RenderItem[] _items = new RenderItem[256];

    public RenderQueue(GpuMeshCache meshes, TextureCache textures)
    {
        Meshes = meshes;
        Textures = textures;
    }

    public GpuMeshCache Meshes { get; }

    public TextureCache Textures { get; }

    public SceneLighting Lighting;

    /// <summary>The backdrop behind the cameras that clear to a colour, or null.</summary>
    public Tavo.Engine.Rendering.GradientBackdrop? Backdrop;

    /// <summary>Emitters with particles to draw this frame.</summary>
    public List<Tavo.Engine.Particles.ParticleEmitter> Emitters { get; } = new();

    public int Count { get; private set; }

    public ref RenderItem this[int index] => ref _items[index];

    public void Clear()
    {
        Count = 0;
        Lighting = SceneLighting.Default;
        Backdrop = null;
        Emitters.Clear();
    }

    public void Add(in RenderItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }
}

namespace Tavo.Engine.Rendering;

/// <summary>Something the renderer draws for a scene object. Drawn while enabled and its object is active.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Higher draws later among renderers of the same kind (sprites, transparent meshes).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsVisible => Enabled && IsAlive && IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>The object's layer, which cameras filter on.</summary>
    public int Layer => SceneObject.Layer;

    internal override void OnAttached() => RenderWorld.Require().Add(this);

    internal override void OnDetached() => RenderWorld.Current?.Remove(this);
}

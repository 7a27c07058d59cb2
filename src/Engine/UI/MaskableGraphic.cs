namespace Tavo.Engine.UI;

/// <summary>A graphic that masks can clip; the base of images and texts.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether an enclosing mask clips it.</summary>
    public bool Maskable { get; set; } = true;
}

using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Tweening;

/// <summary>Something with a tint that colour and alpha tweens can drive (UI graphics, sprites, materials).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

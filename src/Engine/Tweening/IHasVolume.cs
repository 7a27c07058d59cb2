namespace Tavo.Engine.Tweening;

/// <summary>Something with a volume that fades can drive (audio sources).</summary>
public interface IHasVolume
{
    float Volume { get; set; }
}

namespace Tavo.Engine.Assets;

/// <summary>Container and codec of an <see cref="AudioClip"/>'s bytes.</summary>
public enum AudioFormat
{
    Wav,
    OggVorbis,
    OggOpus,
}

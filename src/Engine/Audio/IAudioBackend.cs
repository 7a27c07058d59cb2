using Tavo.Engine.Assets;

namespace Tavo.Engine.Audio;

/// <summary>
/// Where sounds go: the desktop's sound device, or nothing (headless). Voices are small positive ids;
/// 0 means nothing is playing. Called on the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: voices still start and end, but are silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/>; 0 when it cannot play at all.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Overall volume 0..1 applied on top of every voice (0 when muted).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame: ends finished voices, restarts looping ones.</summary>
    void Update(float unscaledDelta);

    void Shutdown();
}

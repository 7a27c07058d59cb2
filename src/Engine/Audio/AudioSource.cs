using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Audio;

/// <summary>
/// Plays a clip: once or looping, at a volume, muted or not; one-shots play over it. Everything stops
/// when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Voice, float Scale)> _oneShots = new(4);
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private int _voice;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0)
            {
                Backend.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Starts the clip whenever the source is enabled (on by default; sources made by code that plays them itself turn it off).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip or a one-shot is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice != 0 && Backend.IsPlaying(_voice))
            {
                return true;
            }

            foreach (var (v, _) in _oneShots)
            {
                if (Backend.IsPlaying(v))
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static IAudioBackend Backend => AudioSystem.Require().Backend;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays the clip from the start (a clip already playing restarts).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"AudioSource '{Name}': cannot play while disabled or inactive.");
            return;
        }

        StopVoice();
        if (Clip is null || !Clip.IsAlive)
        {
            return;
        }

        _voice = Backend.Play(Clip, EffectiveVolume, _loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip.IsAlive)
        {
            EngineLog.LogWarning($"AudioSource '{Name}': PlayOneShot was given no clip.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"AudioSource '{Name}': cannot play while disabled or inactive.");
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        PruneOneShots();
        var voice = Backend.Play(clip, EffectiveVolume * scale, false);
        if (voice != 0)
        {
            _oneShots.Add((voice, scale));
        }
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var (v, _) in _oneShots)
        {
            Backend.Stop(v);
        }

        _oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => StopIfRunning();

    protected override void OnDestroy() => StopIfRunning();

    private void StopIfRunning()
    {
        // The engine may be shutting down with the audio system already gone.
        if (AudioSystem.Current is not null)
        {
            Stop();
        }
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            Backend.Stop(_voice);
            _voice = 0;
        }
    }

    private void PruneOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Backend.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void ApplyVolume()
    {
        if (AudioSystem.Current is null)
        {
            return;
        }

        if (_voice != 0)
        {
            Backend.SetVolume(_voice, EffectiveVolume);
        }

        // One-shots keep their own scale relative to the source.
        foreach (var (v, scale) in _oneShots)
        {
            Backend.SetVolume(v, EffectiveVolume * scale);
        }
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Sounds through Raylib's audio device. Each clip is decoded once (WAV or OGG Vorbis from its bytes)
/// and every voice plays an alias of it, so one clip can sound several times at once. A voice started
/// looping is wrapped round inside the mixer (<see cref="MixerLoop"/>), never restarted from the frame
/// loop, so its loop point has no gap. Without a sound device it logs one line and falls back to
/// silent voices of the right length.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    private readonly NullAudioBackend _silent = new();
    private readonly HashSet<AudioClip> _refused = new();
    private readonly List<ClipSound> _loaded = new();
    private bool _open;
    private int _nextId;

    private RaylibAudioBackend(bool open) => _open = open;

    public bool IsAvailable => _open;

    /// <summary>Opens the sound device; without one the backend stays silent.</summary>
    public static RaylibAudioBackend Open()
    {
        RaylibLog.Quiet = true;
        try
        {
            SilenceAlsa();
            Raylib.InitAudioDevice();
        }
        finally
        {
            RaylibLog.Quiet = false;
        }

        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            EngineLog.LogWarning("Audio: no sound device; the game runs silent.");
        }

        return new RaylibAudioBackend(ready);
    }

    // The ALSA library prints its own complaints to stderr when there is no card; we say it in one line.
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: miniaudio finds no device and says nothing either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_open)
        {
            return Silent(_silent.Play(clip, volume, loop));
        }

        var sound = SoundOf(clip);
        if (sound is null)
        {
            return 0;
        }

        if (loop && sound.LoopSamples(clip) is { } samples && MixerLoop.Start(samples, volume) is { } mixed)
        {
            var loopId = ++_nextId;
            _voices.Add(new Voice { Id = loopId, Loop = true, Parent = sound, Mixed = mixed });
            return loopId;
        }

        var alias = Raylib.LoadSoundAlias(sound.Sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var id = ++_nextId;
        _voices.Add(new Voice { Id = id, Alias = alias, Loop = loop, Parent = sound });
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (IsSilent(voice))
        {
            return;
        }

        var i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }

        if (_voices[i].Mixed is { } mixed)
        {
            mixed.SetVolume(volume);
        }
        else
        {
            Raylib.SetSoundVolume(_voices[i].Alias, volume);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (IsSilent(voice))
        {
            _silent.SetLoop(SilentId(voice), loop);
            return;
        }

        var i = IndexOf(voice);
        if (i >= 0)
        {
            var v = _voices[i];
            v.Loop = loop;
            _voices[i] = v;
            if (v.Mixed is { } mixed)
            {
                mixed.Loop = loop;
            }
        }
    }

    public void Stop(int voice)
    {
        if (IsSilent(voice))
        {
            _silent.Stop(SilentId(voice));
            return;
        }

        var i = IndexOf(voice);
        if (i >= 0)
        {
            Release(i);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (IsSilent(voice))
        {
            return _silent.IsPlaying(SilentId(voice));
        }

        return IndexOf(voice) >= 0;
    }

    public void SetMasterVolume(float volume)
    {
        if (_open)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    public void Update(float unscaledDelta)
    {
        _silent.Update(unscaledDelta);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Mixed is { } mixed)
            {
                if (mixed.Finished)
                {
                    Release(i);
                }

                continue;
            }

            if (Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            // Only a voice started once and told to loop later restarts here.
            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                Release(i);
            }
        }
    }

    public void Shutdown()
    {
        _silent.Shutdown();
        if (!_open)
        {
            return;
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }

        // Each clip's sound takes itself off the list as it goes.
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            _loaded[i].Dispose();
        }

        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    // Silent voices (no device) carry the top bit so their ids never meet real ones.
    private static int Silent(int id) => id == 0 ? 0 : id | 0x40000000;

    private static bool IsSilent(int voice) => (voice & 0x40000000) != 0;

    private static int SilentId(int voice) => voice & ~0x40000000;

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.BackendSlot is ClipSound cached && !cached.Disposed)
        {
            return cached;
        }

        if (_refused.Contains(clip))
        {
            return null;
        }

        string? ext = clip.Format switch
        {
            AudioFormat.Wav => ".wav",
            AudioFormat.OggVorbis => ".ogg",
            _ => null,
        };

        if (ext == null)
        {
            return Refuse(clip, $"{clip.Format} sound is not supported (use WAV or OGG Vorbis)");
        }

        var wave = Decode(clip);
        if (wave.Data == null || wave.SampleCount == 0)
        {
            return Refuse(clip, "the sound data could not be decoded");
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var slot = new ClipSound(sound, this);
        clip.BackendSlot = slot;
        _loaded.Add(slot);
        return slot;
    }

    /// <summary>The clip's bytes decoded into a wave (empty when they cannot be); the caller unloads it.</summary>
    private Wave Decode(AudioClip clip)
    {
        var ext = clip.Format switch
        {
            AudioFormat.Wav => ".wav",
            AudioFormat.OggVorbis => ".ogg",
            _ => string.Empty,
        };

        if (ext.Length == 0)
        {
            return default;
        }

        fixed (byte* data = clip.Data)
        {
            var e = stackalloc sbyte[5];
            for (var i = 0; i < ext.Length; i++)
            {
                e[i] = (sbyte)ext[i];
            }

            e[ext.Length] = 0;
            return Raylib.LoadWaveFromMemory(e, data, clip.Data.Length);
        }
    }

    private ClipSound? Refuse(AudioClip clip, string why)
    {
        _refused.Add(clip);
        EngineLog.LogWarning($"Audio: '{(clip.ProjectPath.Length > 0 ? clip.ProjectPath : clip.Name)}' cannot play: {why}.");
        return null;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        if (v.Mixed is { } mixed)
        {
            mixed.Stop();
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }

        _voices.RemoveAt(index);
    }

    private int IndexOf(int voice)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private void StopAliasesOf(ClipSound sound)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Parent, sound))
            {
                Release(i);
            }
        }
    }

    private struct Voice
    {
        public int Id;
        public Sound Alias;
        public bool Loop;
        public ClipSound Parent;

        /// <summary>Set for a voice the mixer loops; such a voice has no alias.</summary>
        public MixerLoop? Mixed;
    }

    /// <summary>A clip's decoded sound, parked in the clip and freed when the clip is unloaded.</summary>
    private sealed class ClipSound : IDisposable
    {
        private readonly RaylibAudioBackend _owner;
        private LoopSamples? _loopSamples;
        private bool _loopRefused;

        public ClipSound(Sound sound, RaylibAudioBackend owner)
        {
            Sound = sound;
            _owner = owner;
        }

        public Sound Sound { get; }

        /// <summary>The clip as float samples for the mixer to loop, decoded on first use; null (logged once) if it cannot be.</summary>
        public LoopSamples? LoopSamples(AudioClip clip)
        {
            if (_loopSamples is not null || _loopRefused)
            {
                return _loopSamples;
            }

            // The binding names the wave's frame count SampleCount: frames, each of Channels samples.
            var wave = _owner.Decode(clip);
            if (wave.Data == null || wave.SampleCount == 0)
            {
                _loopRefused = true;
                return null;
            }

            try
            {
                Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, (int)wave.Channels);
                var samples = new ReadOnlySpan<float>(wave.Data, (int)(wave.SampleCount * wave.Channels));
                _loopSamples = new LoopSamples(samples, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }

            return _loopSamples;
        }

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
            {
                return;
            }

            Disposed = true;
            if (_owner._open)
            {
                _owner.StopAliasesOf(this);
                Raylib.UnloadSound(Sound);
            }

            // Freed only once no stream of the mixer reads it.
            _loopSamples?.Dispose();
            _loopSamples = null;

            _owner._loaded.Remove(this);
        }
    }
}

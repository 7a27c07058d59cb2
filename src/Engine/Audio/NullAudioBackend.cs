using Tavo.Engine.Assets;

namespace Tavo.Engine.Audio;

/// <summary>
/// Silent audio for the headless host and machines without a sound device: a voice plays for its
/// clip's length in real time (a looping one until stopped), so game code that waits on a sound
/// behaves as with a speaker.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>How many started clips <see cref="Played"/> keeps (the oldest go first).</summary>
    public const int PlayedCapacity = 256;

    private readonly List<Voice> _voices = new();
    private readonly List<string> _played = new(PlayedCapacity);
    private int _nextId;

    public bool IsAvailable => false;

    /// <summary>Voices started so far.</summary>
    public int StartedCount => _nextId;

    /// <summary>Voices now playing.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Project paths of the clips started lately, oldest first: what a speaker would have sounded.</summary>
    public IReadOnlyList<string> Played => _played;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_nextId;
        if (_played.Count == PlayedCapacity)
        {
            _played.RemoveAt(0);
        }

        _played.Add(clip.ProjectPath);
        _voices.Add(new Voice { Id = id, Remaining = clip.Length, Loop = loop });
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            var v = _voices[i];
            v.Loop = loop;
            _voices[i] = v;
        }
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices.RemoveAt(i);
        }
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetMasterVolume(float volume)
    {
    }

    public void Update(float unscaledDelta)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop)
            {
                continue;
            }

            v.Remaining -= unscaledDelta;
            if (v.Remaining <= 0f)
            {
                _voices.RemoveAt(i);
            }
            else
            {
                _voices[i] = v;
            }
        }
    }

    public void Shutdown() => _voices.Clear();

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

    private struct Voice
    {
        public int Id;
        public float Remaining;
        public bool Loop;
    }
}

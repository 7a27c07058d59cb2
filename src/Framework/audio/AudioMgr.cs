using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Input;
using Tavo.Engine.Storage;
using Tavo.Engine.Tweening;

namespace MirnBasic.Common;

/// <summary>
/// Plays clips by asset path on a growing set of reused audio sources, with one volume per audio type.
/// A clip stays loaded while a source is assigned to it. Made once with <see cref="Create"/> by the game's
/// entry; a clip that cannot be loaded logs "no audio:" and plays nothing. Main thread only.
/// </summary>
public class AudioMgr : Behaviour
{
    /// <summary>How a play of a clip picks its source.</summary>
    public enum PlayType
    {
        /// <summary>At most one source of its own per clip; playing it again restarts that source.</summary>
        OnlyOne = 0,

        /// <summary>Every play takes an idle or new source, so plays of one clip overlap.</summary>
        NoLimit = 1,

        /// <summary>Like <see cref="NoLimit"/>, but the clip is fired as a one-shot on the source.</summary>
        OnShot = 2,
    }

    /// <summary>The kind of sound; each kind has one volume.</summary>
    public enum AudioType
    {
        /// <summary>Background music.</summary>
        back = 0,

        /// <summary>Sound effects.</summary>
        effect = 1,
    }

    /// <summary>One audio source the manager owns.</summary>
    public class MAudioSource
    {
        /// <summary>Asset path of the clip the source was last assigned.</summary>
        public string clipName = string.Empty;

        /// <summary>The audio type whose volume the source takes.</summary>
        public AudioType aType;

        /// <summary>The engine audio source component on the manager's scene object.</summary>
        public AudioSource mAS = null!;

        /// <summary>Whether the source is sounding now; false once its component is gone.</summary>
        public bool IsPlay => mAS != null && mAS.IsPlaying;
    }

    /// <summary>Preferences key of the mute choice (1 muted); the window host reads the same key at start.</summary>
    public const string MutedKey = "Tavo_Muted_";

    /// <summary>Preferences key prefix of a type's volume ("Tavo_Voice_back", "Tavo_Voice_effect").</summary>
    public const string VoiceKeyPrefix = "Tavo_Voice_";

    private const uint NoAudioChannel = 2147483648;

    private readonly Dictionary<AudioType, float> voiceDic = new();
    private readonly Dictionary<string, List<MAudioSource>> asDic = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioType, List<MAudioSource>> audioTypeDic = new();
    private readonly List<MAudioSource> asList = new();
    private readonly Dictionary<string, AudioClip> audioDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetHandle> AssetDic = new(StringComparer.Ordinal);
    private AssetLoader? assets;
    private Action? _toggleMute;

    /// <summary>Nothing assigns it yet; kept for callers that show the music playing.</summary>
    public string CurrBackMusic { get; } = string.Empty;

    /// <summary>Sources the manager owns (playing or idle).</summary>
    public int SourceCount => asList.Count;

    /// <summary>
    /// The one mute of the game: the engine's master mute, stored under <see cref="MutedKey"/> so it
    /// outlives the session.
    /// </summary>
    public bool Muted
    {
        get => AudioSystem.Current?.Muted ?? false;
        set
        {
            AudioSystem.Require().Muted = value;
            Prefs.SetInt(MutedKey, value ? 1 : 0);
        }
    }

    /// <summary>Flips <see cref="Muted"/>; the M key lands here (the window host hands its mute key over).</summary>
    public void ToggleMute()
    {
        Muted = !Muted;
        EngineLog.Log(Muted ? "Sound off." : "Sound on.");
    }

    /// <summary>Whether the player's volume for the type is stored (from this session or a past one).</summary>
    public bool HasStoredVoice(AudioType type) => Prefs.HasKey(VoiceKey(type));

    /// <summary>Makes the manager on a new scene object named "AudioMgr", loading clips through <paramref name="assets"/> (the shared loader when null).</summary>
    public static AudioMgr Create(AssetLoader assets)
    {
        var obj = new SceneObject("AudioMgr");
        var mgr = obj.AddComponent<AudioMgr>();
        mgr.assets = assets;
        return mgr;
    }

    /// <summary>Takes over the engine's mute key and restores the stored mute choice.</summary>
    protected override void Awake()
    {
        _toggleMute = ToggleMute;
        var audio = AudioSystem.Require();
        audio.MuteKeyHandler = _toggleMute;
        audio.Muted = Prefs.GetInt(MutedKey) == 1;
    }

    /// <summary>Reads the M key itself when no window host handles the mute key.</summary>
    protected override void Update()
    {
        // Without a window host (headless, scripted input) the game reads the key itself.
        if (AudioSystem.Current is { HostHandlesMuteKey: false } && GameInput.GetKeyDown(KeyCode.M))
        {
            ToggleMute();
        }
    }

    /// <summary>
    /// Plays the clip at asset path <paramref name="name"/> (loaded on first use, then cached) on a source picked by
    /// <paramref name="type"/>, at the volume of <paramref name="aType"/>. A null, empty or unloadable name logs
    /// "no audio:" and the name through <see cref="XDebug"/> (channel bit 31, off unless enabled) and takes no source.
    /// </summary>
    public void Play(string name, bool loop, PlayType type, AudioType aType)
    {
        var clip = GetAC(name);
        if (clip is null)
        {
            XDebug.LogError("no audio:" + name, NoAudioChannel);
            return;
        }

        var source = GetAS(name, type, aType);
        source.mAS.Clip = clip;
        source.mAS.Loop = loop;
        if (type == PlayType.OnShot)
        {
            source.mAS.PlayOneShot(clip);
        }
        else
        {
            source.mAS.Play();
        }
    }

    /// <summary>
    /// Fades every playing source of <paramref name="name"/> to silence over <paramref name="Fadeout"/> seconds of game time,
    /// then stops it; 0 or less stops at once. A play that takes the source during the fade cancels it, so the
    /// new sound keeps its volume and is not cut. A name never played does nothing.
    /// </summary>
    public void Stop(string name, float Fadeout)
    {
        var list = GetAllAS(name);
        if (list is null)
        {
            return;
        }

        foreach (var s in list)
        {
            if (!s.IsPlay)
            {
                continue;
            }

            var source = s.mAS;
            if (Fadeout <= 0f)
            {
                source.Stop();
                continue;
            }

            // Targeted at the source, so a new play on it can kill the fade (see GetAS).
            Tweens.To(() => source.Volume, v => source.Volume = v, 0f, Fadeout).SetTarget(source).OnComplete(() =>
            {
                if (source)
                {
                    source.Stop();
                }
            });
        }
    }

    /// <summary>The volume of <paramref name="type"/> (0 silent, 1 full): the level set this session, else the stored one clamped to 0..1, else 1.</summary>
    public float GetVoice(AudioType type)
    {
        if (!voiceDic.TryGetValue(type, out var v))
        {
            // The player's level from a past session, else full.
            v = Prefs.GetFloat(VoiceKey(type), 1f);
            v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
            voiceDic[type] = v;
        }

        return v;
    }

    /// <summary>
    /// Sets and stores the volume of <paramref name="type"/> (0 silent, 1 full; not clamped) and applies it at once to its
    /// playing sources; idle ones take it when next used. NaN or infinity is ignored with a warning.
    /// </summary>
    public void SetVoice(AudioType type, float v) => SetVoice(type, v, true);

    /// <summary>
    /// As <see cref="SetVoice(AudioType, float)"/>; <paramref name="remember"/> false sets a level for this
    /// session only (the game's own mix), leaving the stored choice alone.
    /// </summary>
    public void SetVoice(AudioType type, float v, bool remember)
    {
        if (!float.IsFinite(v))
        {
            EngineLog.LogWarning($"AudioMgr: volume {v} for {type} ignored (not a number).");
            return;
        }

        voiceDic[type] = v;
        if (remember)
        {
            Prefs.SetFloat(VoiceKey(type), v);
        }

        if (audioTypeDic.TryGetValue(type, out var list))
        {
            foreach (var s in list)
            {
                if (s.IsPlay)
                {
                    s.mAS.Volume = v;
                }
            }
        }
    }

    /// <summary>Forgets every source that is not playing and releases the clips no source is assigned to any more; the silent components stay on the object.</summary>
    public void ClearNoUse()
    {
        for (var i = 0; i < asList.Count;)
        {
            var s = asList[i];
            if (s.IsPlay)
            {
                i++;
                continue;
            }

            asList.RemoveAt(i);
            Unassign(s);
            if (!asDic.TryGetValue(s.clipName, out var left) || left.Count == 0)
            {
                DropClip(s.clipName);
            }
        }
    }

    /// <summary>Releases every cached clip, empties all tables (volumes included) and destroys the manager's scene object.</summary>
    public void DestroyAll()
    {
        foreach (var h in AssetDic.Values)
        {
            h.Release();
        }

        AssetDic.Clear();
        audioDic.Clear();
        asDic.Clear();
        audioTypeDic.Clear();
        asList.Clear();
        voiceDic.Clear();
        Destroy(SceneObject);
    }

    /// <summary>Gives the mute key back to the engine and releases the cached clips.</summary>
    protected override void OnDestroy()
    {
        if (AudioSystem.Current is { } audio && ReferenceEquals(audio.MuteKeyHandler, _toggleMute))
        {
            audio.MuteKeyHandler = null;
        }

        foreach (var h in AssetDic.Values)
        {
            h.Release();
        }

        AssetDic.Clear();
        audioDic.Clear();
    }

    private static string VoiceKey(AudioType type) => type == AudioType.back ? VoiceKeyPrefix + "back" : VoiceKeyPrefix + "effect";

    private AudioClip? GetAC(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (audioDic.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var loader = assets ?? AssetLoader.Instance;
        var handle = loader.Load<AudioClip>(name);
        var clip = handle.Asset;
        if (clip is null)
        {
            handle.Release();
            return null;
        }

        AssetDic[name] = handle;
        audioDic[name] = clip;
        return clip;
    }

    private MAudioSource GetAS(string name, PlayType type, AudioType aType)
    {
        MAudioSource? source = null;
        if (type == PlayType.OnlyOne && asDic.TryGetValue(name, out var own) && own.Count > 0)
        {
            source = own[0];
        }
        else
        {
            foreach (var s in asList)
            {
                if (!s.IsPlay)
                {
                    source = s;
                    break;
                }
            }

            if (source != null)
            {
                var oldClip = source.clipName;
                Unassign(source);
                if ((!asDic.TryGetValue(oldClip, out var left) || left.Count == 0) && !string.Equals(oldClip, name, StringComparison.Ordinal))
                {
                    DropClip(oldClip);
                }
            }
            else
            {
                var a = SceneObject.AddComponent<AudioSource>();
                a.PlayOnAwake = false;
                source = new MAudioSource { mAS = a };
                asList.Add(source);
            }

            source.clipName = name;
            source.aType = aType;
            Assign(source);
        }

        // A fade still running from Stop would pull the new play down and then cut it.
        Tweens.Kill(source.mAS);
        source.mAS.Volume = GetVoice(source.aType);
        return source;
    }

    private List<MAudioSource>? GetAllAS(string name) => name != null && asDic.TryGetValue(name, out var list) ? list : null;

    private void Assign(MAudioSource s)
    {
        if (!asDic.TryGetValue(s.clipName, out var byClip))
        {
            byClip = new List<MAudioSource>();
            asDic[s.clipName] = byClip;
        }

        byClip.Add(s);
        if (!audioTypeDic.TryGetValue(s.aType, out var byType))
        {
            byType = new List<MAudioSource>();
            audioTypeDic[s.aType] = byType;
        }

        byType.Add(s);
    }

    private void Unassign(MAudioSource s)
    {
        if (asDic.TryGetValue(s.clipName, out var byClip))
        {
            byClip.Remove(s);
        }

        if (audioTypeDic.TryGetValue(s.aType, out var byType))
        {
            byType.Remove(s);
        }
    }

    private void DropClip(string clipName)
    {
        audioDic.Remove(clipName);
        if (AssetDic.Remove(clipName, out var h))
        {
            h.Release();
        }
    }
}

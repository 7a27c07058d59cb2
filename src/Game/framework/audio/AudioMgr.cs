/*
 * Starts, stops and fades sound clips by asset path, on audio sources added to one scene object
 * and used again once idle. Play gets the clip from the cache or the loader, then has GetAS pick a
 * source, which is filed under both its clip path and its audio type so that Stop and SetVoice can
 * find it. A source stays filed after its sound ends, and its clip stays loaded, until another
 * clip takes the source or ClearNoUse lets it go. DestroyAll, or the destruction of the component,
 * releases the remaining asset handles.
 */
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Tweening;

namespace MirnBasic.Common;

/// <summary>
/// Plays clips by asset path on a growing set of reused audio sources, with one volume per audio type.
/// A clip stays loaded while a source is assigned to it.
/// </summary>
public class AudioMgr : Behaviour
{
    public enum PlayType
    {
        /// <summary>
        /// Keeps to the first source filed under the clip, even while that source plays, so a
        /// second request does not overlap the first.
        /// </summary>
        OnlyOne = 0,
        /// <summary>
        /// Takes the first idle source or adds one, so three requests during one sound end up on
        /// three sources.
        /// </summary>
        NoLimit = 1,
        OnShot = 2,
    }

    public enum AudioType
    {
        back = 0,
        effect = 1,
    }

    /// <summary>One audio source the manager owns.</summary>
    public class MAudioSource
    {
        public string clipName = string.Empty;

        public AudioType aType;

        public AudioSource mAS = null!;

        public bool IsPlay => mAS != null && mAS.IsPlaying;
    }

    private const uint NoAudioChannel = 2147483648;

    private readonly Dictionary<AudioType, float> voiceDic = new();
    /// <summary>
    /// A list stays in place when its last source leaves, so an empty list means the same as no
    /// list.
    /// </summary>
    private readonly Dictionary<string, List<MAudioSource>> asDic = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioType, List<MAudioSource>> audioTypeDic = new();
    private readonly List<MAudioSource> asList = new();
    private readonly Dictionary<string, AudioClip> audioDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the handle for each path in audioDic; the two are filled and emptied together, because
    /// releasing a handle gives up its clip.
    /// </summary>
    private readonly Dictionary<string, AssetHandle> AssetDic = new(StringComparer.Ordinal);
    private AssetLoader? assets;

    /// <summary>Nothing assigns it yet; kept for callers that show the music playing.</summary>
    public string CurrBackMusic { get; } = string.Empty;

    /// <summary>Sources the manager owns (playing or idle).</summary>
    public int SourceCount => asList.Count;

    /// <summary>
    /// The loader is set only after AddComponent returns; a manager without one loads through the
    /// engine's shared AssetLoader in GetAC.
    /// </summary>
    public static AudioMgr Create(AssetLoader assets)
    {
        var obj = new SceneObject("AudioMgr");
        var mgr = obj.AddComponent<AudioMgr>();
        mgr.assets = assets;
        return mgr;
    }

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
    /// Acts on each playing source filed under the path; a fade of zero or less stops it at once. A
    /// faded source is left at volume 0 until GetAS sets the volume at its next use.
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

            Tweens.To(() => source.Volume, v => source.Volume = v, 0f, Fadeout).OnComplete(() =>
            {
                // The source may have been destroyed during the fade, and there is then nothing
                // left to stop.
                if (source)
                {
                    source.Stop();
                }
            });
        }
    }

    public float GetVoice(AudioType type)
    {
        if (!voiceDic.TryGetValue(type, out var v))
        {
            v = 1f;
            voiceDic[type] = v;
        }

        return v;
    }

    public void SetVoice(AudioType type, float v)
    {
        voiceDic[type] = v;
        if (audioTypeDic.TryGetValue(type, out var list))
        {
            foreach (var s in list)
            {
                // Idle sources are passed over because GetAS gives them the current volume when
                // they next play.
                if (s.IsPlay)
                {
                    s.mAS.Volume = v;
                }
            }
        }
    }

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
            // Another source may still be filed under the clip, so the clip is dropped only with
            // the last one.
            if (!asDic.TryGetValue(s.clipName, out var left) || left.Count == 0)
            {
                DropClip(s.clipName);
            }
        }
    }

    public void DestroyAll()
    {
        foreach (var h in AssetDic.Values)
        {
            h.Release();
        }

        // Emptied here so that OnDestroy, which follows from destroying the object, finds no
        // handle to release twice.
        AssetDic.Clear();
        audioDic.Clear();
        asDic.Clear();
        audioTypeDic.Clear();
        asList.Clear();
        voiceDic.Clear();
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        foreach (var h in AssetDic.Values)
        {
            h.Release();
        }

        AssetDic.Clear();
        audioDic.Clear();
    }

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
            // A failed load is not cached, so the next request for this path tries again.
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
                // Must run before clipName and aType change, since Unassign finds the lists by
                // them.
                Unassign(source);
                // GetAC has already cached the clip for name; if the idle source held that same
                // clip, dropping it here would release the sound about to play.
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

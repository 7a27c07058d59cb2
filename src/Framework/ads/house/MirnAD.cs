using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Imaging;
using Tavo.Engine.Timing;

namespace MirnBasic.AD.MirnAD;

/// <summary>
/// Client of the studio's house-ad service: fetches this app's advert list, downloads advert images on
/// demand (one texture per image address) and runs play units that cycle through one screen position.
/// A plain object: its owner calls <see cref="OnUpdate"/> every frame.
/// </summary>
public class MirnAD
{
    public const string MainKey = "Main";

    /// <summary>Largest advert image accepted, in bytes.</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;

    /// <summary>Largest advert image side, checked from the image header before decoding.</summary>
    public const int MaxImageSide = 2048;

    public readonly WebChannel channle;

    public Dictionary<string, bool> imgstate;

    public List<MirnADItemStruct>? adlist;

    public List<PlayUnit> playunitlist;

    public string mainurl;

    public string appid;

    public MirnAD(string url, string appid)
    {
        channle = new WebChannel();
        imgstate = new Dictionary<string, bool>(StringComparer.Ordinal);
        playunitlist = new List<PlayUnit>();
        mainurl = url ?? string.Empty;
        this.appid = appid ?? string.Empty;
        QuestInfo();
    }

    public enum PlayMode
    {
        Order = 0,
        Random = 1,
    }

    public bool HaveInfo => adlist != null;

    /// <summary>Image downloads in flight.</summary>
    public int Downloading
    {
        get
        {
            var n = 0;
            foreach (var v in imgstate.Values)
            {
                if (v)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private static float GameTime => EngineRuntime.Current?.Clock.Time ?? 0f;

    /// <summary>Asks the service for this app's adverts.</summary>
    public void QuestInfo()
    {
        var body = new RequestAdvertParams { PackageName = appid }.GetBytes();
        channle.Send(mainurl, body, (error, data) => OnReply(MainKey, error, data));
    }

    /// <summary>Downloads the images of every advert of <paramref name="pos"/> that has none yet.</summary>
    public void DownAD(int pos)
    {
        if (adlist == null)
        {
            XDebug.LogError("DownAD No Info", LogHelper.SYS);
            EngineLog.LogWarning("MirnAD: DownAD No Info (the advert list has not arrived)");
            return;
        }

        foreach (var ad in adlist)
        {
            if (ad.Pos == pos && !ad.HasTexture)
            {
                DownImg(ad.ImgUrl);
            }
        }
    }

    public List<MirnADItemStruct> GetADByPos(int pos) => Select(a => a.Pos == pos);

    public List<MirnADItemStruct> GetADByImgUrl(string url) => Select(a => a.ImgUrl == url);

    public List<MirnADItemStruct> GetADByLinkUrl(string url) => Select(a => a.LinkUrl == url);

    /// <summary>A new play unit over the adverts of <paramref name="pos"/> as they are now; null for an unknown mode.</summary>
    public PlayUnit? CreatPlayer(int pos, PlayMode pm, float dur)
    {
        PlayUnit unit;
        switch (pm)
        {
            case PlayMode.Order:
                unit = new PlayUnit_Order();
                break;
            case PlayMode.Random:
                unit = new PlayUnit_Random();
                break;
            default:
                EngineLog.LogError("MirnAD.CreatPlayer: unknown play mode " + (int)pm);
                return null;
        }

        unit.Init(this, GetADByPos(pos), dur);
        playunitlist.Add(unit);
        return unit;
    }

    public void OnUpdate()
    {
        channle.OnUpdate();
        for (var i = 0; i < playunitlist.Count;)
        {
            var u = playunitlist[i];
            if (u.closed)
            {
                playunitlist.RemoveAt(i);
                continue;
            }

            u.OnUpdate();
            i++;
        }
    }

    /// <summary>Frees the images of the adverts of <paramref name="pos"/>; an image another position still shows stays alive.</summary>
    public void ClearRes(int pos) => Free(a => a.Pos == pos);

    public void ClearAllRes() => Free(static _ => true);

    private List<MirnADItemStruct> Select(Func<MirnADItemStruct, bool> match)
    {
        var result = new List<MirnADItemStruct>();
        if (adlist != null)
        {
            foreach (var a in adlist)
            {
                if (match(a))
                {
                    result.Add(a);
                }
            }
        }

        return result;
    }

    private void Free(Func<MirnADItemStruct, bool> match)
    {
        if (adlist == null)
        {
            return;
        }

        var freed = new HashSet<Texture>();
        foreach (var a in adlist)
        {
            if (match(a) && a.texture is not null)
            {
                freed.Add(a.texture);
                a.texture = null;
            }
        }

        foreach (var a in adlist)
        {
            // Shared with an advert that keeps its image: that one still shows it.
            if (a.texture is not null)
            {
                freed.Remove(a.texture);
            }
        }

        foreach (var t in freed)
        {
            EngineObject.DestroyImmediate(t);
        }
    }

    private void DownImg(string url)
    {
        if (string.IsNullOrEmpty(url) || (imgstate.TryGetValue(url, out var busy) && busy))
        {
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"MirnAD: advert image address '{url}' is not an http(s) address; skipped");
            return;
        }

        imgstate[url] = true;
        channle.Get(url, (error, data) => OnReply(url, error, data));
    }

    private void OnReply(string key, string? error, byte[]? data)
    {
        if (key == MainKey)
        {
            OnList(error, data);
            return;
        }

        imgstate[key] = false;
        if (!string.IsNullOrEmpty(error))
        {
            return;
        }

        var texture = Decode(key, data);
        if (texture == null)
        {
            return;
        }

        var given = false;
        if (adlist != null)
        {
            foreach (var a in adlist)
            {
                if (a.ImgUrl == key && !a.HasTexture)
                {
                    a.texture = texture;
                    given = true;
                }
            }
        }

        if (!given)
        {
            // Every advert of that image got it meanwhile, or the list changed: nobody holds this one.
            EngineObject.DestroyImmediate(texture);
        }
    }

    private void OnList(string? error, byte[]? data)
    {
        if (!string.IsNullOrEmpty(error))
        {
            XDebug.LogError("MirnAD MainInfo Error:" + error, LogHelper.SYS);
            EngineLog.LogWarning("MirnAD MainInfo Error:" + error);
            return;
        }

        if (!JsonMessage.TryDeserialize<AdvertList>(data, out var list, out var bad) || list == null)
        {
            var why = bad ?? "empty reply";
            XDebug.LogError("MirnAD MainInfo Error:" + why, LogHelper.SYS);
            EngineLog.LogWarning("MirnAD MainInfo Error:" + why);
            return;
        }

        var items = new List<MirnADItemStruct>();
        if (list.list != null)
        {
            foreach (var info in list.list)
            {
                if (info != null)
                {
                    items.Add(new MirnADItemStruct(info));
                }
            }
        }

        adlist = items;
    }

    private static Texture? Decode(string url, byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            EngineLog.LogWarning($"MirnAD: advert image {url} is empty");
            return null;
        }

        if (data.Length > MaxImageBytes)
        {
            EngineLog.LogWarning($"MirnAD: advert image {url} is {data.Length} bytes, over the {MaxImageBytes} allowed");
            return null;
        }

        var image = ImageDecoder.Decode(data, MaxImageSide, out var error);
        if (image == null)
        {
            EngineLog.LogWarning($"MirnAD: advert image {url} is not usable ({error})");
            return null;
        }

        return new Texture(image) { Name = url };
    }

    /// <summary>Cycles through the adverts of one position, handing each one whose image is ready to <see cref="OnPlay"/>.</summary>
    public abstract class PlayUnit
    {
        public Action<MirnADItemStruct>? OnPlay;

        public MirnAD? mgr;

        /// <summary>Seconds of game time per advert.</summary>
        public float dur;

        public bool playing;

        public bool closed;

        /// <summary>Game time of the next pick.</summary>
        public float timer;

        protected List<MirnADItemStruct> playlist = new();

        /// <summary>The advert picked and not yet shown.</summary>
        protected MirnADItemStruct? curitem;

        public IReadOnlyList<MirnADItemStruct> Playlist => playlist;

        public virtual void Init(MirnAD mgr, List<MirnADItemStruct> playlist, float dur)
        {
            this.mgr = mgr;
            this.playlist = playlist ?? new List<MirnADItemStruct>();
            // A broken duration would stall the unit (NaN) or pick every frame.
            this.dur = float.IsFinite(dur) ? MathF.Max(0f, dur) : 0f;
        }

        public void Play() => playing = true;

        public void Close() => closed = true;

        public virtual void OnUpdate()
        {
            if (!playing)
            {
                return;
            }

            var now = GameTime;
            if (now >= timer)
            {
                timer = now + dur;
                NextItem();
                if (curitem == null)
                {
                    return;
                }

                if (!curitem.HasTexture)
                {
                    curitem.texture = null;
                    mgr?.DownImg(curitem.ImgUrl);
                }
            }

            if (curitem != null && curitem.HasTexture)
            {
                var item = curitem;
                curitem = null;
                OnPlay?.Invoke(item);
            }
        }

        public abstract void NextItem();
    }

    /// <summary>Adverts in list order.</summary>
    public class PlayUnit_Order : PlayUnit
    {
        public int curindex;

        public override void NextItem()
        {
            if (playlist.Count == 0)
            {
                return;
            }

            curindex %= playlist.Count;
            curitem = playlist[curindex];
            curindex = (curindex + 1) % playlist.Count;
        }
    }

    /// <summary>Every advert once per run, each run in a fresh random order.</summary>
    public class PlayUnit_Random : PlayUnit
    {
        public int curindex;

        public int[] indexarr = Array.Empty<int>();

        public int playcount;

        public override void NextItem()
        {
            var n = playlist.Count;
            if (n == 0)
            {
                return;
            }

            if (indexarr.Length != n)
            {
                indexarr = CommonTool.RandomNums(n, n);
                curindex = 0;
            }
            else if (playcount % n == 0)
            {
                // A fresh order in place, so a running unit allocates nothing.
                for (var i = 0; i < n; i++)
                {
                    indexarr[i] = i;
                }

                for (var i = n - 1; i > 0; i--)
                {
                    var k = Rng.Range(0, i + 1);
                    (indexarr[i], indexarr[k]) = (indexarr[k], indexarr[i]);
                }

                curindex = 0;
            }

            playcount++;
            curitem = playlist[indexarr[curindex]];
            curindex = (curindex + 1) % n;
        }
    }
}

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
/// A plain object, main thread only: its owner calls <see cref="OnUpdate"/> every frame. Failures are
/// logged, never thrown: a failed list request leaves <see cref="HaveInfo"/> false until
/// <see cref="QuestInfo"/> is called again.
/// </summary>
public class MirnAD
{
    /// <summary>Key under which the advert list reply is told apart from image replies.</summary>
    public const string MainKey = "Main";

    /// <summary>Largest advert image accepted, in bytes.</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;

    /// <summary>Largest advert image side, checked from the image header before decoding.</summary>
    public const int MaxImageSide = 2048;

    /// <summary>
    /// The client's HTTP requests (list request 15 s time-out, images 600 s), delivered by
    /// <see cref="OnUpdate"/>.
    /// </summary>
    public readonly WebChannel channle;

    /// <summary>Image address to whether a download of it is in flight.</summary>
    public Dictionary<string, bool> imgstate;

    /// <summary>The adverts in reply order; null until the list has arrived.</summary>
    public List<MirnADItemStruct>? adlist;

    /// <summary>The live play units, in creation order.</summary>
    public List<PlayUnit> playunitlist;

    /// <summary>Address of the house-ad service.</summary>
    public string mainurl;

    /// <summary>The app identifier sent to the service.</summary>
    public string appid;

    /// <summary>Requests the advert list from <paramref name="url"/> at once; null arguments count as empty.</summary>
    public MirnAD(string url, string appid)
    {
        channle = new WebChannel();
        imgstate = new Dictionary<string, bool>(StringComparer.Ordinal);
        playunitlist = new List<PlayUnit>();
        mainurl = url ?? string.Empty;
        this.appid = appid ?? string.Empty;
        QuestInfo();
    }

    /// <summary>How a play unit picks its next advert.</summary>
    public enum PlayMode
    {
        /// <summary>In list order, starting again after the last.</summary>
        Order = 0,

        /// <summary>Every advert once per run, each run in a fresh random order.</summary>
        Random = 1,
    }

    /// <summary>The advert list has arrived.</summary>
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

    /// <summary>
    /// POSTs the advert list request; the reply replaces <see cref="adlist"/>. A failure or unreadable reply logs
    /// "MirnAD MainInfo Error:" + reason and is not retried.
    /// </summary>
    public void QuestInfo()
    {
        var body = new RequestAdvertParams { PackageName = appid }.GetBytes();
        channle.Send(mainurl, body, (error, data) => OnReply(MainKey, error, data));
    }

    /// <summary>
    /// Downloads the images of every advert of <paramref name="pos"/> that has none yet, one request per address;
    /// before the list has arrived it logs "DownAD No Info" and does nothing.
    /// </summary>
    public void DownAD(int pos)
    {
        if (adlist == null)
        {
            XDebug.LogError("DownAD No Info", LogHelper.SYS);
            EngineLog.LogError("DownAD No Info (MirnAD: the advert list has not arrived)");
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

    /// <summary>
    /// A new list of the adverts of <paramref name="pos"/>, in list order; empty before the list has arrived.
    /// </summary>
    public List<MirnADItemStruct> GetADByPos(int pos) => Select(a => a.Pos == pos);

    /// <summary>
    /// A new list of the adverts whose image address is <paramref name="url"/>; empty before the list has
    /// arrived.
    /// </summary>
    public List<MirnADItemStruct> GetADByImgUrl(string url) => Select(a => a.ImgUrl == url);

    /// <summary>
    /// A new list of the adverts that lead to <paramref name="url"/>, for telling which advert was tapped;
    /// empty before the list has arrived.
    /// </summary>
    public List<MirnADItemStruct> GetADByLinkUrl(string url) => Select(a => a.LinkUrl == url);

    /// <summary>
    /// A new play unit over the adverts of <paramref name="pos"/> as they are now (empty before the list has
    /// arrived), picking one every <paramref name="dur"/> seconds of game time once played; null, logged,
    /// for an unknown mode.
    /// </summary>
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

    /// <summary>
    /// Delivers finished requests, drops closed play units and updates the others. The owner calls this once
    /// per frame.
    /// </summary>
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

    /// <summary>Frees every downloaded image; a later <see cref="DownAD"/> downloads them again.</summary>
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
            EngineLog.LogError("MirnAD MainInfo Error:" + error);
            return;
        }

        if (!JsonMessage.TryDeserialize<AdvertList>(data, out var list, out var bad) || list == null)
        {
            var why = bad ?? "empty reply";
            XDebug.LogError("MirnAD MainInfo Error:" + why, LogHelper.SYS);
            EngineLog.LogError("MirnAD MainInfo Error:" + why);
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
        /// <summary>Called with each advert to display, once its image is ready; the owner shows it.</summary>
        public Action<MirnADItemStruct>? OnPlay;

        /// <summary>The client that made the unit.</summary>
        public MirnAD? mgr;

        /// <summary>Seconds of game time per advert.</summary>
        public float dur;

        /// <summary>Set by <see cref="Play"/>; the unit picks nothing before.</summary>
        public bool playing;

        /// <summary>Set by <see cref="Close"/>; the client drops the unit at its next update.</summary>
        public bool closed;

        /// <summary>Game time of the next pick.</summary>
        public float timer;

        /// <summary>The adverts the unit cycles through, fixed when it was made.</summary>
        protected List<MirnADItemStruct> playlist = new();

        /// <summary>The advert picked and not yet shown.</summary>
        protected MirnADItemStruct? curitem;

        /// <summary>The adverts the unit cycles through.</summary>
        public IReadOnlyList<MirnADItemStruct> Playlist => playlist;

        /// <summary>
        /// Sets the client, the adverts (null for none) and the seconds per advert (negative or not finite
        /// gives 0).
        /// </summary>
        public virtual void Init(MirnAD mgr, List<MirnADItemStruct> playlist, float dur)
        {
            this.mgr = mgr;
            this.playlist = playlist ?? new List<MirnADItemStruct>();
            // A broken duration would stall the unit (NaN) or pick every frame.
            this.dur = float.IsFinite(dur) ? MathF.Max(0f, dur) : 0f;
        }

        /// <summary>Starts the unit: the first pick comes at its next update.</summary>
        public void Play() => playing = true;

        /// <summary>Ends the unit; the client drops it at its next update.</summary>
        public void Close() => closed = true;

        /// <summary>
        /// Every <see cref="dur"/> seconds picks the next advert and starts its image download if needed; hands the
        /// pick to <see cref="OnPlay"/> as soon as its image is ready, and skips it if the next pick comes first.
        /// The client calls this.
        /// </summary>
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

        /// <summary>Picks the next advert into <see cref="curitem"/>; with an empty playlist nothing changes.</summary>
        public abstract void NextItem();
    }

    /// <summary>Adverts in list order.</summary>
    public class PlayUnit_Order : PlayUnit
    {
        /// <summary>Index of the next advert to pick.</summary>
        public int curindex;

        /// <summary>Picks the advert at <see cref="curindex"/> and moves on, wrapping after the last.</summary>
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
        /// <summary>Position in <see cref="indexarr"/> of the next pick.</summary>
        public int curindex;

        /// <summary>The current run's shuffled order of playlist indices.</summary>
        public int[] indexarr = Array.Empty<int>();

        /// <summary>Picks made so far.</summary>
        public int playcount;

        /// <summary>
        /// Picks by the shuffled order, drawing a fresh one at the start of every run of playlist-length picks.
        /// </summary>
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

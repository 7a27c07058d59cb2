using System.Globalization;
using System.Text;
using InformationCollection;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Net;
using Tavo.Engine.UI;

namespace MirnBasic.AD;

/// <summary>
/// The advertising hub: maps rule ids to ads on one or more networks from a rule document (remote
/// addresses first, the local resource as fallback), forwards load, play and close requests and reports
/// results through <see cref="OnLoadResult"/> and <see cref="OnResult"/>. A plain object, main thread only:
/// its owner calls <see cref="OnUpdate"/> every frame.
/// </summary>
public class ADCenter
{
    /// <summary>Name of the local rule document, a text resource shipped with the game.</summary>
    public const string LocalCfg = "ADRuleCfg_Android";

    /// <summary>Analytics key of a unit statistic: network value, kind value, unit id, state code.</summary>
    public const string OnADStatisticFormat = "A--D--S+{0}+{1}+{2}+{3}";

    /// <summary>
    /// Analytics event of a unit statistic, with "Network", "Placement" (the ad kind), "Unit" and "State"
    /// ("load", "loaded", "play" or "played").
    /// </summary>
    public const string AdEventName = "AdEvent";

    private static readonly string[] _adStates = ["load", "loaded", "play", "played"];

    /// <summary>Result of a load or play request for a rule id the configuration does not have.</summary>
    public const string NoRule = "no rule";

    /// <summary>Seconds a rule document download may take.</summary>
    public const float DownloadTimeout = 10f;

    /// <summary>Largest rule document accepted from a server.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>Play results (rule id, error); empty or null is success.</summary>
    public Action<int, string?>? OnResult;

    /// <summary>Load results (rule id, error); empty or null is success.</summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The live networks, in creation order.</summary>
    public List<ADMgr> ADMgrs = new();

    /// <summary>The live networks by <see cref="ADMgrType"/> value.</summary>
    public Dictionary<int, ADMgrStateStruct> admgrDic = new();

    /// <summary>Where native ads are shown; the owner sets it before native ads play, the center never does.</summary>
    public RectTransform? Data_Transform;

    /// <summary>The wrappers of all configured ads, in creation order.</summary>
    public List<ADOuterwear> ados = new();

    /// <summary>The rules of the current configuration, in document order.</summary>
    public List<ADRule> rules = new();

    /// <summary>Remote rule document addresses, in order of preference; null for none.</summary>
    public List<string>? cfgurls;

    /// <summary>Resource name of the local rule document; <see cref="LocalCfg"/> from construction.</summary>
    public string localpath;

    /// <summary>Index in <see cref="cfgurls"/> of the next address to try.</summary>
    public int curcurindex;

    /// <summary>The rule document download in flight, or null; released by the center once finished.</summary>
    public HttpRequest? webquest;

    private readonly ICMgr? __icmgr;

    /// <summary>
    /// Starts downloading the rule document from the first of <paramref name="urls"/> (10 s time-out; nothing is
    /// downloaded without a running engine) and keeps <paramref name="icmgr"/> to send unit statistics to.
    /// Either may be null.
    /// </summary>
    public ADCenter(List<string>? urls, ICMgr? icmgr)
    {
        cfgurls = urls;
        localpath = LocalCfg;
        __icmgr = icmgr;
        DownloadConfig();
    }

    /// <summary>The current configuration; null until one is applied.</summary>
    public ADCenterConfig? m_cfg { get; private set; }

    /// <summary>
    /// Applies the local rule document if no configuration is loaded yet. A missing resource logs
    /// "InitLocalConfig NO File:" + name on the SYS channel and applies an empty configuration, as does an
    /// unreadable one; every request then reports "no rule".
    /// </summary>
    public void InitLocalConfig()
    {
        if (m_cfg != null)
        {
            return;
        }

        ADCenterConfig? cfg = null;
        if (Resources.Load(localpath, typeof(TextAsset)) is TextAsset text)
        {
            cfg = ADCenterConfig.FromJson(text.Text, out var error);
            if (cfg == null)
            {
                EngineLog.LogError($"ADCenter: the local rule document '{localpath}' is unreadable ({error}); no ads");
            }
        }
        else
        {
            XDebug.LogError("InitLocalConfig NO File:" + localpath, LogHelper.SYS);
        }

        LoadCfg(cfg ?? new ADCenterConfig());
    }

    /// <summary>
    /// Updates the networks, then handles a finished download: a valid document is applied; a failed download
    /// moves to the next address; a rejected document keeps the current configuration and tries no other address.
    /// The owner calls this once per frame.
    /// </summary>
    public void OnUpdate()
    {
        for (var i = 0; i < ADMgrs.Count; i++)
        {
            ADMgrs[i].OnUpdate();
        }

        var q = webquest;
        if (q == null || !q.IsDone)
        {
            return;
        }

        webquest = null;
        try
        {
            if (q.Succeeded)
            {
                ApplyDownloaded(q.Url, q.ResponseBytes);
            }
            else
            {
                EngineLog.LogWarning($"ADCenter: rule document {q.Url} failed ({(string.IsNullOrEmpty(q.Error) ? q.Result.ToString() : q.Error)}); trying the next address");
                DownloadConfig();
            }
        }
        finally
        {
            q.Dispose();
        }
    }

    /// <summary>
    /// Applies a configuration (null counts as empty): keeps the units whose ids are still named, drops the
    /// others and the networks no longer used, and rebuilds every rule, so loads and plays in progress are
    /// forgotten. Faults ("NO AD:", "AD be used:", "adIDic contain:", a network without adapter, which ends
    /// the reading of ad entries) are logged on the SYS channel.
    /// </summary>
    public void LoadCfg(ADCenterConfig cfg)
    {
        cfg ??= new ADCenterConfig();
        m_cfg = cfg;
        foreach (var o in ados)
        {
            o.Id = -1;
        }

        foreach (var key in admgrDic.Keys.ToList())
        {
            var s = admgrDic[key];
            s.state = false;
            admgrDic[key] = s;
        }

        var byId = new Dictionary<int, ADOuterwear>();
        foreach (var entry in cfg.ADInfo)
        {
            if (entry == null)
            {
                continue;
            }

            if (!admgrDic.TryGetValue(entry.ADMgrType, out var ms))
            {
                var mgr = Enum.IsDefined(typeof(ADMgrType), entry.ADMgrType) ? ADMgr.Creat((ADMgrType)entry.ADMgrType) : null;
                if (mgr == null)
                {
                    XDebug.LogError("ADCenter: no adapter for network " + entry.ADMgrType.ToString(CultureInfo.InvariantCulture), LogHelper.SYS);
                    break;
                }

                mgr.OnStatistic = OnStatisticData;
                ms = new ADMgrStateStruct { mgr = mgr };
                ADMgrs.Add(mgr);
            }

            ms.state = true;
            admgrDic[entry.ADMgrType] = ms;

            var ado = GetADOByADId(entry.ADId);
            if (ado != null)
            {
                ado.Id = entry.Id;
            }
            else
            {
                var kind = ms.mgr.GetADType(entry.ADId);
                if (kind == ADType.None)
                {
                    XDebug.LogError("NO AD:" + entry.ADId, LogHelper.SYS);
                    continue;
                }

                var unit = ms.mgr.CreatAD(kind, entry.ADId);
                ado = ADOuterwear.ForType(kind);
                if (unit == null || ado == null)
                {
                    XDebug.LogError("AD be used:" + entry.ADId, LogHelper.SYS);
                    continue;
                }

                ado.adcenter = this;
                ado.Id = entry.Id;
                ado.admgr = ms.mgr;
                ado.Init(unit);
                ados.Add(ado);
            }

            if (!byId.TryAdd(entry.Id, ado))
            {
                XDebug.LogError("adIDic contain:" + entry.Id.ToString(CultureInfo.InvariantCulture), LogHelper.SYS);
            }
        }

        for (var i = 0; i < ados.Count;)
        {
            if (ados[i].Id == -1)
            {
                ados[i].OnUnload();
                ados.RemoveAt(i);
                continue;
            }

            i++;
        }

        var dropped = new List<int>();
        foreach (var (key, s) in admgrDic)
        {
            if (!s.state)
            {
                s.mgr.Clear();
                ADMgrs.Remove(s.mgr);
                dropped.Add(key);
            }
        }

        foreach (var key in dropped)
        {
            admgrDic.Remove(key);
        }

        foreach (var r in rules)
        {
            r.Clear();
        }

        rules.Clear();
        foreach (var ri in cfg.RuleInfo)
        {
            if (ri == null)
            {
                continue;
            }

            var ads = new List<ADOuterwear>();
            foreach (var id in ri.Ads ?? new List<int>())
            {
                if (byId.TryGetValue(id, out var o))
                {
                    ads.Add(o);
                }
            }

            if (ads.Count == 0)
            {
                continue;
            }

            var rule = new ADRule(this, ri.Id, ads, ri.PlayDur)
            {
                OnLoadResult = OnADLoadOver,
                OnPlayResult = OnADResult,
            };
            rules.Add(rule);
            rule.Init();
        }
    }

    /// <summary>
    /// Loads a rule (applying the local configuration if none is loaded); an unknown id reports
    /// <see cref="NoRule"/> through <see cref="OnLoadResult"/>.
    /// </summary>
    public void Load(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule == null)
        {
            OnADLoadOver(ruleid, NoRule);
            return;
        }

        rule.Load();
    }

    /// <summary>
    /// Plays a rule (applying the local configuration if none is loaded); an unknown id reports
    /// <see cref="NoRule"/> through <see cref="OnResult"/>.
    /// </summary>
    public void Play(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule == null)
        {
            OnADResult(ruleid, NoRule);
            return;
        }

        rule.Play();
    }

    /// <summary>
    /// Closes a rule's current ad (only banners and native ads react) and makes the rule forget it; an unknown
    /// id or a rule without a current ad does nothing. The center reports nothing itself.
    /// </summary>
    public void Close(int ruleid)
    {
        InitLocalConfig();
        var rule = GetRule(ruleid);
        if (rule?.Current == null)
        {
            return;
        }

        rule.Current.Close();
        rule.Forget();
    }

    /// <summary>The first wrapper whose unit id equals <paramref name="id"/> (ordinal), or null.</summary>
    public ADOuterwear? GetADOByADId(string id)
    {
        foreach (var o in ados)
        {
            if (string.Equals(o.ADId, id, StringComparison.Ordinal))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first rule with <paramref name="id"/>, or null.</summary>
    public ADRule? GetRule(int id)
    {
        foreach (var r in rules)
        {
            if (r.Id == id)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Unloads every configured ad; rules and networks stay.</summary>
    public void Clear()
    {
        foreach (var o in ados)
        {
            o.OnUnload();
        }

        ados.Clear();
    }

    private void DownloadConfig()
    {
        webquest = null;
        if (cfgurls == null || curcurindex >= cfgurls.Count)
        {
            return;
        }

        var url = cfgurls[curcurindex++];
        var runtime = EngineRuntime.Current;
        if (runtime == null || !runtime.IsRunning)
        {
            EngineLog.LogWarning("ADCenter: no engine is running; the rule document is not downloaded");
            return;
        }

        var request = new HttpRequest("GET", url ?? string.Empty)
        {
            TimeoutSeconds = DownloadTimeout,
            MaxResponseBytes = MaxDocumentBytes,
        };
        webquest = HttpService.For(runtime).Send(request);
    }

    private void ApplyDownloaded(string url, byte[] body)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            Reject(url, "not UTF-8 text");
            return;
        }

        var cfg = ADCenterConfig.FromJson(text, out var error);
        if (cfg == null)
        {
            Reject(url, error);
            return;
        }

        // A remote document is checked whole first: a broken one must not tear down rules that work.
        if (!cfg.Validate(out error))
        {
            Reject(url, error);
            return;
        }

        LoadCfg(cfg);
        EngineLog.Log($"ADCenter: rules from {url} ({cfg.RuleInfo.Count} rules, {cfg.ADInfo.Count} ads)");
    }

    private void Reject(string url, string? error)
    {
        XDebug.LogError("ADCenter: rule document " + url + " rejected: " + error, LogHelper.SYS);
        EngineLog.LogWarning($"ADCenter: rule document {url} rejected ({error}); {(m_cfg == null ? "the local rules apply" : "the current rules stay")}");
    }

    private void OnADLoadOver(int ruleid, string? error) => OnLoadResult?.Invoke(ruleid, error);

    private void OnADResult(int ruleid, string? error) => OnResult?.Invoke(ruleid, error);

    private void OnStatisticData(ADMgrType t, ADType adt, string id, int v)
    {
        if (__icmgr is null || !__icmgr)
        {
            return;
        }

        __icmgr.SendEvent(string.Format(CultureInfo.InvariantCulture, OnADStatisticFormat, (int)t, (int)adt, id, v), IcSdkEnum.ZIV);
        // The key above reaches no adapter here; this one reaches the Facebook stand-in and so the studio server.
        __icmgr.SendEvent(AdEventName, new Dictionary<string, string>
        {
            ["Network"] = t.ToString(),
            ["Placement"] = adt.ToString(),
            ["Unit"] = id ?? string.Empty,
            ["State"] = v is >= 0 and < 4 ? _adStates[v] : v.ToString(CultureInfo.InvariantCulture),
        }, IcSdkEnum.FacebookAnalytics);
    }

    /// <summary>A live network and whether the configuration being applied still uses it.</summary>
    public struct ADMgrStateStruct
    {
        /// <summary>The network.</summary>
        public ADMgr mgr;

        /// <summary>The configuration being applied uses it; only meaningful during <see cref="LoadCfg"/>.</summary>
        public bool state;
    }
}

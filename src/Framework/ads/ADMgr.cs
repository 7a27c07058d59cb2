using Tavo.Engine.Assets;

namespace MirnBasic.AD;

/// <summary>
/// One ad network: its unit list, the units it created, their per-frame update and their statistics.
/// Network and unit classes are created by name through <see cref="ADClassRegistry"/>.
/// </summary>
public abstract class ADMgr
{
    /// <summary>Name of a unit class: {0} the kind's class ("ADBanner"), {1} the network ("ADMOB").</summary>
    public const string ADCLASSNAMEFORMAT = "MirnBasic.AD.{0}_{1}";

    private const string MgrClassPrefix = "MirnBasic.AD.ADMgr_";

    // Enumeration order: an id listed under several kinds keeps the last.
    private static readonly ADType[] TypeOrder = { ADType.None, ADType.RewardedVideo, ADType.InterstitialVideo, ADType.Interstitial, ADType.Native, ADType.Banner };

    /// <summary>Every statistics report of this network's units (network, kind, unit id, state).</summary>
    public Action<ADMgrType, ADType, string, int>? OnStatistic;

    /// <summary>Which network this is; set by <see cref="Creat"/>.</summary>
    public ADMgrType m_type;

    /// <summary>The live units, in creation order.</summary>
    public List<ADBase> adItems = new();

    /// <summary>
    /// The network's unit list; null when its resource is missing or of another type (then every id is
    /// <see cref="ADType.None"/>).
    /// </summary>
    public ADConfig? adconfig;

    /// <summary>Unit id to kind, built by the first <see cref="GetADType"/> call.</summary>
    public Dictionary<string, ADType>? TypeDic;

    /// <summary>The unit class found for each kind, a miss included.</summary>
    public Dictionary<ADType, Func<object>?> ADTypeCache = new();

    /// <summary>The registered class name of the network (for example MirnBasic.AD.ADMgr_ADMOB).</summary>
    public static string ClassName(ADMgrType type) => MgrClassPrefix + type;

    /// <summary>The resource that holds a network's unit list (for example ADMOBConfig_Android).</summary>
    public static string ConfigResourceName(ADMgrType type) => type + "Config_Android";

    /// <summary>
    /// The network object, initialised and with its unit list loaded, or null when no class
    /// "MirnBasic.AD.ADMgr_" + network is registered or creating it throws (logged).
    /// </summary>
    public static ADMgr? Creat(ADMgrType type)
    {
        var mgr = ADClassRegistry.Create<ADMgr>(ClassName(type));
        if (mgr == null)
        {
            return null;
        }

        mgr.m_type = type;
        mgr.OnInit();
        return mgr;
    }

    /// <summary>
    /// The kind of a unit id, <see cref="ADType.None"/> when the network does not list it, has no unit list or
    /// <paramref name="id"/> is null. An id listed under several kinds gets the last in enumeration order.
    /// </summary>
    public ADType GetADType(string id)
    {
        if (adconfig == null || id == null)
        {
            return ADType.None;
        }

        if (TypeDic == null)
        {
            TypeDic = new Dictionary<string, ADType>(StringComparer.Ordinal);
            foreach (var t in TypeOrder)
            {
                var list = adconfig.GetADInfo(t);
                if (list == null)
                {
                    continue;
                }

                foreach (var e in list)
                {
                    if (e?.adUnitId != null)
                    {
                        TypeDic[e.adUnitId] = t;
                    }
                }
            }
        }

        return TypeDic.TryGetValue(id, out var k) ? k : ADType.None;
    }

    /// <summary>
    /// A started (already loading) unit of <paramref name="type"/> on the first free entry whose id is
    /// <paramref name="id"/> (any free entry when it is empty); null when no entry is free or no unit class is
    /// registered for the kind (the miss is remembered).
    /// </summary>
    public ADBase? CreatAD(ADType type, string id)
    {
        var entry = FindCfg(type, id);
        if (entry == null)
        {
            return null;
        }

        var ad = OnCreatAD(type);
        if (ad == null)
        {
            return null;
        }

        ad.m_mgr = this;
        ad.m_cfg = entry;
        ad.__OnLoad();
        adItems.Add(ad);
        return ad;
    }

    /// <summary>
    /// Runs work posted from SDK threads, then updates the units and drops those marked for removal. The center
    /// calls this once per frame.
    /// </summary>
    public void OnUpdate()
    {
        MSynchronizationContext.Instance.Update();
        for (var i = 0; i < adItems.Count;)
        {
            var ad = adItems[i];
            if (ad.__clear)
            {
                ad.__OnUnLoad();
                adItems.RemoveAt(i);
                continue;
            }

            ad.__OnUpdate();
            i++;
        }
    }

    /// <summary>
    /// Drops every unit at once, without their unload hook (their entries stay taken); the center calls this
    /// for a network its configuration no longer names.
    /// </summary>
    public virtual void Clear()
    {
        foreach (var ad in adItems)
        {
            ad.__clear = true;
        }

        adItems.Clear();
    }

    /// <summary>
    /// Reports a unit's statistic (0 load started, 1 loaded, 2 play started, 3 play succeeded) to
    /// <see cref="OnStatistic"/>, if set.
    /// </summary>
    public void SendStatistic(int state, ADType adtype, string id) => OnStatistic?.Invoke(m_type, adtype, id, state);

    /// <summary>Creates the empty list of live units and loads the unit list resource; an override must call the base.</summary>
    protected virtual void OnInit()
    {
        adItems = new List<ADBase>();
        OnLoadCfg();
    }

    /// <summary>
    /// Loads the resource network + "Config_Android" into <see cref="adconfig"/>; a missing one is logged on
    /// the SYS channel.
    /// </summary>
    protected void OnLoadCfg()
    {
        var name = ConfigResourceName(m_type);
        adconfig = Resources.Load(name, typeof(ADConfig)) as ADConfig;
        if (adconfig == null)
        {
            XDebug.LogError("ADMgr: no unit list " + name + " for " + m_type, LogHelper.SYS);
        }
    }

    private ADConfig.ADStruct? FindCfg(ADType type, string id)
    {
        var list = adconfig?.GetADInfo(type);
        if (list == null)
        {
            return null;
        }

        foreach (var e in list)
        {
            if (e == null || e.used)
            {
                continue;
            }

            if (string.IsNullOrEmpty(id) || string.Equals(e.adUnitId, id, StringComparison.Ordinal))
            {
                return e;
            }
        }

        return null;
    }

    private ADBase? OnCreatAD(ADType type)
    {
        if (!ADTypeCache.TryGetValue(type, out var factory))
        {
            factory = ADClassRegistry.Find(string.Format(ADCLASSNAMEFORMAT, "AD" + type, m_type));
            ADTypeCache[type] = factory;
        }

        if (factory == null)
        {
            return null;
        }

        ADBase? ad;
        try
        {
            ad = factory() as ADBase;
        }
        catch (Exception ex)
        {
            XDebug.LogError("ADMgr: creating a " + type + " unit failed: " + ex.Message, LogHelper.SYS);
            return null;
        }

        ad?.Init(type);
        return ad;
    }
}

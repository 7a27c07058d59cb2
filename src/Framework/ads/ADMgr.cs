using Tavo.Engine.Assets;

namespace MirnBasic.AD;

/// <summary>
/// One ad network: its unit list, the units it created, their per-frame update and their statistics.
/// Network and unit classes are created by name through <see cref="ADClassRegistry"/>.
/// </summary>
public abstract class ADMgr
{
    public const string ADCLASSNAMEFORMAT = "MirnBasic.AD.{0}_{1}";

    private const string MgrClassPrefix = "MirnBasic.AD.ADMgr_";

    // Enumeration order: an id listed under several kinds keeps the last.
    private static readonly ADType[] TypeOrder = { ADType.None, ADType.RewardedVideo, ADType.InterstitialVideo, ADType.Interstitial, ADType.Native, ADType.Banner };

    /// <summary>Every statistics report of this network's units (network, kind, unit id, state).</summary>
    public Action<ADMgrType, ADType, string, int>? OnStatistic;

    public ADMgrType m_type;

    public List<ADBase> adItems = new();

    public ADConfig? adconfig;

    public Dictionary<string, ADType>? TypeDic;

    /// <summary>The unit class found for each kind, a miss included.</summary>
    public Dictionary<ADType, Func<object>?> ADTypeCache = new();

    /// <summary>The registered class name of the network (for example MirnBasic.AD.ADMgr_ADMOB).</summary>
    public static string ClassName(ADMgrType type) => MgrClassPrefix + type;

    /// <summary>The resource that holds a network's unit list (for example ADMOBConfig_Android).</summary>
    public static string ConfigResourceName(ADMgrType type) => type + "Config_Android";

    /// <summary>The network object, or null when no class for it is registered.</summary>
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

    /// <summary>The kind of a unit id, <see cref="ADType.None"/> when the network does not list it.</summary>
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

    /// <summary>A started (already loading) unit of <paramref name="type"/>, or null.</summary>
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

    /// <summary>Runs work posted from SDK threads, then updates the units and drops those marked for removal.</summary>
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

    /// <summary>Drops every unit at once.</summary>
    public virtual void Clear()
    {
        foreach (var ad in adItems)
        {
            ad.__clear = true;
        }

        adItems.Clear();
    }

    public void SendStatistic(int state, ADType adtype, string id) => OnStatistic?.Invoke(m_type, adtype, id, state);

    protected virtual void OnInit()
    {
        adItems = new List<ADBase>();
        OnLoadCfg();
    }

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

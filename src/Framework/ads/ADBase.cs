using Tavo.Engine;

namespace MirnBasic.AD;

/// <summary>
/// One ad unit: a load/play state machine with a load time-out, a reload after each close, and play
/// results carried to the main thread.
/// </summary>
public abstract class ADBase
{
    /// <summary>Seconds of real time after which a load that has not finished is abandoned.</summary>
    public const float LoadOutTime = 600.0f;

    public DalayDo? dalaydo;

    /// <summary>Play results (set by the rule); empty or null is success.</summary>
    public Action<string?>? OnResult;

    /// <summary>Load results (set by the rule).</summary>
    public Action<ADBase, string?>? OnLoadOverCall;

    public ADMgr? m_mgr;

    public ADConfig.ADStruct? m_cfg;

    public LoadStateTypt loadstate;

    public PlayStateTypt playstate;

    /// <summary>Real time at which a pending load is abandoned.</summary>
    public float loadTimer;

    /// <summary>To be dropped by its network at the next update.</summary>
    public bool __clear;

    public enum LoadStateTypt
    {
        NoFile = 0,
        Loading = 1,
        LoadOver = 2,
    }

    public enum PlayStateTypt
    {
        NoPlay = 0,
        Playing = 1,
    }

    public ADType ADType { get; set; }

    public bool CanPlay => loadstate == LoadStateTypt.LoadOver;

    public bool IsPlaying => playstate == PlayStateTypt.Playing;

    public string Id => m_cfg?.adUnitId ?? string.Empty;

    /// <summary>Real time since start-up; 0 without an engine.</summary>
    protected static float RealTime => EngineRuntime.Current?.Clock.RealtimeSinceStartup ?? 0f;

    public void Init(ADType type) => ADType = type;

    /// <summary>Starts the unit: it begins to load at once.</summary>
    public virtual void __OnLoad()
    {
        dalaydo = new DalayDo();
        __OnLoadBefore();
        Load();
    }

    public virtual void __OnUpdate()
    {
        dalaydo?.OnUpdata();
        if (loadstate == LoadStateTypt.Loading && RealTime > loadTimer)
        {
            // An SDK that never answers must not block the unit for good; the next Load starts afresh.
            loadstate = LoadStateTypt.NoFile;
        }
    }

    /// <summary>The network drops the unit: its entry is free again.</summary>
    public virtual void __OnUnLoad()
    {
        if (m_cfg != null)
        {
            m_cfg.used = false;
        }
    }

    public void Load()
    {
        switch (loadstate)
        {
            case LoadStateTypt.NoFile:
                loadstate = LoadStateTypt.Loading;
                loadTimer = RealTime + LoadOutTime;
                __LoadInner();
                SendStatistic(0);
                break;
            case LoadStateTypt.LoadOver:
                OnLoadOverCall?.Invoke(this, null);
                break;
        }
    }

    /// <summary>Shows the loaded ad; without one nothing happens.</summary>
    public void Play()
    {
        if (loadstate != LoadStateTypt.LoadOver)
        {
            return;
        }

        // A shown ad is used up.
        loadstate = LoadStateTypt.NoFile;
        playstate = PlayStateTypt.Playing;
        __PlayInner();
        SendStatistic(2);
    }

    public void Unload() => __clear = true;

    protected virtual void __OnLoadBefore()
    {
    }

    protected abstract void __LoadInner();

    protected abstract void __PlayInner();

    /// <summary>The SDK finished loading; empty or null error is success.</summary>
    protected virtual void OnLoadOver(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            loadstate = LoadStateTypt.LoadOver;
            SendStatistic(1);
        }
        else
        {
            loadstate = LoadStateTypt.NoFile;
        }

        if (IsPlaying)
        {
            // A banner or native ad fetching its next ad while shown: nobody waits for this load.
            return;
        }

        OnLoadOverCall?.Invoke(this, error);
    }

    protected virtual void OnClose()
    {
        playstate = PlayStateTypt.NoPlay;
        (dalaydo ??= new DalayDo()).DoSecond(0.5f, Load);
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnShowFail(string? error)
    {
        playstate = PlayStateTypt.NoPlay;
        __SendResult(string.IsNullOrEmpty(error) ? "ShowFail" : error);
    }

    protected void __SendResult(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            SendStatistic(3);
        }

        MSynchronizationContext.Instance.Post(static s => ((ResultPost)s!).Deliver(), new ResultPost(this, error));
    }

    private void SendStatistic(int state) => m_mgr?.SendStatistic(state, ADType, Id);

    // The callback is read at delivery time, so a rule that let go meanwhile is not called.
    private sealed class ResultPost
    {
        private readonly ADBase _unit;
        private readonly string? _error;

        public ResultPost(ADBase unit, string? error)
        {
            _unit = unit;
            _error = error;
        }

        public void Deliver() => _unit.OnResult?.Invoke(_error);
    }
}

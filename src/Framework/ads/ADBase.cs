using Tavo.Engine;

namespace MirnBasic.AD;

/// <summary>
/// One ad unit: a load/play state machine with a load time-out, a reload after each close, and play
/// results carried to the main thread. A network's unit class derives from one of the kinds, starts the SDK
/// in <see cref="__LoadInner"/> and <see cref="__PlayInner"/>, and reports back through <see cref="OnLoadOver"/>,
/// <see cref="OnShow"/>, <see cref="OnShowFail"/> and <see cref="OnClose"/>, from any thread.
/// </summary>
public abstract class ADBase
{
    /// <summary>Seconds of real time after which a load that has not finished is abandoned.</summary>
    public const float LoadOutTime = 600.0f;

    /// <summary>The unit's delayed calls, run by <see cref="__OnUpdate"/>; created by <see cref="__OnLoad"/>.</summary>
    public DalayDo? dalaydo;

    /// <summary>
    /// Play results (set by the rule); empty or null is success. Always called on the main thread, and read at
    /// delivery.
    /// </summary>
    public Action<string?>? OnResult;

    /// <summary>
    /// Load results with this unit (set by the rule); empty or null is success. Called on the thread the SDK
    /// reports on.
    /// </summary>
    public Action<ADBase, string?>? OnLoadOverCall;

    /// <summary>The network that created the unit.</summary>
    public ADMgr? m_mgr;

    /// <summary>The unit list entry the unit serves; gives <see cref="Id"/>.</summary>
    public ADConfig.ADStruct? m_cfg;

    /// <summary>Whether an ad is loaded, loading or absent; independent of <see cref="playstate"/>.</summary>
    public LoadStateTypt loadstate;

    /// <summary>Whether the ad is on screen.</summary>
    public PlayStateTypt playstate;

    /// <summary>Real time at which a pending load is abandoned.</summary>
    public float loadTimer;

    /// <summary>To be dropped by its network at the next update.</summary>
    public bool __clear;

    /// <summary>Load state of a unit.</summary>
    public enum LoadStateTypt
    {
        /// <summary>No ad: never loaded, used up by a play, failed or timed out.</summary>
        NoFile = 0,

        /// <summary>The SDK is loading; abandoned after <see cref="LoadOutTime"/>.</summary>
        Loading = 1,

        /// <summary>An ad is ready to play.</summary>
        LoadOver = 2,
    }

    /// <summary>Play state of a unit.</summary>
    public enum PlayStateTypt
    {
        /// <summary>Not on screen.</summary>
        NoPlay = 0,

        /// <summary>On screen, from a play until its close or show failure.</summary>
        Playing = 1,
    }

    /// <summary>The unit's kind, set by the network when it creates the unit.</summary>
    public ADType ADType { get; set; }

    /// <summary>An ad is loaded (<see cref="LoadStateTypt.LoadOver"/>).</summary>
    public bool CanPlay => loadstate == LoadStateTypt.LoadOver;

    /// <summary>The ad is on screen (<see cref="PlayStateTypt.Playing"/>).</summary>
    public bool IsPlaying => playstate == PlayStateTypt.Playing;

    /// <summary>The ad unit id of the entry; empty without one.</summary>
    public string Id => m_cfg?.adUnitId ?? string.Empty;

    /// <summary>Real time since start-up; 0 without an engine.</summary>
    protected static float RealTime => EngineRuntime.Current?.Clock.RealtimeSinceStartup ?? 0f;

    /// <summary>Sets <see cref="ADType"/>; the network calls this right after creating the unit.</summary>
    public void Init(ADType type) => ADType = type;

    /// <summary>
    /// Starts the unit: makes its delayed-call list, runs <see cref="__OnLoadBefore"/> and begins to load at
    /// once. The network calls this once.
    /// </summary>
    public virtual void __OnLoad()
    {
        dalaydo = new DalayDo();
        __OnLoadBefore();
        Load();
    }

    /// <summary>
    /// Runs the due delayed calls, then falls back to <see cref="LoadStateTypt.NoFile"/> when a load has run past
    /// <see cref="loadTimer"/>, without a report. The network calls this once per frame; overrides call the base.
    /// </summary>
    public virtual void __OnUpdate()
    {
        dalaydo?.OnUpdata();
        if (loadstate == LoadStateTypt.Loading && RealTime > loadTimer)
        {
            // An SDK that never answers must not block the unit for good; the next Load starts afresh.
            loadstate = LoadStateTypt.NoFile;
        }
    }

    /// <summary>
    /// The network drops the unit at an update: its entry's <see cref="ADConfig.ADStruct.used"/> flag is
    /// cleared.
    /// </summary>
    public virtual void __OnUnLoad()
    {
        if (m_cfg != null)
        {
            m_cfg.used = false;
        }
    }

    /// <summary>
    /// Without an ad, starts an SDK load (statistic 0) that times out after <see cref="LoadOutTime"/>; with a
    /// loaded ad, reports success at once; while loading, does nothing (the pending load reports).
    /// </summary>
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

    /// <summary>
    /// Shows the loaded ad, which uses it up (statistic 2); without one nothing happens and nothing is
    /// reported.
    /// </summary>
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

    /// <summary>Marks the unit for removal (<see cref="__clear"/>); its network drops it at its next update.</summary>
    public void Unload() => __clear = true;

    /// <summary>Hook before the first load, for SDK set-up; does nothing in the base.</summary>
    protected virtual void __OnLoadBefore()
    {
    }

    /// <summary>Asks the SDK to load <see cref="Id"/>; must lead to exactly one <see cref="OnLoadOver"/>.</summary>
    protected abstract void __LoadInner();

    /// <summary>
    /// Asks the SDK to show the loaded ad; leads to <see cref="OnShow"/> or <see cref="OnShowFail"/>, and later
    /// <see cref="OnClose"/>.
    /// </summary>
    protected abstract void __PlayInner();

    /// <summary>
    /// The SDK finished loading; empty or null error is success (statistic 1). The result goes to
    /// <see cref="OnLoadOverCall"/> unless the unit is playing (a banner or native ad fetching its next ad).
    /// </summary>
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

    /// <summary>
    /// The ad was closed: the unit stops playing and loads again 0.5 s of game time later. Each kind adds its
    /// result.
    /// </summary>
    protected virtual void OnClose()
    {
        playstate = PlayStateTypt.NoPlay;
        (dalaydo ??= new DalayDo()).DoSecond(0.5f, Load);
    }

    /// <summary>The ad is on screen; does nothing in the base (full-screen kinds report nothing on show).</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>
    /// Showing failed: the unit stops playing and reports <paramref name="error"/>, or "ShowFail" when it is
    /// empty; no reload.
    /// </summary>
    protected virtual void OnShowFail(string? error)
    {
        playstate = PlayStateTypt.NoPlay;
        __SendResult(string.IsNullOrEmpty(error) ? "ShowFail" : error);
    }

    /// <summary>
    /// Reports a play result (statistic 3 when <paramref name="error"/> is empty) to <see cref="OnResult"/>: at once
    /// on the main thread, from other threads at the network's next update.
    /// </summary>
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

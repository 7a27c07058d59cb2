using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.AD;

/// <summary>
/// A stand-in ad network SDK: answers load requests after a delay with a given fill rate from a worker
/// thread (posted to the main thread, as real SDKs do), and shows full-screen test adverts and banners
/// in the window.
/// </summary>
public sealed class ADSimulator
{
    /// <summary>Load error of a request the fill rate turned down.</summary>
    public const string NoFill = "no fill";

    /// <summary>Error when no engine is running, or a unit's network has no simulator.</summary>
    public const string NoWindow = "no engine to show the advert";

    private const float QuickLoadDelay = 0.05f;
    private const float QuickShowSeconds = 0.3f;

    private readonly Random _fill;
    private float _loadDelay;
    private float _showSeconds;

    /// <summary>
    /// A simulator for <paramref name="network"/> with the settings of its unit list, clamped to their ranges;
    /// null or non-finite settings give a 1 s delay, full fill and 5 s adverts.
    /// </summary>
    public ADSimulator(ADMgrType network, SimADConfig? settings)
    {
        Network = network;
        LoadDelay = settings != null && float.IsFinite(settings.loadDelay) ? Math.Clamp(settings.loadDelay, 0f, 60f) : 1f;
        FillRate = settings != null && float.IsFinite(settings.fillRate) ? Math.Clamp(settings.fillRate, 0f, 1f) : 1f;
        ShowSeconds = settings != null && float.IsFinite(settings.showSeconds) ? Math.Clamp(settings.showSeconds, 0f, 120f) : 5f;
        _fill = new Random(settings?.seed ?? 1);
    }

    /// <summary>
    /// Short delays and countdowns for runs without a viewer (headless demo runs), which step frames far
    /// faster than a person watches.
    /// </summary>
    public static bool QuickRun { get; set; }

    /// <summary>The network it stands in for.</summary>
    public ADMgrType Network { get; }

    /// <summary>
    /// Seconds from a load request to its answer (0 to 60 from the settings); at most 0.05 in a
    /// <see cref="QuickRun"/>.
    /// </summary>
    public float LoadDelay
    {
        get => QuickRun ? MathF.Min(_loadDelay, QuickLoadDelay) : _loadDelay;
        set => _loadDelay = value;
    }

    /// <summary>Share of load requests that get an ad, 0 to 1 from the settings.</summary>
    public float FillRate { get; set; }

    /// <summary>
    /// Countdown of a full-screen advert in seconds (0 to 120 from the settings); at most 0.3 in a
    /// <see cref="QuickRun"/>.
    /// </summary>
    public float ShowSeconds
    {
        get => QuickRun ? MathF.Min(_showSeconds, QuickShowSeconds) : _showSeconds;
        set => _showSeconds = value;
    }

    /// <summary>Load requests made so far.</summary>
    public int Requests { get; private set; }

    /// <summary>
    /// Answers <paramref name="done"/> on the main thread after <see cref="LoadDelay"/>: null for an ad,
    /// or "no fill". An answer that arrives after its engine has gone is dropped.
    /// </summary>
    public void RequestAd(string unitId, Action<string?> done)
    {
        Requests++;
        // Drawn here, on the main thread, so that a seed gives the same run every time.
        var filled = _fill.NextDouble() < FillRate;
        var runtime = EngineRuntime.Current;
        var delayMs = (int)(LoadDelay * 1000f);
        _ = Task.Run(async () =>
        {
            if (delayMs > 0)
            {
                await Task.Delay(delayMs).ConfigureAwait(false);
            }

            MSynchronizationContext.Instance.Post(_ =>
            {
                if (EngineRuntime.Current != runtime || runtime?.IsRunning != true)
                {
                    return;
                }

                done(filled ? null : NoFill);
            }, null);
        });
    }

    /// <summary>Takes down the banner or native ad of a unit (the game closed it).</summary>
    public static void Hide(string unitId) => SimAdvertPanel.Find(unitId)?.Hide();

    /// <summary>Shows a test advert for a loaded unit; the callbacks run on the main thread.</summary>
    public void Show(ADType kind, string unitId, Action onShow, Action<string?> onShowFail, Action<bool>? onReward, Action onClose)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null || !runtime.IsRunning)
        {
            onShowFail(NoWindow);
            return;
        }

        if (kind is ADType.Banner or ADType.Native && SimAdvertPanel.Find(unitId) is { } place)
        {
            // A banner's refresh shows the next ad in the same place.
            place.Refresh();
            onShow();
            return;
        }

        var o = new SceneObject("Test advert " + unitId);
        var panel = o.AddComponent<SimAdvertPanel>();
        panel.Setup(this, kind, unitId, onReward, onClose);
        EngineLog.Log($"ADSimulator: showing a test {kind} of {Network} ({unitId})");
        onShow();
    }

    /// <summary>Loads a unit through its network's simulator; without one the load fails at once.</summary>
    internal static void Load(ADMgr? mgr, string unitId, Action<string?> done)
    {
        if ((mgr as SimADMgr)?.Sdk is { } sdk)
        {
            sdk.RequestAd(unitId, done);
            return;
        }

        done(NoWindow);
    }

    /// <summary>Shows a unit through its network's simulator; without one the show fails at once.</summary>
    internal static void Play(ADMgr? mgr, ADType kind, string unitId, Action onShow, Action<string?> onShowFail, Action<bool>? onReward, Action onClose)
    {
        if ((mgr as SimADMgr)?.Sdk is { } sdk)
        {
            sdk.Show(kind, unitId, onShow, onShowFail, onReward, onClose);
            return;
        }

        onShowFail(null);
    }
}

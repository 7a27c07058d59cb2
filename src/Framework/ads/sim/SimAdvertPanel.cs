using System.Globalization;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;

namespace MirnBasic.AD;

/// <summary>
/// A test advert of the simulated SDK: full-screen with a countdown and a close button, or a strip at the
/// bottom for banners and native ads. A rewarded advert earns its reward only when its countdown ran out.
/// </summary>
public sealed class SimAdvertPanel : Behaviour
{
    private const float BannerHeight = 90f;

    private static readonly List<SimAdvertPanel> LivePanels = new();

    private readonly GuiStyle _title = new() { FontSize = 40, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.85f, 0.3f, 1f) };
    private readonly GuiStyle _body = new() { FontSize = 22, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _count = new() { FontSize = 30, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(0.6f, 1f, 0.6f, 1f) };
    private readonly GuiStyle _close = new() { FontSize = 22, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _banner = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.85f, 0.3f, 1f) };
    private ADSimulator? _sdk;
    private Action<bool>? _onReward;
    private Action? _onClose;
    private float _startedAt;
    private string _description = string.Empty;
    private bool _closed;

    /// <summary>
    /// Closes full-screen adverts by themselves once their countdown has run out, as a viewer who
    /// watches to the end would (scripted demo runs).
    /// </summary>
    public static bool AutoClose { get; set; }

    /// <summary>The test adverts on screen.</summary>
    public static IReadOnlyList<SimAdvertPanel> Live
    {
        get
        {
            LivePanels.RemoveAll(p => !p || p._closed);
            return LivePanels;
        }
    }

    /// <summary>The kind of the advert shown.</summary>
    public ADType Kind { get; private set; }

    /// <summary>The unit that shows it.</summary>
    public string UnitId { get; private set; } = string.Empty;

    /// <summary>The network of the unit; <see cref="ADMgrType.ADMOB"/> before set-up.</summary>
    public ADMgrType Network => _sdk?.Network ?? ADMgrType.ADMOB;

    /// <summary>Ads shown in this place (a banner counts its refreshes).</summary>
    public int Shows { get; private set; }

    /// <summary>A full-screen advert with a countdown, not a banner or native strip.</summary>
    public bool FullScreen => Kind is not (ADType.Banner or ADType.Native);

    /// <summary>Seconds of the countdown still to run.</summary>
    public float Remaining => _sdk == null ? 0f : MathF.Max(0f, _sdk.ShowSeconds - (Now - _startedAt));

    private static float Now => EngineRuntime.Current?.Clock.RealtimeSinceStartup ?? 0f;

    /// <summary>The live panel of a unit, or null.</summary>
    public static SimAdvertPanel? Find(string unitId)
    {
        foreach (var p in Live)
        {
            if (p.UnitId == unitId)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Takes down every advert of a network (its units were dropped).</summary>
    public static void CloseAll(ADMgrType network)
    {
        foreach (var p in Live.ToArray())
        {
            if (p.Network == network)
            {
                p.Hide();
            }
        }
    }

    /// <summary>The viewer closes the advert.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        var earned = Remaining <= 0f;
        Hide();
        if (Kind == ADType.RewardedVideo)
        {
            _onReward?.Invoke(earned);
        }

        _onClose?.Invoke();
    }

    internal void Setup(ADSimulator sdk, ADType kind, string unitId, Action<bool>? onReward, Action onClose)
    {
        _sdk = sdk;
        Kind = kind;
        UnitId = unitId;
        _onReward = onReward;
        _onClose = onClose;
        _description = $"{sdk.Network} · {kind} · unit {unitId}";
        Refresh();
        LivePanels.Add(this);
    }

    /// <summary>A banner or native place shows its next ad.</summary>
    internal void Refresh()
    {
        Shows++;
        _startedAt = Now;
    }

    /// <summary>Taken down without a viewer's close (the game closed a banner).</summary>
    internal void Hide()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        LivePanels.Remove(this);
        Destroy(SceneObject);
    }

    /// <summary>With <see cref="AutoClose"/>, closes a full-screen advert whose countdown has run out.</summary>
    protected override void Update()
    {
        if (AutoClose && FullScreen && !_closed && Remaining <= 0f)
        {
            Close();
        }
    }

    /// <summary>
    /// Draws the strip, or the full-screen panel with its countdown and close button, on the debug interface.
    /// </summary>
    protected override void OnGUI()
    {
        if (_closed)
        {
            return;
        }

        var gui = EngineRuntime.Current?.DebugGui;
        if (gui == null)
        {
            return;
        }

        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        if (!FullScreen)
        {
            var strip = new Rect(8f, h - BannerHeight - 8f, w - 16f, BannerHeight);
            DebugOverlay.Box(strip, string.Empty);
            DebugOverlay.Label(strip, $"TEST {(Kind == ADType.Banner ? "BANNER" : "NATIVE AD")} #{Shows.ToString(CultureInfo.InvariantCulture)}\n{_description}", _banner);
            return;
        }

        var full = new Rect(0f, 0f, w, h);
        // Stacked boxes make the panel opaque enough to hide the game behind it.
        DebugOverlay.Box(full, string.Empty);
        DebugOverlay.Box(full, string.Empty);
        DebugOverlay.Box(full, string.Empty);
        DebugOverlay.Label(new Rect(0f, h * 0.3f, w, 60f), "TEST ADVERT", _title);
        DebugOverlay.Label(new Rect(0f, h * 0.3f + 70f, w, 40f), _description, _body);
        var left = Remaining;
        string line;
        if (Kind == ADType.RewardedVideo)
        {
            line = left > 0f ? $"Reward in {MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture)} s" : "Reward earned: close to collect";
        }
        else
        {
            line = left > 0f ? $"Advert ends in {MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture)} s" : "Advert over";
        }

        DebugOverlay.Label(new Rect(0f, h * 0.5f, w, 50f), line, _count);
        if (DebugOverlay.Button(new Rect(w - 136f, 16f, 120f, 48f), left > 0f && Kind == ADType.RewardedVideo ? "Skip ×" : "Close ×", _close))
        {
            Close();
        }
    }

    /// <summary>A destroyed panel leaves the live list without calling back.</summary>
    protected override void OnDestroy()
    {
        _closed = true;
        LivePanels.Remove(this);
    }
}

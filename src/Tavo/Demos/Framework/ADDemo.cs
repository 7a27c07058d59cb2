using System.Globalization;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;

namespace MirnBasic.AD;

/// <summary>
/// Drives an ad center from the debug interface: one button per rule that loads it, shows that it is
/// loading, and plays it once loaded.
/// </summary>
public class ADDemo : Behaviour
{
    public const int StateLoad = 0;
    public const int StateReady = 1;
    public const int StateLoading = 2;

    /// <summary>Rule document addresses; set before creation completes (a held lifecycle), or none for the local rules only.</summary>
    public List<string>? urls;

    public ADCenter? adCenter;

    public Dictionary<int, int> stateDic = new();

    /// <summary>Whether the debug interface draws the per-rule buttons (a demo with its own screen turns them off).</summary>
    public bool drawButtons = true;

    private readonly GuiStyle _button = new() { FontSize = 22 };
    private ADCenterConfig? _shown;

    /// <summary>The button state of a rule (0 load offered, 2 loading, 1 ready to play).</summary>
    public int StateOf(int ruleid) => stateDic.TryGetValue(ruleid, out var s) ? s : StateLoad;

    /// <summary>What pressing the rule's button does.</summary>
    public void Press(int ruleid)
    {
        if (adCenter == null)
        {
            return;
        }

        switch (StateOf(ruleid))
        {
            case StateLoad:
                stateDic[ruleid] = StateLoading;
                adCenter.Load(ruleid);
                break;
            case StateLoading:
                adCenter.Load(ruleid);
                break;
            default:
                stateDic[ruleid] = StateLoad;
                adCenter.Play(ruleid);
                break;
        }
    }

    protected override void Awake()
    {
        adCenter = new ADCenter(urls, null);
        adCenter.InitLocalConfig();
        adCenter.OnLoadResult += OnLoadResult;
        adCenter.OnResult += OnPlayResult;
        ResetStates();
    }

    protected override void Update()
    {
        if (adCenter == null)
        {
            return;
        }

        adCenter.OnUpdate();
        if (!ReferenceEquals(_shown, adCenter.m_cfg))
        {
            // Rules from a later document start with no load: offer loading again.
            ResetStates();
        }
    }

    private void ResetStates()
    {
        _shown = adCenter?.m_cfg;
        stateDic.Clear();
        if (adCenter == null)
        {
            return;
        }

        foreach (var r in adCenter.rules)
        {
            stateDic[r.Id] = StateLoad;
        }
    }

    protected override void OnGUI()
    {
        if (!drawButtons || adCenter?.m_cfg == null)
        {
            return;
        }

        DebugOverlay.BeginVertical(16f, 16f, 300f);
        foreach (var r in adCenter.rules)
        {
            DebugOverlay.Space(30f);
            var id = r.Id.ToString(CultureInfo.InvariantCulture);
            var label = StateOf(r.Id) switch
            {
                StateLoad => "Load:" + id,
                StateLoading => "Loading:" + id,
                _ => "Play:" + id,
            };
            if (DebugOverlay.LayoutButton(label, _button))
            {
                Press(r.Id);
            }
        }

        DebugOverlay.EndVertical();
    }

    protected override void OnDestroy()
    {
        if (adCenter != null)
        {
            adCenter.OnLoadResult -= OnLoadResult;
            adCenter.OnResult -= OnPlayResult;
        }
    }

    // A result is news, not a fault: a fill is an ordinary line, a failure a warning (no fill is routine
    // for a network; the caller decides whether it matters).
    private static void Report(string line, string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            EngineLog.Log(line);
        }
        else
        {
            EngineLog.LogWarning(line);
        }
    }

    private void OnLoadResult(int id, string? error)
    {
        Report("OnLoadResult:" + id.ToString(CultureInfo.InvariantCulture) + "|" + error, error);
        stateDic[id] = string.IsNullOrEmpty(error) ? StateReady : StateLoad;
    }

    private void OnPlayResult(int id, string? error) =>
        Report("OnPlayResult:" + id.ToString(CultureInfo.InvariantCulture) + "|" + error, error);
}

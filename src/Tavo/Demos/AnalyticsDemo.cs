using IC.Analytics;
using InformationCollection;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;

namespace Tavo.Demos;

/// <summary>The analytics hub's sample calls, sent once the SDK is ready and again on SPACE; the records on screen.</summary>
public sealed class AnalyticsDemo : IDemo
{
    public string Name => "analytics";

    public string Description => "analytics hub: the sample events through the Facebook adapter into analytics.jsonl (SPACE sends again)";

    public void Start(GameSession session)
    {
        var demo = new SceneObject("Demo").AddComponent<Demo>();
        new SceneObject("AnalyticsPanel").AddComponent<Panel>().demo = demo;
    }

    /// <summary>Sends the demo's calls and lists what reached the SDK.</summary>
    private sealed class Panel : Behaviour
    {
        private const int MaxLines = 20;

        public Demo? demo;

        private readonly List<string> _lines = new();
        private readonly GuiStyle _title = new() { FontSize = 22, TextColor = Color.Yellow };
        private readonly GuiStyle _line = new() { FontSize = 14 };
        private FacebookSdkSystem? _sdk;
        private bool _sent;
        private int _records;

        protected override void Awake()
        {
            _sdk = FacebookSdk.Current;
            if (_sdk != null)
            {
                _sdk.Logged += OnLogged;
            }
        }

        protected override void Update()
        {
            if (demo?.iCMgr is null || !FacebookSdk.IsInitialized)
            {
                return;
            }

            if (!_sent || GameInput.GetKeyDown(KeyCode.Space))
            {
                _sent = true;
                demo.SendEvent();
            }
        }

        protected override void OnGUI()
        {
            DebugOverlay.BeginVertical(12f, 12f, 516f);
            DebugOverlay.LayoutLabel("Analytics demo", _title);
            DebugOverlay.LayoutLabel(FacebookSdk.IsInitialized ? "SDK ready.  SPACE: send the sample calls again." : "SDK initialising…");
            DebugOverlay.LayoutLabel($"Adapters: {demo?.iCMgr?.ICBases.Count ?? 0}   records: {_records}");
            DebugOverlay.LayoutLabel("File: " + (_sdk?.FilePath ?? "-"), _line);
            DebugOverlay.Space(8f);
            foreach (var line in _lines)
            {
                DebugOverlay.LayoutLabel(line, _line);
            }

            DebugOverlay.EndVertical();
        }

        protected override void OnDestroy()
        {
            if (_sdk != null)
            {
                _sdk.Logged -= OnLogged;
            }
        }

        private void OnLogged(FacebookSdkEvent e)
        {
            _records++;
            // The sample's commodity is Chinese; the debug font may lack the glyph, so it gets a gloss.
            var parameters = string.Join(", ", e.Parameters.Select(p => $"{p.Key}={p.Value}")).Replace("车", "车 (car)", StringComparison.Ordinal);
            var extra = e.Value is { } v ? $" {v}{(e.Currency is null ? string.Empty : " " + e.Currency)}" : string.Empty;
            _lines.Add($"{e.Time:HH:mm:ss} {e.Kind} {e.Name}{extra} {{{parameters}}}");
            if (_lines.Count > MaxLines)
            {
                _lines.RemoveAt(0);
            }
        }
    }
}

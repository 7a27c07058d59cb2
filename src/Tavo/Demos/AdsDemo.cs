using System.Globalization;
using System.Numerics;
using MirnBasic.AD;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>
/// The ad center on the simulated networks: a button per rule (load, then play). Rules come from the local
/// document, or from the studio server with --server URL. Every run plays itself: a rewarded video
/// watched to the end, then an interstitial, then the banner, each result on the screen.
/// </summary>
public sealed class AdsDemo : IDemo
{
    /// <summary>Where the studio server serves this game's rule document.</summary>
    public const string RulePath = "Config/19/1/ADRuleCfg_Android.json";

    public string Name => "ads";

    public string Description => "ad center with simulated networks: plays a rewarded and an interstitial test advert, then a banner (--server URL for the studio's rules)";

    public void Start(GameSession session)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        // Units start loading as soon as the center exists: a headless run must be quick from the start.
        ADSimulator.QuickRun = session.Options.Headless;
        var o = new SceneObject("ADDemo");
        ADDemo demo;
        using (session.Runtime.HoldLifecycle())
        {
            demo = o.AddComponent<ADDemo>();
            demo.drawButtons = false;
            if (!string.IsNullOrEmpty(session.Options.ServerUrl))
            {
                var baseUrl = session.Options.ServerUrl.EndsWith('/') ? session.Options.ServerUrl : session.Options.ServerUrl + "/";
                demo.urls = new List<string> { baseUrl + RulePath };
            }
        }

        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "Adverts", "Rewarded, then interstitial, then a banner: it plays itself", "starting", statusAt: 150f);
        var board = DemoKit.Panel(canvas, "Results", new Vector2(0, 40), new Vector2(500, 470), DemoKit.PanelTint);
        var rules = DemoKit.Label(board, demo.urls == null ? "Rules: local ADRuleCfg_Android" : "Rules: " + demo.urls[0], new Vector2(0, 200), new Vector2(460, 40), 20, Color.White);
        var lines = DemoKit.Label(board, "", new Vector2(0, -20), new Vector2(460, 390), 20, Color.White, TextAnchor.UpperLeft);
        o.AddComponent<Script>().Setup(demo, session.Options.Headless, status, lines);
        _ = rules;
    }

    /// <summary>The demo's title and result lines, and the self-playing run.</summary>
    private sealed class Script : Behaviour
    {
        // Headless frames are far faster than the simulated SDK: this much wall time may be spent waiting.
        private const int HeadlessWaitBudgetMs = 8000;

        // What each step of the run waits for, as the status line says it.
        private static readonly string[] StepNames =
        {
            "Reading the rules", "Loading; the rewarded video plays once loaded", "Rewarded video on screen",
            "The interstitial plays once loaded", "Interstitial on screen", "The banner shows once loaded", "Done: the banner stays",
        };
        private readonly List<string> _lines = new();
        private ADDemo? _demo;
        private bool _headless;
        private Text? _status;
        private Text? _board;
        private int _shownStep = -1;
        private int _step;
        private int _rewarded = -1;
        private int _interstitial = -1;
        private int _banner = -1;
        private int _waitedMs;

        public void Setup(ADDemo demo, bool headless, Text status, Text board)
        {
            _demo = demo;
            _headless = headless;
            _status = status;
            _board = board;
            // The adverts close themselves when done: the sequence runs without a player.
            SimAdvertPanel.AutoClose = true;
            if (demo.adCenter != null)
            {
                demo.adCenter.OnLoadResult += (id, e) => Note($"{KindOf(demo.adCenter, id)} (rule {id}) loaded{Outcome(e)}");
                demo.adCenter.OnResult += (id, e) => Note($"{KindOf(demo.adCenter, id)} (rule {id}) played{Outcome(e)}");
            }
        }

        protected override void Update()
        {
            var center = _demo?.adCenter;
            if (center == null)
            {
                return;
            }

            if (_status != null && _shownStep != _step)
            {
                _shownStep = _step;
                _status.Content = StepNames[_step];
            }

            if (_headless)
            {
                if (_step < 6 && _waitedMs < HeadlessWaitBudgetMs)
                {
                    // Give the SDK's worker threads and countdowns real time within a short headless run.
                    Thread.Sleep(2);
                    _waitedMs += 2;
                }
            }

            switch (_step)
            {
                case 0:
                    if (center.webquest != null)
                    {
                        // The studio's rules are on their way; they would rebuild the rules under the loads.
                        break;
                    }

                    FindRules(center);
                    foreach (var id in new[] { _rewarded, _interstitial, _banner })
                    {
                        if (id >= 0)
                        {
                            _demo!.Press(id);
                        }
                    }

                    _step = 1;
                    break;
                case 1:
                    PlayWhenReady(_rewarded, 2);
                    break;
                case 2:
                    if (_rewarded < 0 || (!Busy(center, _rewarded) && SimAdvertPanel.Live.Count == 0))
                    {
                        _step = 3;
                    }

                    break;
                case 3:
                    PlayWhenReady(_interstitial, 4);
                    break;
                case 4:
                    if (_interstitial < 0 || (!Busy(center, _interstitial) && SimAdvertPanel.Live.Count == 0))
                    {
                        _step = 5;
                    }

                    break;
                case 5:
                    PlayWhenReady(_banner, 6);
                    break;
            }
        }

        private static string Outcome(string? error) => string.IsNullOrEmpty(error) ? ": ok" : ": " + error;

        private static string KindOf(ADCenter center, int rule) => center.GetRule(rule)?.Ads is { Count: > 0 } ads ? ads[0].ADType.ToString() : "advert";

        private static bool Busy(ADCenter center, int rule) => center.GetRule(rule)?.IsPlaying == true;

        private void PlayWhenReady(int rule, int next)
        {
            if (rule < 0)
            {
                _step = next;
                return;
            }

            var state = _demo!.StateOf(rule);
            if (state == ADDemo.StateReady)
            {
                _demo.Press(rule);
                _step = next;
            }
            else if (state == ADDemo.StateLoad)
            {
                // No fill: ask again.
                _demo.Press(rule);
            }
        }

        private void FindRules(ADCenter center)
        {
            foreach (var r in center.rules)
            {
                var kind = r.Ads.Count > 0 ? r.Ads[0].ADType : ADType.None;
                if (kind == ADType.RewardedVideo && _rewarded < 0)
                {
                    _rewarded = r.Id;
                }
                else if (kind is ADType.Interstitial or ADType.InterstitialVideo && _interstitial < 0)
                {
                    _interstitial = r.Id;
                }
                else if (kind == ADType.Banner && _banner < 0)
                {
                    _banner = r.Id;
                }
            }
        }

        private void Note(string line)
        {
            _lines.Add(line);
            if (_lines.Count > 12)
            {
                _lines.RemoveAt(0);
            }

            if (_board != null)
            {
                _board.Content = string.Join("\n", _lines);
            }

            EngineLog.Log("ads demo: " + line);
        }

        protected override void OnDestroy()
        {
            SimAdvertPanel.AutoClose = false;
            ADSimulator.QuickRun = false;
        }
    }
}

/*
 * Builds a screen that sends the sample analytics calls and lists the records the Facebook SDK
 * logs in response. Start creates a Demo, which holds the hub and makes the calls, and a Panel,
 * which decides when they go out. Panel.Update waits for both the hub and the SDK, sends once,
 * then sends again on SPACE or the button. The list is fed separately by the SDK's Logged event,
 * held from Awake to OnDestroy, so it shows logged records rather than attempted calls.
 */
using System.Numerics;
using IC.Analytics;
using InformationCollection;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>The analytics hub's sample calls, sent once the SDK is ready and again on SPACE; the records on screen.</summary>
public sealed class AnalyticsDemo : IDemo
{
    public string Name => "analytics";

    public string Description => "analytics hub: the sample events through the Facebook adapter into analytics.jsonl (SPACE sends again)";

    public void Start(GameSession session)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "Analytics", "Sample events into analytics.jsonl; SPACE sends again");
        var board = DemoKit.Panel(canvas, "Records", new Vector2(0, 40), new Vector2(500, 560), DemoKit.PanelTint);
        var lines = DemoKit.Label(board, "", Vector2.Zero, new Vector2(460, 520), 17, Color.White, TextAnchor.UpperLeft);
        var demo = new SceneObject("Demo").AddComponent<Demo>();
        var panel = new SceneObject("AnalyticsPanel").AddComponent<Panel>();
        panel.demo = demo;
        panel.Status = status;
        panel.Lines = lines;
        DemoKit.Button(canvas, "Send again", new Vector2(0, 150), new Vector2(320, 90), "button_green", panel.SendAgain, bottom: true);
    }

    /// <summary>Sends the demo's calls and lists what reached the SDK.</summary>
    private sealed class Panel : Behaviour
    {
        private const int MaxLines = 18;

        public Demo? demo;

        private readonly List<string> _lines = new();
        public Text? Status;
        public Text? Lines;
        private bool _again;
        private bool _ready;
        private FacebookSdkSystem? _sdk;
        private bool _sent;
        private int _records;

        protected override void Awake()
        {
            // Keeps the instance subscribed to, so OnDestroy detaches from that same object
            // whatever Current is by then.
            _sdk = FacebookSdk.Current;
            if (_sdk != null)
            {
                _sdk.Logged += OnLogged;
            }
        }

        protected override void Update()
        {
            // Demo creates the hub in its own Start, so early frames may find none; returning here
            // leaves _sent false, and the first send is tried again next frame.
            if (demo?.iCMgr is null || !FacebookSdk.IsInitialized)
            {
                return;
            }

            if (!_ready)
            {
                _ready = true;
                Show();
            }

            // A button press made while still waiting stays in _again and merges with the first
            // send, while SPACE counts only in the frame that reads it.
            if (!_sent || _again || GameInput.GetKeyDown(KeyCode.Space))
            {
                _sent = true;
                _again = false;
                demo.SendEvent();
            }
        }

        /// <summary>The button's press: the calls go out on the next frame, as SPACE sends them.</summary>
        public void SendAgain() => _again = true;

        private void Show()
        {
            if (Status != null)
            {
                Status.Content = FacebookSdk.IsInitialized
                    ? $"{_records} records · {demo?.iCMgr?.ICBases.Count ?? 0} adapter · {Path.GetFileName(_sdk?.FilePath ?? "-")}"
                    : "SDK initialising…";
            }

            if (Lines != null)
            {
                Lines.Content = string.Join("\n", _lines);
            }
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
            // The total keeps climbing while the list is capped: after 20 records the status reads
            // 20 and the board lists records 3 to 20.
            _records++;
            // The sample's commodity is Chinese; the game's font lacks the glyph, so it gets a gloss.
            var parameters = string.Join(", ", e.Parameters.Select(p => $"{p.Key}={p.Value}")).Replace("车", "car", StringComparison.Ordinal);
            // A value of 5 with currency USD gives " 5 USD", without a currency " 5", and without
            // a value nothing, even if a currency is set.
            var extra = e.Value is { } v ? $" {v}{(e.Currency is null ? string.Empty : " " + e.Currency)}" : string.Empty;
            _lines.Add($"{e.Time:HH:mm:ss} {e.Kind} {e.Name}{extra} {{{parameters}}}");
            if (_lines.Count > MaxLines)
            {
                _lines.RemoveAt(0);
            }

            Show();
        }
    }
}

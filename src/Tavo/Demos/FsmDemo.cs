/*
 * Puts the FSMDemo sample on screen, with a chip for the current state and a panel for its log.
 * Start builds the widgets, then adds StateUpdate, the LogPanel and the sample itself. LogPanel
 * never hears from the machine directly: it collects messages from EngineLog and looks up the
 * machine's current state by itself. Messages pass from the log handler into a queue, from there
 * into a ring of lines in Update, and from the ring into the text widget in LateUpdate.
 */
using System.Collections.Concurrent;
using System.Numerics;
using MirnBasic.FSM;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>The graph state machine sample: hold space to pause, release to start again; its log on screen.</summary>
public sealed class FsmDemo : IDemo
{
    public string Name => "fsm";

    public string Description => "graph state machine: hold space for the paused state, release for started";

    public void Start(GameSession session)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "State machine", "Hold SPACE to pause it; release to start again");
        var chip = DemoKit.Panel(canvas, "State", new Vector2(0, 190), new Vector2(340, 120), Color.White, sprite: "button_green");
        var chipText = DemoKit.Label(chip, "STARTED", new Vector2(0, 5), new Vector2(320, 100), 44, Color.White);
        var log = DemoKit.Panel(canvas, "Log", new Vector2(0, -150), new Vector2(500, 480), DemoKit.PanelTint);
        DemoKit.Label(log, "Its log", new Vector2(0, 205), new Vector2(460, 40), 22, Color.White);
        var lines = DemoKit.Label(log, "", new Vector2(0, -25), new Vector2(460, 400), 20, Color.White, TextAnchor.UpperLeft);
        new SceneObject("StateUpdate").AddComponent<StateUpdate>();
        // The panel is added before the sample so that its log handler can be in place when the
        // machine logs its first state entry.
        var panel = new SceneObject("LogPanel").AddComponent<LogPanel>();
        panel.Show(status, chip.GetComponent<Image>()!, chipText, lines);
        new SceneObject("FSMDemo").AddComponent<FSMDemo>();
    }

    /// <summary>Shows the newest log lines and the machine's state through the debug GUI.</summary>
    private sealed class LogPanel : Behaviour
    {
        private const int MaxLines = 14;

        // The repeat counts climb every tick: the panel is redrawn a few times a second, not every frame.
        private const float RefreshSeconds = 0.25f;

        // Log handlers may run on any thread; lines are taken on the main thread in Update.
        private readonly ConcurrentQueue<string> _incoming = new();
        /// <summary>
        /// A ring shared with _repeats, slot for slot: _head is the next slot to write and _count
        /// the number filled, at most MaxLines. Once it is full, a new line overwrites the oldest.
        /// </summary>
        private readonly string[] _lines = new string[MaxLines];
        private readonly int[] _repeats = new int[MaxLines];
        private readonly System.Text.StringBuilder _text = new();
        private Text? _status;
        private Image? _chip;
        private Text? _chipText;
        private Text? _log;
        private float _nextRefresh;
        private string? _shownState;
        private int _count;
        private int _head;
        private int _updates;
        /// <summary>
        /// Held in a field because OnDestroy must remove the same delegate that Awake added.
        /// </summary>
        private LogMessageHandler? _handler;

        public void Show(Text status, Image chip, Text chipText, Text log)
        {
            _status = status;
            _chip = chip;
            _chipText = chipText;
            _log = log;
        }

        protected override void Awake()
        {
            _handler = (text, _, type) =>
            {
                // Warnings and errors are left out, but plain messages from any part of the
                // program get in, not just the machine's.
                if (type == LogType.Log)
                {
                    _incoming.Enqueue(text);
                }
            };
            EngineLog.MessageReceivedThreaded += _handler;
        }

        protected override void Update()
        {
            while (_incoming.TryDequeue(out var text))
            {
                // Counts each message taken, repeats included, so the status total can far exceed
                // the lines shown.
                _updates++;
                var line = Gloss(text);
                // Adding MaxLines keeps the index from going negative: with _head at 0 the newest
                // slot is (0 - 1 + 14) % 14 = 13. The _count test below covers the empty ring,
                // where that slot holds no line yet.
                var newest = (_head - 1 + MaxLines) % MaxLines;
                if (_count > 0 && _lines[newest] == line)
                {
                    // The update lines repeat every tick: one line with a count keeps the switches in view.
                    _repeats[newest]++;
                    continue;
                }

                _lines[_head] = line;
                _repeats[_head] = 1;
                _head = (_head + 1) % MaxLines;
                _count = Math.Min(_count + 1, MaxLines);
            }
        }

        protected override void LateUpdate()
        {
            // The state is looked up every frame so the chip changes at once, while the text below
            // waits for its refresh time.
            var demo = SceneObject.FindObjectOfType<FSMDemo>();
            var state = demo?.machine?.Current?.StateName ?? "-";
            // Comparing references is enough to skip reloading the sprite each frame; an equal
            // name in another string object would only cause a harmless redraw.
            if (!ReferenceEquals(state, _shownState) && _chip != null && _chipText != null)
            {
                _shownState = state;
                // This literal must equal the state name given in FSMDemo.Start, as must the keys
                // in Gloss; renaming the state there alone would leave the chip on STARTED.
                var paused = state == "暂停状态";
                _chip.Sprite = DemoKit.Sprite(paused ? "button_orange" : "button_green");
                _chipText.Content = paused ? "PAUSED" : "STARTED";
            }

            if (Engine.Timing.Time.Now < _nextRefresh || _log == null)
            {
                return;
            }

            _nextRefresh = Engine.Timing.Time.Now + RefreshSeconds;
            _text.Clear();
            for (var i = 0; i < _count; i++)
            {
                // Walks from oldest to newest. With a full ring and _head at 3, i = 0 gives (3 -
                // 14 + 0 + 14) % 14 = 3, the oldest slot, and i = 13 gives 16 % 14 = 2, the
                // newest. With 5 lines and _head at 5 it starts at slot 0.
                var index = (_head - _count + i + MaxLines) % MaxLines;
                _text.Append(_lines[index]);
                if (_repeats[index] > 1)
                {
                    _text.Append("  ×").Append(_repeats[index]);
                }

                _text.Append('\n');
            }

            _log.Content = _text.ToString();
            if (_status != null)
            {
                _status.Content = $"State: {Gloss(state)} · {_updates} log lines";
            }
        }

        private static Tavo.Engine.EngineRuntime Runtime => Tavo.Engine.EngineRuntime.Current!;

        protected override void OnDestroy()
        {
            if (_handler != null)
            {
                // Without this the log's event would keep the destroyed panel reachable and go on
                // filling a queue that Update no longer empties.
                EngineLog.MessageReceivedThreaded -= _handler;
            }
        }

        // The sample logs Chinese texts, which the game's font cannot draw: the panel shows them in English.
        private static string Gloss(string text) => text switch
        {
            "进入游戏暂停状态" => "entered the paused state",
            "在游戏暂停状态中更新" => "update in the paused state",
            "离开游戏暂停状态" => "left the paused state",
            "进入游戏开始状态" => "entered the started state",
            "在游戏开始状态中更新" => "update in the started state",
            "离开游戏开始状态" => "left the started state",
            "暂停状态" => "paused",
            "启动状态" => "started",
            _ => text,
        };
    }
}

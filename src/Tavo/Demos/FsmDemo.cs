using System.Collections.Concurrent;
using MirnBasic.FSM;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;

namespace Tavo.Demos;

/// <summary>The graph state machine sample: hold space to pause, release to start again; its log on screen.</summary>
public sealed class FsmDemo : IDemo
{
    public string Name => "fsm";

    public string Description => "graph state machine: hold space for the paused state, release for started";

    public void Start(GameSession session)
    {
        _ = new SceneObject("Main Camera");
        new SceneObject("StateUpdate").AddComponent<StateUpdate>();
        new SceneObject("LogPanel").AddComponent<LogPanel>();
        new SceneObject("FSMDemo").AddComponent<FSMDemo>();
    }

    /// <summary>Shows the newest log lines and the machine's state through the debug GUI.</summary>
    private sealed class LogPanel : Behaviour
    {
        private const int MaxLines = 24;

        // Log handlers may run on any thread; lines are taken on the main thread in Update.
        private readonly ConcurrentQueue<string> _incoming = new();
        private readonly string[] _lines = new string[MaxLines];
        private readonly int[] _repeats = new int[MaxLines];
        private readonly GuiStyle _title = new() { FontSize = 22, TextColor = Color.Yellow };
        private readonly GuiStyle _line = new() { FontSize = 14 };
        private readonly GuiStyle _started = new() { FontSize = 40, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(0.45f, 0.95f, 0.55f, 1f) };
        private readonly GuiStyle _paused = new() { FontSize = 40, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.62f, 0.3f, 1f) };
        private int _count;
        private int _head;
        private int _updates;
        private LogMessageHandler? _handler;

        protected override void Awake()
        {
            _handler = (text, _, type) =>
            {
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
                _updates++;
                var line = Gloss(text);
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

        protected override void OnGUI()
        {
            var demo = SceneObject.FindObjectOfType<FSMDemo>();
            var state = demo?.machine?.Current?.StateName ?? "-";
            DebugOverlay.BeginVertical(12f, 12f, 516f);
            DebugOverlay.LayoutLabel("Graph state machine demo", _title);
            DebugOverlay.LayoutLabel("Hold SPACE: paused.  Release: started.");
            DebugOverlay.LayoutLabel($"Current state: {Gloss(state)}   log lines: {_updates}");
            DebugOverlay.Space(8f);
            for (var i = 0; i < _count; i++)
            {
                var index = (_head - _count + i + MaxLines) % MaxLines;
                DebugOverlay.LayoutLabel(_repeats[index] > 1 ? $"{_lines[index]}  x{_repeats[index]}" : _lines[index], _line);
            }

            DebugOverlay.EndVertical();
            var w = Runtime.Screen.Width;
            var h = Runtime.Screen.Height;
            var paused = state == "暂停状态";
            var panel = new Rect(40f, h - 220f, w - 80f, 160f);
            DebugOverlay.Box(panel, string.Empty);
            DebugOverlay.Label(panel, paused ? "PAUSED" : "STARTED", paused ? _paused : _started);
        }

        private static Tavo.Engine.EngineRuntime Runtime => Tavo.Engine.EngineRuntime.Current!;

        protected override void OnDestroy()
        {
            if (_handler != null)
            {
                EngineLog.MessageReceivedThreaded -= _handler;
            }
        }

        // The sample logs Chinese texts, which the debug font cannot draw: the panel shows them in English.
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

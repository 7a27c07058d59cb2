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
        private readonly GuiStyle _title = new() { FontSize = 22, TextColor = Color.Yellow };
        private readonly GuiStyle _line = new() { FontSize = 14 };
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
                _lines[_head] = Gloss(text) + "  " + text;
                _head = (_head + 1) % MaxLines;
                _count = Math.Min(_count + 1, MaxLines);
                _updates++;
            }
        }

        protected override void OnGUI()
        {
            var demo = SceneObject.FindObjectOfType<FSMDemo>();
            var state = demo?.machine?.Current?.StateName ?? "-";
            DebugOverlay.BeginVertical(12f, 12f, 516f);
            DebugOverlay.LayoutLabel("Graph state machine demo", _title);
            DebugOverlay.LayoutLabel("Hold SPACE: paused.  Release: started.");
            DebugOverlay.LayoutLabel($"Current state: {Gloss(state)} ({state})   log lines: {_updates}");
            DebugOverlay.Space(8f);
            for (var i = 0; i < _count; i++)
            {
                var index = (_head - _count + i + MaxLines) % MaxLines;
                DebugOverlay.LayoutLabel(_lines[index], _line);
            }

            DebugOverlay.EndVertical();
        }

        protected override void OnDestroy()
        {
            if (_handler != null)
            {
                EngineLog.MessageReceivedThreaded -= _handler;
            }
        }

        // The sample's texts are Chinese; the debug font may lack those glyphs, so each gets a gloss.
        private static string Gloss(string text) => text switch
        {
            "进入游戏暂停状态" => "enter paused",
            "在游戏暂停状态中更新" => "update paused",
            "离开游戏暂停状态" => "exit paused",
            "进入游戏开始状态" => "enter started",
            "在游戏开始状态中更新" => "update started",
            "离开游戏开始状态" => "exit started",
            "暂停状态" => "paused",
            "启动状态" => "started",
            _ => string.Empty,
        };
    }
}

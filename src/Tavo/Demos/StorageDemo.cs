/*
 * Shows typed values kept in the preferences store, and measures how long the demo has been on
 * screen. Start builds the interface and a Panel component, whose Awake loads the record and list,
 * reports them as found, then adds this run. Report lines collect in a buffer until Show hands
 * over the text to write them to. From then on Update adds elapsed time to the record, LateUpdate
 * displays it, and the button calls Delete on both stored values.
 */
using System.Globalization;
using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Storage;
using Tavo.Engine.Timing;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>
/// A stored record and a stored linked list surviving restarts: each run counts itself in the record
/// and appends an entry to the list (the oldest drops out past five). Run it twice with the same --prefs.
/// </summary>
public sealed class StorageDemo : IDemo
{
    /// <summary>
    /// Both keys go into the same store, so they must differ. Changing one makes values stored
    /// under the old key no longer load.
    /// </summary>
    public const string RecordKey = "StorageDemo";
    public const string ListKey = "StorageDemoLog";
    public const int MaxEntries = 5;

    public string Name => "storage";

    public string Description => "a stored record and linked list that survive a restart (use --prefs FILE)";

    public void Start(GameSession session)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "Stored values", "Run it twice with the same --prefs FILE");
        var board = DemoKit.Panel(canvas, "Record", new Vector2(0, 40), new Vector2(500, 560), DemoKit.PanelTint);
        var lines = DemoKit.Label(board, "", new Vector2(0, 0), new Vector2(460, 520), 19, Color.White, TextAnchor.UpperLeft);
        var panel = new SceneObject("StorageDemo").AddComponent<Panel>();
        panel.Show(status, lines);
        DemoKit.Button(canvas, "Delete the record", new Vector2(0, 150), new Vector2(360, 90), "button_orange", panel.Delete, bottom: true);
    }

    /// <summary>The record: how often the demo ran, and when last.</summary>
    public sealed class DemoRecord : SStruct
    {
        [SDef(0)]
        public SInt? Runs;
        [SDef("never")]
        public SString? LastRun;
        public SFloat? TotalSeconds;
    }

    /// <summary>One entry of the list.</summary>
    public sealed class RunEntry : SStruct
    {
        public SInt? Run;
        public SString? Note;
    }

    private sealed class Panel : Behaviour
    {
        private readonly List<string> _lines = new();
        private Text? _status;
        private Text? _text;
        private DemoRecord? _record;
        private SLinkList<RunEntry>? _runs;
        /// <summary>
        /// No floored total can equal -1, so the first LateUpdate with a status text writes it even
        /// at 0 seconds.
        /// </summary>
        private float _shownSeconds = -1f;
        private float _pending;

        protected override void Awake()
        {
            var sb = new EngineStorage();
            _record = new DemoRecord();
            _record.Init(sb, RecordKey);
            var runs = new SLinkList<RunEntry>();
            runs.Init(sb, ListKey);

            Say($"Preferences file: {Prefs.Store.FilePath}");
            Say($"Loaded record \"{RecordKey}\":");
            // The loaded values are reported before anything below changes them, so the text shows
            // what the previous run left.
            Say($"  runs {_record.Runs!.Value}, seconds shown {_record.TotalSeconds!.Value.ToString("0.0", CultureInfo.InvariantCulture)}");
            Say($"  last run {_record.LastRun!.Value}");
            Say($"Loaded list \"{ListKey}\": {Entries(runs.Count)}");
            foreach (var e in runs.ToList())
            {
                Say($"  [{e.Key}] run {e.Run!.Value}");
                Say($"      {e.Note!.Value}");
            }

            // Saturating, so a count at int.MaxValue stays there instead of wrapping to a negative
            // number.
            var run = MathX.SaturatingAdd(_record.Runs.Value, 1);
            _record.Runs.Value = run;
            _record.LastRun.Value = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            var entry = runs.AddLast();
            entry.Run!.Value = run;
            entry.Note!.Value = $"started at {_record.LastRun.Value}";
            // New entries go in at the end, so index 0 is the oldest. Five stored entries become
            // six and one is removed; a loop also trims a stored list that is longer still.
            while (runs.Count > MaxEntries)
            {
                runs.Remove(runs.ToList()[0]);
            }

            _record.Save();
            Say($"Stored: runs {run}; the list now has {Entries(runs.Count)},");
            Say($"  the newest [{entry.Key}].");
            Say("Run again with the same --prefs file to see them loaded back.");
            _runs = runs;
        }

        protected override void Update()
        {
            // Stored once a second: every change is a file write at the end of the frame.
            _pending += Time.UnscaledDeltaTime;
            if (_pending >= 1f && _record?.TotalSeconds is { } total)
            {
                // Adds the whole time gathered, not a flat second, so none is lost: frames of 0.4
                // s reach 1.2 and 1.2 is added.
                total.Value += _pending;
                _pending = 0f;
            }
        }

        protected override void OnDestroy()
        {
            // The store writes once more at shutdown, after the objects are gone.
            if (_pending > 0f && _record?.TotalSeconds is { } total)
            {
                // Adds the part of a second that Update had not stored yet.
                total.Value += _pending;
                _pending = 0f;
            }
        }

        public void Show(Text status, Text lines)
        {
            _status = status;
            _text = lines;
            _text.Content = string.Join("\n", _lines);
        }

        public void Delete()
        {
            _record?.Delete();
            _runs?.Delete();
            // Time gathered before the deletion must not be added to the record after it.
            _pending = 0f;
            _lines.Clear();
            Say("Deleted: the next run starts from nothing.");
        }

        protected override void LateUpdate()
        {
            var seconds = _record?.TotalSeconds?.Value ?? 0f;
            // Compares whole seconds, so the text is rebuilt about once a second: 12.2 and 12.9
            // both show 12.
            if (MathF.Floor(seconds) != _shownSeconds && _status != null)
            {
                _shownSeconds = MathF.Floor(seconds);
                _status.Content = $"Seconds shown over all runs: {_shownSeconds.ToString("0", CultureInfo.InvariantCulture)}";
            }
        }

        private static string Entries(int n) => n == 1 ? "1 entry" : $"{n} entries";

        private void Say(string line)
        {
            _lines.Add(line);
            Console.Out.WriteLine("storage: " + line);
            // Until Show has supplied the text, lines only collect in the list; Show then writes
            // them all at once.
            if (_text != null)
            {
                _text.Content = string.Join("\n", _lines);
            }
        }
    }
}

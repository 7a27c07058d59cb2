/*
 * Plays one exchange with a leaderboard server and draws it on a board screen. Start hands the URL
 * to a Board and builds its widgets; Board.Start then opens the connection and sends a nickname.
 * The rest is driven by callbacks: OnNickName sends the score and schedules a board request,
 * Update sends it when due, and OnBoard fills the rows and schedules another until the score shows
 * or the tries run out. Two time fields, negative when idle, hold this state: _askedAt for a
 * question in flight, _nextBoardRequestAt for a planned one.
 */
using System.Globalization;
using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>
/// The leaderboard client against a studio server (<c>--server URL</c>): sets a nickname, submits a score
/// and shows the fetched board.
/// </summary>
public sealed class LeaderboardDemo : IDemo
{
    /// <summary>Seconds of game time a question may go unanswered before the demo gives up.</summary>
    public const float AnswerTimeout = 10f;

    public string Name => "leaderboard";

    public string Description => "leaderboard client: sends a nickname and a score to --server URL and shows the board";

    public void Start(GameSession session)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "Leaderboard", "Your score joins the board; New name picks another");
        var o = new SceneObject("LeaderboardDemo");
        var demo = o.AddComponent<Board>();
        // Set before Board.Start runs, as that method decides by the URL whether to connect at
        // all.
        demo.Configure(session.Options.ServerUrl, session.Options.Headless);
        demo.Build(canvas, status);
    }

    /// <summary>The rows the board screen shows (the top of the board).</summary>
    public const int Rows = 8;

    /// <summary>One drawn row: its panel and its three columns.</summary>
    private sealed record Row(Image Back, Text Rank, Text Name, Text Score);

#pragma warning disable CA1001 // A behaviour ends when the engine destroys it: OnDestroy disposes _rank, and nothing else ends it.
    /// <summary>Drives the client and draws its state through the debug GUI.</summary>
    private sealed class Board : Behaviour
#pragma warning restore CA1001
    {
        /// <summary>
        /// Limits the board requests per confirmed nickname; with the delays of 0.1 and 0.5 s,
        /// eight tries spread over at least 3.6 s.
        /// </summary>
        private const int MaxBoardTries = 8;
        private const float RetryDelay = 0.5f;

        // Headless frames run far faster than a round trip; this much wall time may be spent waiting.
        private const int HeadlessWaitBudgetMs = 5000;

        private readonly List<Row> _rows = new();
        private Text? _statusText;
        private Text? _nickText;
        private string? _serverUrl;
        private bool _headless;
        private NetMgr? _net;
        private RankConnect? _rank;
        private string _status = "starting";
        /// <summary>
        /// Once set, it stays appended to each later status text.
        /// </summary>
        private string? _lastError;
        private float _score;
        private int _boardTries;
        /// <summary>
        /// Game time of the next board request; negative means none is planned.
        /// </summary>
        private float _nextBoardRequestAt = -1f;
        /// <summary>
        /// Game time when the open question was sent; negative means no answer is awaited, which
        /// turns the timeout off.
        /// </summary>
        private float _askedAt = -1f;
        /// <summary>
        /// Final: once set, Update no longer pumps the connection and NewName does nothing.
        /// </summary>
        private bool _gaveUp;
        /// <summary>
        /// Milliseconds of sleep asked for so far, not measured, counted against the headless
        /// budget.
        /// </summary>
        private int _waitedMs;

        public void Configure(string? serverUrl, bool headless)
        {
            _serverUrl = serverUrl;
            _headless = headless;
        }

        protected override void Start()
        {
            // Without a URL, _net and _rank stay null, and the other methods take that as a sign
            // to do nothing.
            if (string.IsNullOrEmpty(_serverUrl))
            {
                _status = "no server: start tools/StudioServer and run with --server http://127.0.0.1:5180";
                EngineLog.LogWarning("leaderboard demo: " + _status);
                Show();
                return;
            }

            // Message ids are appended to the base, so it must end in '/'.
            var baseUrl = _serverUrl.EndsWith('/') ? _serverUrl : _serverUrl + "/";
            _net = new NetMgr(baseUrl);
            // Claims the shared slot only when it is empty; OnDestroy gives it back only if it
            // still holds this instance.
            NetMgr.Main ??= _net;
            _net.ResisterErrorListener(OnError);
            // The callbacks are set in the initializer, so both are in place before the first
            // message goes out.
            _rank = new RankConnect(0, CompBehavierEx.GenerateSurname(), _net)
            {
                changeNickName = OnNickName,
                afterGetResult = OnBoard,
            };
            // Rounded to a whole number because the board prints scores without decimals. It stays
            // the same for the whole run, whatever the nickname.
            _score = MathF.Round(Rng.Range(100f, 1000f));
            _status = $"setting nickname {_rank.nickName} at {baseUrl}";
            // Starts the answer clock; OnNickName or OnBoard stops it.
            _askedAt = Time.Now;
            _rank.SendNickname(_rank.nickName);
            Show();
        }

        protected override void Update()
        {
            if (_net == null || _gaveUp)
            {
                return;
            }

            // Pumped before the timeout check, so an answer handled in this very call still stops
            // the clock in time.
            _net.OnUpdate();
            if (_askedAt >= 0f && Time.Now - _askedAt >= AnswerTimeout)
            {
                // An answer routed elsewhere (or never sent) would otherwise keep the demo waiting forever.
                GiveUp();
                return;
            }

            if (_nextBoardRequestAt >= 0f && Time.Now >= _nextBoardRequestAt)
            {
                // Cleared before sending, so one plan leads to one request and not to one per
                // frame; OnBoard sets it again if another is needed.
                _nextBoardRequestAt = -1f;
                _boardTries++;
                _askedAt = Time.Now;
                _rank!.SendQuest(RankType.Score);
            }

            // With 2 ms per frame the budget lasts for 2500 sleeping frames; after that a headless
            // run goes on at full speed even with requests still open.
            if (_headless && _waitedMs < HeadlessWaitBudgetMs && _net.Channel.InFlight + _net.Channel.UntrackedInFlight > 0)
            {
                // Give the round trips (the unanswered score too) real time within the few frames of a headless run.
                Thread.Sleep(2);
                _waitedMs += 2;
            }
        }

        /// <summary>The board screen: the nickname field with its button, the rows, and the status line.</summary>
        public void Build(SceneObject canvas, Text status)
        {
            _statusText = status;
            var field = DemoKit.Panel(canvas, "Nickname", new Vector2(0, 250), new Vector2(500, 90), DemoKit.Cream, sprite: DemoKit.Tile);
            DemoKit.Label(field, "Nickname", new Vector2(-90, 22), new Vector2(270, 30), 18, DemoKit.Ink, TextAnchor.MiddleLeft);
            _nickText = DemoKit.Label(field, "", new Vector2(-90, -12), new Vector2(270, 40), 28, DemoKit.Ink, TextAnchor.MiddleLeft);
            DemoKit.Button(field, "New name", new Vector2(160, 0), new Vector2(160, 64), "button_blue", NewName);

            var board = DemoKit.Panel(canvas, "Board", new Vector2(0, -110), new Vector2(500, 560), DemoKit.PanelTint);
            DemoKit.Label(board, "#", new Vector2(-200, 245), new Vector2(60, 36), 20, Color.White);
            DemoKit.Label(board, "Player", new Vector2(-60, 245), new Vector2(220, 36), 20, Color.White, TextAnchor.MiddleLeft);
            DemoKit.Label(board, "Score", new Vector2(160, 245), new Vector2(120, 36), 20, Color.White, TextAnchor.MiddleRight);
            // Rows sit 60 apart and are 54 high, which leaves a gap of 6: the first is centred at
            // 190, the eighth at -230. They are created once and reused for each board.
            for (var i = 0; i < Rows; i++)
            {
                var row = DemoKit.Panel(board, "Row" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, 190 - (i * 60)), new Vector2(470, 54), DemoKit.Cream, sprite: DemoKit.Tile);
                _rows.Add(new Row(
                    row.GetComponent<Image>()!,
                    DemoKit.Label(row, "", new Vector2(-200, 0), new Vector2(60, 40), 22, DemoKit.Ink),
                    DemoKit.Label(row, "", new Vector2(-60, 0), new Vector2(220, 40), 22, DemoKit.Ink, TextAnchor.MiddleLeft),
                    DemoKit.Label(row, "", new Vector2(160, 0), new Vector2(120, 40), 22, DemoKit.Ink, TextAnchor.MiddleRight)));
                // Hidden until OnBoard has an entry for it.
                row.SetActive(false);
            }

            Show();
        }

        /// <summary>
        /// Copies the state into the two texts. It may run before Build or before a connection
        /// exists, so the widgets and _rank are checked for null; without _rank the name field
        /// reads "(no server)".
        /// </summary>
        private void Show()
        {
            if (_statusText != null)
            {
                _statusText.Content = _lastError == null ? _status : _status + " (server: " + _lastError + ")";
            }

            if (_nickText != null)
            {
                _nickText.Content = _rank?.nickName ?? "(no server)";
            }
        }

        /// <summary>
        /// Restarts the exchange from the nickname step; once the new name is confirmed, OnNickName
        /// sends the same score again with a fresh set of tries.
        /// </summary>
        private void NewName()
        {
            if (_rank == null || _gaveUp)
            {
                return;
            }

            // Generated names only: nothing a player types reaches the server.
            _rank.nickName = CompBehavierEx.GenerateSurname();
            _status = $"setting nickname {_rank.nickName}";
            _askedAt = Time.Now;
            _rank.SendNickname(_rank.nickName);
            Show();
        }

        /// <summary>
        /// Undoes Start: the client is disposed first, then the connection it was given is detached
        /// from OnError and cleared. Without a server both are null and nothing happens.
        /// </summary>
        protected override void OnDestroy()
        {
            _rank?.Dispose();
            if (_net != null)
            {
                _net.UnResisterErrorListener(OnError);
                _net.Clear();
                if (ReferenceEquals(NetMgr.Main, _net))
                {
                    NetMgr.Main = null;
                }
            }
        }

        private void GiveUp()
        {
            _gaveUp = true;
            _status = $"no answer from the server in {AnswerTimeout.ToString("0", CultureInfo.InvariantCulture)} s; gave up";
            EngineLog.LogWarning("leaderboard demo: " + _status);
            Show();
        }

        private void OnNickName(string? nick)
        {
            _askedAt = -1f;
            _status = $"nickname {nick} confirmed; sending score {_score.ToString("0", CultureInfo.InvariantCulture)}";
            // No answer to this message is awaited, so the clock stays off; whether the score
            // arrived is learned only from the boards fetched afterwards.
            _rank!.SendRequest(_score, RankType.Score);
            // A short pause gives the score a head start on the first board request.
            _nextBoardRequestAt = Time.Now + 0.1f;
            _boardTries = 0;
            Show();
        }

        /// <summary>
        /// Draws the received board and decides whether to ask again. A null board, or one without
        /// a list, hides all rows and counts as not showing the score.
        /// </summary>
        private void OnBoard(GameRankList? board)
        {
            _askedAt = -1f;
            var list = board?.list ?? Array.Empty<GameRankListInfo>();
            for (var i = 0; i < _rows.Count; i++)
            {
                var row = _rows[i];
                // Entries beyond the eighth are not drawn, and rows without an entry are switched
                // off, so nothing from a longer earlier board remains.
                row.Back.SceneObject.SetActive(i < list.Length);
                if (i < list.Length)
                {
                    var r = list[i];
                    // A UserRank of 0 or below is taken as not ranked. The null check can be
                    // waived here, as a list with entries implies a board.
                    var mine = board!.UserRank > 0 && r.Rank == board.UserRank;
                    row.Back.Color = mine ? DemoKit.Orange : DemoKit.Cream;
                    var ink = mine ? Color.White : DemoKit.Ink;
                    row.Rank.Content = r.Rank.ToString(CultureInfo.InvariantCulture);
                    row.Name.Content = mine ? (r.NickName ?? "?") + " (you)" : r.NickName ?? "?";
                    row.Score.Content = r.Num.ToString("0", CultureInfo.InvariantCulture);
                    row.Rank.Color = row.Name.Color = row.Score.Color = ink;
                }
            }

            // The score goes out without an answer; ask again until the board shows it.
            var seen = board != null && board.UserRank > 0 && board.UserNum >= _score;
            if (!seen && _boardTries < MaxBoardTries)
            {
                _status = "waiting for the score to reach the board";
                _nextBoardRequestAt = Time.Now + RetryDelay;
                Show();
                return;
            }

            // Reached when the score is visible or the eighth answer still lacks it; no further
            // request is planned, so the board stays as drawn.
            _status = seen
                ? $"board of {board!.list?.Length ?? 0}: you are #{board.UserRank} with {board.UserNum.ToString("0", CultureInfo.InvariantCulture)}"
                : "the board does not show the score yet";
            EngineLog.Log("leaderboard demo: " + _status);
            Show();
        }

        /// <summary>
        /// Records the error for the status line but leaves _askedAt alone, so Update still gives
        /// up if no answer follows.
        /// </summary>
        private void OnError(string error)
        {
            _lastError = error;
            EngineLog.LogWarning("leaderboard demo: server error: " + error);
            Show();
        }
    }
}

using System.Globalization;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;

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
        _ = new SceneObject("Main Camera");
        var o = new SceneObject("LeaderboardDemo");
        var demo = o.AddComponent<Board>();
        demo.Configure(session.Options.ServerUrl, session.Options.Headless);
    }

#pragma warning disable CA1001 // A behaviour ends when the engine destroys it: OnDestroy disposes _rank, and nothing else ends it.
    /// <summary>Drives the client and draws its state through the debug GUI.</summary>
    private sealed class Board : Behaviour
#pragma warning restore CA1001
    {
        private const int MaxBoardTries = 8;
        private const float RetryDelay = 0.5f;

        // Headless frames run far faster than a round trip; this much wall time may be spent waiting.
        private const int HeadlessWaitBudgetMs = 5000;

        private readonly GuiStyle _title = new() { FontSize = 24, TextColor = Color.Yellow };
        private readonly GuiStyle _row = new() { FontSize = 16 };
        private readonly GuiStyle _error = new() { FontSize = 14, TextColor = new Color(1f, 0.45f, 0.45f, 1f) };
        private readonly List<string> _rows = new();
        private string? _serverUrl;
        private bool _headless;
        private NetMgr? _net;
        private RankConnect? _rank;
        private string _status = "starting";
        private string? _lastError;
        private float _score;
        private int _boardTries;
        private float _nextBoardRequestAt = -1f;
        private float _askedAt = -1f;
        private bool _gaveUp;
        private int _waitedMs;

        public void Configure(string? serverUrl, bool headless)
        {
            _serverUrl = serverUrl;
            _headless = headless;
        }

        protected override void Start()
        {
            if (string.IsNullOrEmpty(_serverUrl))
            {
                _status = "no server: start tools/StudioServer and run with --server http://127.0.0.1:5180";
                EngineLog.LogWarning("leaderboard demo: " + _status);
                return;
            }

            // Message ids are appended to the base, so it must end in '/'.
            var baseUrl = _serverUrl.EndsWith('/') ? _serverUrl : _serverUrl + "/";
            _net = new NetMgr(baseUrl);
            NetMgr.Main ??= _net;
            _net.ResisterErrorListener(OnError);
            _rank = new RankConnect(0, CompBehavierEx.GenerateSurname(), _net)
            {
                changeNickName = OnNickName,
                afterGetResult = OnBoard,
            };
            _score = MathF.Round(Rng.Range(100f, 1000f));
            _status = $"setting nickname {_rank.nickName} at {baseUrl}";
            _askedAt = Time.Now;
            _rank.SendNickname(_rank.nickName);
        }

        protected override void Update()
        {
            if (_net == null || _gaveUp)
            {
                return;
            }

            _net.OnUpdate();
            if (_askedAt >= 0f && Time.Now - _askedAt >= AnswerTimeout)
            {
                // An answer routed elsewhere (or never sent) would otherwise keep the demo waiting forever.
                GiveUp();
                return;
            }

            if (_nextBoardRequestAt >= 0f && Time.Now >= _nextBoardRequestAt)
            {
                _nextBoardRequestAt = -1f;
                _boardTries++;
                _askedAt = Time.Now;
                _rank!.SendQuest(RankType.Score);
            }

            if (_headless && _waitedMs < HeadlessWaitBudgetMs && _net.Channel.InFlight + _net.Channel.UntrackedInFlight > 0)
            {
                // Give the round trips (the unanswered score too) real time within the few frames of a headless run.
                Thread.Sleep(2);
                _waitedMs += 2;
            }
        }

        protected override void OnGUI()
        {
            DebugOverlay.BeginVertical(16f, 16f, 508f);
            DebugOverlay.LayoutLabel("Leaderboard", _title);
            DebugOverlay.LayoutLabel(_status, _row);
            if (_rank != null)
            {
                DebugOverlay.LayoutLabel($"You: {_rank.nickName}   score {_score.ToString("0", CultureInfo.InvariantCulture)}", _row);
            }

            DebugOverlay.Space(8f);
            foreach (var line in _rows)
            {
                DebugOverlay.LayoutLabel(line, _row);
            }

            if (_lastError != null)
            {
                DebugOverlay.Space(8f);
                DebugOverlay.LayoutLabel("Server: " + _lastError, _error);
            }

            DebugOverlay.EndVertical();
        }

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
        }

        private void OnNickName(string? nick)
        {
            _askedAt = -1f;
            _status = $"nickname {nick} confirmed; sending score {_score.ToString("0", CultureInfo.InvariantCulture)}";
            _rank!.SendRequest(_score, RankType.Score);
            _nextBoardRequestAt = Time.Now + 0.1f;
        }

        private void OnBoard(GameRankList? board)
        {
            _askedAt = -1f;
            _rows.Clear();
            if (board?.list != null)
            {
                foreach (var r in board.list)
                {
                    _rows.Add(string.Format(CultureInfo.InvariantCulture, "{0,3}. {1,-24} {2,8:0}", r.Rank, r.NickName, r.Num));
                }
            }

            // The score goes out without an answer; ask again until the board shows it.
            var seen = board != null && board.UserRank > 0 && board.UserNum >= _score;
            if (!seen && _boardTries < MaxBoardTries)
            {
                _status = "waiting for the score to reach the board";
                _nextBoardRequestAt = Time.Now + RetryDelay;
                return;
            }

            _status = seen
                ? $"board of {board!.list?.Length ?? 0}: you are #{board.UserRank} with {board.UserNum.ToString("0", CultureInfo.InvariantCulture)}"
                : "the board does not show the score yet";
            EngineLog.Log("leaderboard demo: " + _status);
        }

        private void OnError(string error)
        {
            _lastError = error;
            EngineLog.LogWarning("leaderboard demo: server error: " + error);
        }
    }
}

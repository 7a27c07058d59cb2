/*
 * Runs RankConnect, the leaderboard client, over a NetMgr against a real studio server. A client
 * registers for its answer ids on the manager, so only one at a time is connected there; its owner
 * sets the callbacks for board, nickname and country answers. Scores have no success callback, so
 * tests call Drain before they rely on a stored score. Pump waits for the answers that do call
 * back. Failures arrive through the manager's error listeners, not through the client's callbacks.
 */
using MirnBasic.Common;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Net;

public sealed class RankConnectTests : NetTestBase
{
    [Fact]
    public void The_four_messages_work_end_to_end_and_the_server_answer_wins()
    {
        var net = new NetMgr(Server.Url);
        using var rank = new RankConnect(0, "Start", net);
        var nicks = new List<string?>();
        var countries = new List<int>();
        GameRankList? board = null;
        rank.changeNickName = nicks.Add;
        rank.changeCountry = countries.Add;
        rank.afterGetResult = l => board = l;

        // The server trims; its answer replaces what the client stored when sending.
        rank.SendNickname("  Ann  ");
        Assert.Equal("  Ann  ", rank.nickName);
        // A score sent before the answer uses the name current at the call.
        rank.SendRequest(250f, RankType.Score);
        Pump(() => nicks.Count == 1, net);
        Assert.Equal("Ann", rank.nickName);
        Assert.Equal(new[] { "Ann" }, nicks);

        rank.SendCountryID(86);
        // The country is stored at the call, before any answer has been polled.
        Assert.Equal(86, rank.countryID);
        Pump(() => countries.Count == 1, net);
        Assert.Equal(new[] { 86 }, countries);

        // The score gives no sign of success, so its post must finish here or the board question
        // could overtake it.
        Drain(net);
        rank.SendQuest(RankType.Score);
        Pump(() => board != null, net);
        var me = CommonTool.GetMachineID();
        Assert.Equal(1, board!.RankType);
        Assert.Equal(1, board.UserRank);
        Assert.Equal(250f, board.UserNum);
        Assert.Equal("Ann", board.UserNickName);
        Assert.Equal(86, board.UserCountryID);
        var row = Assert.Single(board.list!);
        Assert.Equal((1, "Ann", 250f, 86, me), (row.Rank, row.NickName, row.Num, row.CountryID, row.Machine));

        // Cleared first, or Pump would return at once on the previous board.
        board = null;
        rank.SendQuest(RankType.Star);
        Pump(() => board != null, net);
        // Star is a separate board, numbered 2. The 250 went to Score, so this list is empty.
        Assert.Equal(2, board!.RankType);
        Assert.Empty(board.list!);
        Assert.Contains(ServerLog, l => l.Contains("POST /20005 200"));
    }

    [Fact]
    public async Task Scores_survive_a_server_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavo-net-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(dir, "board.db");
        try
        {
            var first = await StartServer(db);
            var net = new NetMgr(first.Url);
            using (var rank = new RankConnect(7, "Keeper", net))
            {
                rank.SendRequest(999f, RankType.Star);
                rank.SendCountryID(7);
                var confirmed = false;
                rank.changeCountry = _ => confirmed = true;
                Pump(() => confirmed, net);
                // The country's confirmation says nothing about the score posted beside it; Drain
                // makes sure that it is stored before the server stops.
                Drain(net);
            }

            // The first server is shut down before another one opens the same database file.
            await StopServer(first);
            var second = await StartServer(db);
            var net2 = new NetMgr(second.Url);
            // Built with no name and country 0, so the "Keeper" and 7 expected below can come only
            // from the database. The rows are found again because the machine id is the same.
            using var again = new RankConnect(0, null, net2);
            GameRankList? board = null;
            again.afterGetResult = l => board = l;
            again.SendQuest(RankType.Star);
            Pump(() => board != null, net2);
            Assert.Equal((1, 999f, "Keeper", 7), (board!.UserRank, board.UserNum, board.UserNickName, board.UserCountryID));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Fifty_clients_times_a_hundred_scores_lose_nothing()
    {
        const int clients = 50;
        const int scores = 100;
        // One manager for each client, so the posts of 50 managers overlap on the server.
        var nets = Enumerable.Range(0, clients).Select(_ => new NetMgr(Server.Url)).ToArray();
        for (var i = 0; i < scores; i++)
        {
            for (var c = 0; c < clients; c++)
            {
                // Gives each client its own range of scores: client 3 sends 3000 to 3099. A lost,
                // doubled or misfiled score therefore shows up in the comparison below.
                nets[c].Send(new GameRank { Machine = $"client{c:00}", NickName = $"C{c}", RankType = 1, Num = c * 1000 + i });
            }
        }

        Drain(nets);
        // 50 * 100 = 5000 rows are expected.
        Assert.Equal(clients * scores, (await Server.Store.ScoreCountAsync()));
        for (var c = 0; c < clients; c++)
        {
            // Both sides are sorted, because posts in flight together may be stored in any order.
            Assert.Equal(Enumerable.Range(0, scores).Select(i => (double)(c * 1000 + i)).Order(), (await Server.Store.ScoresAsync(19, $"client{c:00}", 1)).Order());
        }

        GameRankList? board = null;
        using var rank = new RankConnect(0, null, nets[0]);
        rank.afterGetResult = l => board = l;
        rank.SendQuest(RankType.Score);
        Pump(() => board != null, nets[0]);
        // The board has one row for each machine with its best score, so 5000 scores give 50 rows.
        // The top one is client 49's last: 49 * 1000 + 99 = 49099.
        Assert.Equal(clients, board!.list!.Length);
        Assert.Equal(49_099f, board.list[0].Num);
        Assert.Equal("client49", board.list[0].Machine);
    }

    [Fact]
    public void Disposing_one_client_leaves_the_other_connected()
    {
        var net = new NetMgr(Server.Url);
        var first = new RankConnect(0, "one", net);
        // The ids are already taken on this manager, so the second client is built but stays
        // unconnected.
        var second = new RankConnect(0, "two", net);
        Assert.True(first.Connected);
        Assert.False(second.Connected);
        var firstBoards = 0;
        var secondBoards = 0;
        first.afterGetResult = _ => firstBoards++;
        second.afterGetResult = _ => secondBoards++;

        // Disposing the refused client must not remove the listeners, which belong to the first.
        second.Dispose();
        Assert.True(first.Connected);
        // A client that is not connected can still ask. Answers are routed by id and not by asker,
        // so this one lands in the first client's callback.
        second.SendQuest(RankType.Score);
        Pump(() => firstBoards == 1, net);
        Assert.Equal(0, secondBoards);

        first.Dispose();
        Assert.False(first.Connected);
        // A third client connects only if disposing the first has freed its ids.
        using var third = new RankConnect(0, "three", net);
        Assert.True(third.Connected);
    }

    [Fact]
    public void Answers_without_payload_or_with_bad_json_reach_the_error_path()
    {
        var net = new NetMgr(Server.Url);
        using var rank = new RankConnect(3, "Old", net);
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        var boards = new List<GameRankList?>();
        var nicks = new List<string?>();
        var countries = new List<int>();
        rank.afterGetResult = boards.Add;
        rank.changeNickName = nicks.Add;
        rank.changeCountry = countries.Add;

        // The answer arrives under the right id but cannot be parsed, so it becomes an error and
        // the board callback is not run.
        Server.Faults.Set(20006, new Fault(FaultKind.BadJson), times: 1);
        rank.SendQuest(RankType.Score);
        Pump(() => errors.Count == 1, net);
        Assert.Contains("bad leaderboard answer", errors[0]);
        Assert.Empty(boards);

        // No payload is "no board"; the owner hears it as none.
        Server.Faults.Set(20006, new Fault(FaultKind.NoPayload), times: 1);
        rank.SendQuest(RankType.Score);
        Pump(() => boards.Count == 1, net);
        Assert.Null(boards[0]);

        // Unlike a board, a nickname answer without payload counts as an error, and the nickname
        // callback stays silent.
        Server.Faults.Set(20008, new Fault(FaultKind.NoPayload), times: 1);
        rank.SendNickname("New");
        Pump(() => errors.Count == 2, net);
        Assert.Contains("bad nickname answer (the answer has no payload)", errors[1]);

        Server.Faults.Set(20007, new Fault(FaultKind.BadJson), times: 1);
        rank.SendCountryID(9);
        Pump(() => errors.Count == 3, net);
        Assert.Contains("bad country answer", errors[2]);

        Assert.Empty(nicks);
        Assert.Empty(countries);
        // What the client stored on sending stays when no answer could be read.
        Assert.Equal(("New", 9), (rank.nickName, rank.countryID));
        Tick(2);
    }

    [Fact]
    public async Task A_score_refused_as_too_many_reaches_the_error_listeners()
    {
        // Needs its own server with a limit of two submits a minute. It is started directly, so
        // the await using disposes it and not the base class.
        await using var strict = await StudioServerHost.StartAsync(new StudioServerOptions { SubmitsPerMinute = 2 });
        var net = new NetMgr(strict.Url);
        using var rank = new RankConnect(0, "Fast", net);
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        // Three scores against a limit of two leave one refused. Which one depends on arrival, so
        // only the counts are checked.
        for (var i = 0; i < 3; i++)
        {
            rank.SendRequest(i, RankType.Score);
        }

        Drain(net);
        var error = Assert.Single(errors);
        Assert.Contains("429", error);
        // The error names the message id, which tells a listener that a score was refused.
        Assert.Contains("20005", error);
        Assert.Equal(2, await strict.Store.ScoreCountAsync());
    }

    [Fact]
    public async Task A_score_never_calls_back_and_a_bad_score_is_not_sent()
    {
        var net = new NetMgr(Server.Url);
        using var rank = new RankConnect(0, "S", net);
        // All four callbacks raise one counter, so a call from any of them fails the test.
        var calls = 0;
        rank.afterGetResult = _ => calls++;
        rank.changeCountry = _ => calls++;
        rank.changeNickName = _ => calls++;
        net.ResisterErrorListener(_ => calls++);
        rank.SendRequest(5f, RankType.Score);
        // NaN is stopped in the client with a logged error and never posted, hence the single
        // stored score.
        rank.SendRequest(float.NaN, RankType.Score);
        Drain(net);
        Assert.Equal(0, calls);
        Assert.Equal(1, (await Server.Store.ScoreCountAsync()));
        Assert.Contains(Errors, e => e.Contains("not a finite number"));
    }

    [Fact]
    public void Without_a_manager_the_client_logs_and_sends_nothing()
    {
        // The two-argument client takes its manager from this static, so clearing it leaves the
        // client with none.
        NetMgr.Main = null;
        using var rank = new RankConnect(1, "x");
        rank.SendQuest(RankType.Score);
        rank.SendNickname("y");
        // The name is stored even though nothing could be sent.
        Assert.Equal("y", rank.nickName);
        Assert.False(rank.Connected);
        Assert.Contains(Errors, e => e.Contains("no NetMgr"));
    }
}

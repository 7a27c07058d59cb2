using System.Diagnostics;
using MirnBasic.Common;
using MirnGame.Base;
using Tavo.Game.Tests.Net;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Faults;

/// <summary>The studio server stops while a question is in flight and comes back on the same address.</summary>
public sealed class ServerRestartFaultTests : NetTestBase
{
    // Started here, not by the base: the leaderboard must live in a file that outlives the server.
    public override Task InitializeAsync() => Task.CompletedTask;

    [Fact]
    public async Task The_client_reports_the_stop_keeps_running_and_works_again_after_the_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tavo-restart-").FullName;
        var db = Path.Combine(dir, "board.db");
        StudioServerHost? second = null;
        try
        {
            var first = await StartServer(db);
            var net = new NetMgr(first.Url);
            using var rank = new RankConnect(4, "Keeper", net);
            var errors = new List<string>();
            net.ResisterErrorListener(errors.Add);
            var countries = new List<int>();
            rank.changeCountry = countries.Add;
            rank.SendRequest(777f, RankType.Star);
            rank.SendCountryID(4);
            Pump(() => countries.Count == 1, net);
            Drain(net);

            // The server holds the next answer, then stops with the question in flight.
            first.Faults.Set(MessageID.MainID_Game * NetMgr.MAINNUM + MessageID.SubID_RankQuest, new Fault(FaultKind.Nothing));
            GameRankList? board = null;
            var boards = 0;
            rank.afterGetResult = l =>
            {
                board = l;
                boards++;
            };
            rank.SendQuest(RankType.Star);
            var held = Stopwatch.StartNew();
            Pump(() => held.ElapsedMilliseconds > 300, net);
            Assert.Equal(1, net.Channel.InFlight);
            await StopServer(first);
            Pump(() => errors.Count == 1, net);
            Assert.Equal(0, boards);

            // Down: a question fails at once and the game goes on.
            rank.SendQuest(RankType.Star);
            Pump(() => errors.Count == 2, net);
            Tick(30);
            Assert.Equal(0, boards);

            second = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db, Urls = first.Url.TrimEnd('/') });
            Assert.Equal(first.Url, second.Url);
            rank.SendQuest(RankType.Star);
            Pump(() => boards == 1, net);
            Assert.Equal((1, 777f, "Keeper", 4), (board!.UserRank, board.UserNum, board.UserNickName, board.UserCountryID));
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.False(string.IsNullOrWhiteSpace(e)));
        }
        finally
        {
            if (second != null)
            {
                await second.DisposeAsync();
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Checks how NetMgr turns messages into HTTP posts and hands the answers back, mostly over real
 * requests to the studio server of the test. Quest expects an answer, which goes to the listener
 * of the id it carries or, on failure, to the error listeners; Send reports nothing. Answers
 * surface when the HTTP service is polled and OnUpdate runs, which Pump and Drain do without
 * moving the engine clock. Server.Faults scripts the odd replies. The byte tables are static and
 * shared by all managers, so a test that swaps them must put them back.
 */
using System.Text;
using MirnBasic.Common;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Net;

public sealed class NetMgrTests : NetTestBase
{
    /// <summary>
    /// Shares id 2/6 with the board question, so bytes picked by a test arrive at the same /20006
    /// route as a genuine one.
    /// </summary>
    [MessageID(2, 6)]
    private sealed class RawQuest : IMessage
    {
        public byte[]? Body;

        /// <summary>
        /// Hands out a copy, so work done on the outgoing array leaves Body as the test set it. A
        /// null Body stays null and gives the empty post.
        /// </summary>
        public void ToData(out byte[]? d) => d = Body == null ? null : (byte[])Body.Clone();

        public void FromData(byte[]? d)
        {
        }
    }

    [MessageID(1, 2)]
    private sealed class Ping : JsonMessage
    {
        public string Text = "x";
    }

    /// <summary>
    /// Has no MessageID attribute, so no wire id can be formed for it.
    /// </summary>
    private sealed class NoId : JsonMessage
    {
    }

    private NetMgr Net() => new(Server.Url);

    /// <summary>
    /// rankType 1 is the board that RankType.Score asks for.
    /// </summary>
    private static PlayerRankDataQuest Board(string machine = "m1") => new() { Machine = machine, rankType = 1 };

    [Theory]
    [InlineData(typeof(GameRank), "20005")]
    [InlineData(typeof(PlayerRankDataQuest), "20006")]
    [InlineData(typeof(GameRankCountry), "20007")]
    [InlineData(typeof(GameRankNickName), "20008")]
    [InlineData(typeof(Ping), "10002")]
    public void Wire_id_is_main_times_10000_plus_sub_appended_to_the_base(Type type, string id)
    {
        // The ids are read from the attribute, so a row checks the type's declaration as well as
        // the sum: main 2 and sub 5 give 2 * 10000 + 5 = 20005. With a null base the digits stand
        // alone.
        var attr = (MessageIDAttribute)Attribute.GetCustomAttribute(type, typeof(MessageIDAttribute))!;
        Assert.Equal(id, new NetMgr(null).MessageUrl(attr.main, attr.sub));
        Assert.Equal("http://h/game/" + id, new NetMgr("http://h/game/").MessageUrl(attr.main, attr.sub));
    }

    [Fact]
    public void Quest_posts_to_the_base_followed_by_the_digits()
    {
        var net = Net();
        net.Quest(Board());
        // The server's log is the evidence here, since Send gives no callback that could be waited
        // on.
        WaitForServerLog("POST /20006 200", net);
        net.Send(new GameRank { Machine = "m1", NickName = "n", RankType = 1, Num = 1 });
        WaitForServerLog("POST /20005 200", net);
    }

    [Fact]
    public void Json_keys_are_the_field_names_exactly()
    {
        // Whole strings are compared, so key order and case are held too: GameRank writes RankType
        // where PlayerRankDataQuest writes rankType. KindID is not set here; the 19 comes from the
        // message types.
        Assert.Equal("""{"KindID":19,"Machine":"m","NickName":"Ann","RankType":2,"Num":12.5}""",
            Encoding.UTF8.GetString(new GameRank { Machine = "m", NickName = "Ann", RankType = 2, Num = 12.5f }.GetBytes()));
        Assert.Equal("""{"KindID":19,"Machine":"m","rankType":2}""", Encoding.UTF8.GetString(new PlayerRankDataQuest { Machine = "m", rankType = 2 }.GetBytes()));
        Assert.Equal("""{"KindID":19,"Machine":"m","CountryID":86}""", Encoding.UTF8.GetString(new GameRankCountry { Machine = "m", CountryID = 86 }.GetBytes()));
        Assert.Equal("""{"KindID":19,"Machine":"m","NickName":"Bo"}""", Encoding.UTF8.GetString(new GameRankNickName { Machine = "m", NickName = "Bo" }.GetBytes()));
        // A message built without a machine id already carries a 32-character one.
        Assert.Equal(32, new GameRank().Machine.Length);

        // Replies are read case-sensitively: "rankType" does not fill RankType.
        var list = JsonMessage.Deserialize<GameRankList>(Encoding.UTF8.GetBytes("""{"list":[{"Rank":1,"NickName":"a","Num":2,"CountryID":3,"Machine":"x"}],"UserRank":4,"rankType":2}"""))!;
        Assert.Equal(0, list.RankType);
        Assert.Equal(4, list.UserRank);
        Assert.Equal("x", list.list![0].Machine);
        Assert.Null(JsonMessage.Deserialize<GameRankList>(null));
    }

    [Fact]
    public void Bodies_go_through_the_send_table_and_replies_through_the_receive_table()
    {
        // Holds each byte value once at its own index, so sent[b] is the substitute for b and the
        // whole table is checked in one pass.
        var body = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        // Works on a clone so that body still holds the plain bytes to compare with.
        var sent = NetMgr.HandleSendData((byte[])body.Clone());
        Assert.Equal(body.Select(b => NetMgr.SendByteMap[b]), sent);
        // No value may stand for itself, or part of a body would travel unchanged.
        Assert.All(Enumerable.Range(0, 256), b => Assert.NotEqual((byte)b, sent[b]));
        Assert.Empty(NetMgr.HandleSendData(null));

        var net = Net();
        byte[]? got = null;
        net.RegisterListener(2, 6, p => got = p);
        net.Quest(Board());
        Pump(() => got != null, net);
        // Readable JSON shows that the receive table was applied before the listener was called.
        Assert.StartsWith("{\"list\":[", Encoding.UTF8.GetString(got!));
    }

    [Fact]
    public void A_missing_or_swapped_substitution_is_refused_by_the_server()
    {
        var net = Net();
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);

        // Unsubstituted: the raw JSON reaches the server as noise.
        var raw = new RawQuest { Body = Board().GetBytes() };
        // Copies of both tables are taken first, because the finally block needs them to restore
        // the static state.
        var send = NetMgr.SendByteMap.ToArray();
        var recv = NetMgr.RecvByteMap.ToArray();
        try
        {
            // The identity table is accepted as valid but changes nothing, so the server undoes a
            // substitution that never took place and answers 400.
            Assert.True(NetMgr.SetByteMaps(Identity(), recv));
            net.Quest(raw);
            Pump(() => errors.Count == 1, net);
            Assert.Contains("400", errors[0]);

            // Each table is valid by itself, so swapping them passes SetByteMaps; the mistake
            // shows only when the server cannot read the body.
            Assert.True(NetMgr.SetByteMaps(recv, send));
            net.Quest(Board());
            Pump(() => errors.Count == 2, net);
            Assert.Contains("400", errors[1]);
            Assert.False(NetMgr.SetByteMaps(new byte[256], recv));
        }
        finally
        {
            // Left swapped, the tables would break the quest below and later tests in the same
            // process.
            Assert.True(NetMgr.SetByteMaps(send, recv));
        }

        net.Quest(Board());
        var ok = false;
        net.RegisterListener(2, 6, _ => ok = true);
        Pump(() => ok, net);
        // Still two errors, so the quest sent with the restored tables was accepted.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void Replies_are_routed_by_the_id_they_carry()
    {
        var net = Net();
        var calls = new List<string>();
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        net.RegisterListener(2, 6, p => calls.Add("20006:" + (p == null ? "none" : "payload")));
        net.RegisterListener(2, 99, p => calls.Add("20099:" + (p == null ? "none" : "payload")));

        // The question still goes to 20006 and only the answer's id changes, so the 2/99 listener
        // must get it and the 2/6 listener must not.
        Server.Faults.Set(20006, new Fault(FaultKind.OtherId, OtherId: 20099), times: 1);
        net.Quest(Board());
        Pump(() => calls.Count == 1, net);
        Assert.Equal("20099:payload", calls[0]);

        // An answer with an id and nothing after it is still routed; its listener receives null.
        Server.Faults.Set(20006, new Fault(FaultKind.NoPayload), times: 1);
        net.Quest(Board());
        Pump(() => calls.Count == 2, net);
        Assert.Equal("20006:none", calls[1]);

        // Nobody listens to 20098: dropped with one warning naming the id; the asker's error path stays quiet.
        Server.Faults.Set(20006, new Fault(FaultKind.OtherId, OtherId: 20098), times: 1);
        net.Quest(Board());
        // No callback is due, so the wait is for the request to finish instead.
        Drain(net);
        Assert.Equal(2, calls.Count);
        Assert.Empty(errors);
        Assert.Single(Warnings, w => w.Contains("20098", StringComparison.Ordinal));

        // Too short to carry an id: not routed, and the asker hears of the failure.
        Server.Faults.Set(20006, new Fault(FaultKind.Short), times: 1);
        net.Quest(Board());
        Pump(() => errors.Count == 1, net);
        Assert.Contains("carries no message id", errors[0]);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Http_errors_reach_every_error_listener_in_order_and_no_id_listener()
    {
        var net = Net();
        var seen = new List<string>();
        void First(string e) => seen.Add("first " + e);
        net.ResisterErrorListener(First);
        // Throws between two good listeners: its fault must be logged and the third must still be
        // called.
        net.ResisterErrorListener(_ => throw new InvalidOperationException("listener fault"));
        net.ResisterErrorListener(e => seen.Add("third " + e));
        var routed = false;
        net.RegisterListener(2, 6, _ => routed = true);

        Server.Faults.Set(20006, new Fault(FaultKind.Status, Status: 503), times: 1);
        net.Quest(Board());
        Pump(() => seen.Count == 2, net);
        Assert.StartsWith("first ", seen[0]);
        Assert.Contains("503", seen[0]);
        Assert.StartsWith("third ", seen[1]);
        Assert.False(routed);
        Assert.Contains(Errors, e => e.Contains("listener fault"));

        net.UnResisterErrorListener(First);
        // Nothing is expected to listen on this port, so the quest fails on connecting, without
        // any HTTP status, and must take the same error path.
        var dead = new NetMgr("http://127.0.0.1:1/");
        dead.ResisterErrorListener(e => seen.Add("dead " + e));
        dead.Quest(Board());
        Pump(() => seen.Count == 3, dead);
        Assert.StartsWith("dead ", seen[2]);
    }

    [Fact]
    public void Time_outs_run_on_the_hand_stepped_clock()
    {
        var net = Net();
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        // The server never answers, so only the time-out can end the quest.
        Server.Faults.Set(20006, new Fault(FaultKind.Nothing));
        net.Quest(Board());
        Thread.Sleep(50);

        // 60 * 15 - 6 = 894 frames are 14.9 s on the engine clock, just under the 15 s limit.
        Tick(60 * 15 - 6);
        net.OnUpdate();
        Assert.Empty(errors);
        Assert.Equal(1, net.Channel.InFlight);

        // Twelve more make 906 frames, or 15.1 s, which is past the limit.
        Tick(12);
        net.OnUpdate();
        Assert.Single(errors);
        Assert.Contains("Timed out after 15 s", errors[0]);
        Assert.Equal(0, net.Channel.InFlight);
    }

    [Fact]
    public async Task Send_never_reports_success_or_failure()
    {
        var net = Net();
        // Errors and replies go into one list, so a report by either way makes the final check
        // fail.
        var told = new List<string>();
        net.ResisterErrorListener(told.Add);
        net.RegisterListener(2, 5, _ => told.Add("listener"));

        Server.Faults.Set(20005, new Fault(FaultKind.Status, Status: 500), times: 1);
        net.Send(new GameRank { Machine = "quiet", NickName = "q", RankType = 1, Num = 1 });
        net.Send(new GameRank { Machine = "quiet", NickName = "q", RankType = 1, Num = 2 });
        var dead = new NetMgr("http://127.0.0.1:1/");
        dead.ResisterErrorListener(told.Add);
        dead.Send(new GameRank { Machine = "quiet", RankType = 1, Num = 3 });
        // Sent messages are not counted in InFlight. Drain also waits for UntrackedInFlight, so
        // the checks below it see finished posts.
        Assert.Equal(0, net.Channel.InFlight);
        Drain(net, dead);

        Assert.Empty(told);
        // One of the two reached the scripted 500, the other was stored.
        Assert.Single(await Server.Store.ScoresAsync(19, "quiet", 1));
    }

    [Fact]
    public void Clear_drops_a_quest_in_flight_and_the_id_listeners_but_keeps_error_listeners()
    {
        var net = Net();
        var told = new List<string>();
        net.ResisterErrorListener(told.Add);
        net.RegisterListener(2, 6, _ => told.Add("reply"));
        // The answer is held back 100 ms so that Clear runs while the quest is pending. The 200 ms
        // sleep then outlasts it, and the update would deliver the answer if it had not been
        // dropped.
        Server.Faults.Set(20006, new Fault(FaultKind.Delay, DelayMs: 100), times: 1);
        net.Quest(Board());
        net.Clear();
        Assert.Equal(0, net.Channel.InFlight);
        Thread.Sleep(200);
        net.OnUpdate();
        Assert.Empty(told);

        // A second failing quest shows that the error listener registered before Clear is still
        // heard.
        Server.Faults.Set(20006, new Fault(FaultKind.Status, Status: 502), times: 1);
        net.Quest(Board());
        Pump(() => told.Count == 1, net);
        Assert.Contains("502", told[0]);
    }

    [Fact]
    public void A_second_listener_for_an_id_is_refused_and_named_on_the_net_channel()
    {
        var net = Net();
        var got = new List<string>();
        // The channel is named and switched on for the two registrations, because the refusal is
        // looked for under its [Net] tag.
        XDebug.AddKeyInfo(LogHelper.Net, "Net");
        XDebug.SetLogActive(LogHelper.Net);
        try
        {
            net.RegisterListener(2, 6, _ => got.Add("first"));
            net.RegisterListener(2, 6, _ => got.Add("second"));
        }
        finally
        {
            // The active channel is static state, so it is switched off even if a registration
            // throws.
            XDebug.SetLogActive(0);
        }

        Assert.Contains(Errors, e => e.Contains("[Net]") && e.Contains("main 2 sub 6"));
        net.Quest(Board());
        Pump(() => got.Count == 1, net);
        Assert.Equal("first", got[0]);

        // Unregistering frees the id; without this the third listener would be refused like the
        // second.
        net.UnRegisterListener(2, 6);
        net.RegisterListener(2, 6, _ => got.Add("third"));
        net.Quest(Board());
        Pump(() => got.Count == 2, net);
        Assert.Equal("third", got[1]);
    }

    [Fact]
    public void Empty_bodies_go_as_empty_posts_and_unusable_messages_are_not_sent()
    {
        var net = Net();
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        net.Quest(new RawQuest { Body = null });
        // The server refuses an empty body with 400, which also proves that the post was made and
        // not skipped.
        Pump(() => errors.Count == 1, net);
        Assert.Contains(ServerLog, l => l.Contains("POST /20006 400 0B"));

        // Neither a message without an id nor a null one may throw or leave a request in flight.
        net.Quest(new NoId());
        net.Send(null!);
        Assert.Equal(0, net.Channel.InFlight);
        Assert.Contains(Errors, e => e.Contains("NoId declares no MessageID"));
    }

    [Fact]
    public void Listener_faults_and_bad_addresses_do_not_break_the_frame()
    {
        // Quest does not throw on an address that cannot be parsed; the error reaches the
        // listeners on a later update.
        var net = new NetMgr("not a url/");
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        net.Quest(Board());
        Tick();
        net.OnUpdate();
        Assert.Single(errors);
        Assert.Contains("Malformed address", errors[0]);

        var good = Net();
        good.RegisterListener(2, 6, _ => throw new InvalidOperationException("handler fault"));
        var after = false;
        // A plain request on the same channel must still be answered although the quest's handler
        // throws. Either may finish first, so the wait covers both.
        good.Channel.Get(Server.Url, (_, _) => after = true);
        good.Quest(Board());
        Pump(() => after && good.Channel.InFlight == 0, good);
        Assert.Contains(Errors, e => e.Contains("handler fault"));
    }

    [Fact]
    public void Polling_requests_in_flight_allocates_nothing()
    {
        var net = Net();
        // Set without a count, the fault holds for all 20 quests, which stay in flight during the
        // measurement.
        Server.Faults.Set(20006, new Fault(FaultKind.Nothing));
        for (var i = 0; i < 20; i++)
        {
            net.Quest(Board());
        }

        net.Send(new GameRank { Machine = "alloc", RankType = 1, Num = 1 });
        var http = Tavo.Engine.Net.HttpService.For(Runtime);
        // One round runs before measuring, so that first-use allocations are not counted.
        http.Poll();
        net.OnUpdate();
        // Counts this thread only, so the HTTP work on other threads does not disturb the zero
        // expected after 100 rounds.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            http.Poll();
            net.OnUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, net.Channel.InFlight);
        net.Clear();
    }

    /// <summary>
    /// Null content means that no file is written. The words in capitals are replaced by 256-entry
    /// arrays, so SEVENS passes the length check and fails for its repeated value.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{\"send\":[1,2,3],\"recv\":[]}", "field 'send' must be an array of 256 numbers")]
    [InlineData("{\"send\":SEVENS,\"recv\":IDENTITY}", "repeats a value")]
    [InlineData("{\"send\":IDENTITY,\"recv\":WORDS}", "recv[0] must be a whole number")]
    [InlineData("{\"send\":", "not valid JSON")]
    public void Bad_table_files_are_refused_by_name_and_the_current_tables_stay(string? content, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "netmap-" + Guid.NewGuid().ToString("N") + ".json");
        if (content != null)
        {
            File.WriteAllText(path, content
                .Replace("SEVENS", "[" + string.Join(",", Enumerable.Repeat(7, 256)) + "]")
                .Replace("IDENTITY", "[" + string.Join(",", Enumerable.Range(0, 256)) + "]")
                .Replace("WORDS", "[" + string.Join(",", Enumerable.Repeat("\"a\"", 256)) + "]"));
        }

        var before = NetMgr.SendByteMap;
        try
        {
            Assert.False(NetMgr.LoadByteMaps(path));
        }
        finally
        {
            // Delete does not throw when the file is absent, as in the null case.
            File.Delete(path);
        }

        // The same array object must remain: a refused file may not replace the table even with an
        // equal copy.
        Assert.Same(before, NetMgr.SendByteMap);
        Assert.Contains(Errors, e => e.Contains(path) && e.Contains(expected));
    }

    private static byte[] Identity() => Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
}

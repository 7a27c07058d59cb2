/*
 * Runs the studio server over HTTP and checks what it answers, logs and stores for scores,
 * nicknames, countries, adverts and config files. Each test gets a server with the fault routes
 * switched on and its request log going to _log. Messages pass through Wire, which substitutes
 * their bytes, posts them to an address ending in the message id and splits answers into id and
 * payload. Tests that need default options, a restart or a shutdown start a server of their own.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tavo.StudioServer.Tests;

#pragma warning disable CA1001 // xunit ends each test through DisposeAsync, which disposes the client.
public sealed class StudioServerTests : IAsyncLifetime
#pragma warning restore CA1001
{
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Set by InitializeAsync before the test body runs. Each test and theory row has its own
    /// instance, so the store counts start from zero.
    /// </summary>
    private StudioServerHost _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await StudioServerHost.StartAsync(new StudioServerOptions { RequestLog = _log.Enqueue, EnableTestControl = true });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void The_shipped_tables_are_a_real_permutation_pair_that_the_server_undoes()
    {
        var server = ByteMaps.Load(Path.Combine(Wire.RepoRoot(), "tools", "StudioServer", "Data", "bytemap.json"));
        for (var b = 0; b < 256; b++)
        {
            // The round trip over all 256 values also rules out repeats: if two bytes shared a
            // substitute, Decode could give back only one of them. The next line proves the same
            // for the server's answers.
            Assert.Equal(b, server.Decode[Wire.Send[b]]);
            Assert.Equal(b, Wire.Recv[server.Encode[b]]);
            // No byte passes through unchanged, so a skipped substitution can never go unnoticed.
            Assert.NotEqual(b, Wire.Send[b]);
            Assert.NotEqual(b, Wire.Recv[b]);
        }
    }

    [Theory]
    [InlineData("{\"decode\":[1,2]}", "256")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{\"decode\":[DUP],\"encode\":[ID]}", "permutation")]
    public void Bad_tables_stop_the_server_with_a_clear_message(string content, string expected)
    {
        // DUP and ID in the rows stand for full lists: 256 sevens, and 0 to 255 in order. The
        // sevens have the right count and range, so it is the permutation check that must refuse
        // them.
        var id = string.Join(",", Enumerable.Range(0, 256));
        var dup = string.Join(",", Enumerable.Repeat(7, 256));
        var path = Path.Combine(Path.GetTempPath(), "bytemap-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, content.Replace("DUP", dup).Replace("ID", id));
        try
        {
            var ex = Assert.Throws<StudioServerSetupException>(() => StudioServerApp.Build(new StudioServerOptions { ByteMapPath = path }));
            Assert.Contains(expected, ex.Message);
            Assert.Contains(path, ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task Scores_nicknames_and_countries_make_the_board_with_exact_keys()
    {
        var url = _server.Url;
        using (var r = await Wire.Post(_http, url + "20005", Wire.Encode("""{"KindID":19,"Machine":"aaa","NickName":"Ann","RankType":1,"Num":120.5}""")))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Empty(await r.Content.ReadAsByteArrayAsync());
        }

        // The status is not checked here. A failed send still surfaces, because t.Result throws in
        // the continuation, and a refused submit would show as a wrong board below.
        await Wire.Post(_http, url + "20005", Wire.Encode("""{"KindID":19,"Machine":"bbb","NickName":"Bob","RankType":1,"Num":300}""")).ContinueWith(t => t.Result.Dispose());
        // Lower than this device's earlier 120.5: the board must keep the best score, not the
        // latest.
        await Wire.Post(_http, url + "20005", Wire.Encode("""{"KindID":19,"Machine":"aaa","NickName":"Ann","RankType":1,"Num":90}""")).ContinueWith(t => t.Result.Dispose());
        await Wire.Post(_http, url + "20005", Wire.Encode("""{"KindID":19,"Machine":"aaa","NickName":"Ann","RankType":2,"Num":3}""")).ContinueWith(t => t.Result.Dispose());

        var (cid, country) = await Wire.Quest(_http, url, 20007, """{"KindID":19,"Machine":"aaa","CountryID":86}""");
        Assert.Equal(20007u, cid);
        Assert.Equal("""{"KindID":19,"Machine":"aaa","CountryID":86}""", country.GetRawText());

        // The name is trimmed before it is echoed, and it replaces the Ann sent with the scores,
        // so the board below shows Annie.
        var (nid, nick) = await Wire.Quest(_http, url, 20008, """{"KindID":19,"Machine":"aaa","NickName":"  Annie  "}""");
        Assert.Equal(20008u, nid);
        Assert.Equal("""{"KindID":19,"Machine":"aaa","NickName":"Annie"}""", nick.GetRawText());

        var (bid, board) = await Wire.Quest(_http, url, 20006, """{"KindID":19,"Machine":"aaa","rankType":1}""");
        Assert.Equal(20006u, bid);
        // Comparing raw text pins key names, key order and number form. Bob has country 0 because
        // none was set, and the User fields repeat the asking device's own row.
        Assert.Equal(
            """{"list":[{"Rank":1,"NickName":"Bob","Num":300,"CountryID":0,"Machine":"bbb"},{"Rank":2,"NickName":"Annie","Num":120.5,"CountryID":86,"Machine":"aaa"}],"UserRank":2,"UserNickName":"Annie","UserNum":120.5,"UserCountryID":86,"RankType":1}""",
            board.GetRawText());

        // A device without a score on this board still gets the list, here one entry, and rank 0
        // for itself.
        var (_, stars) = await Wire.Quest(_http, url, 20006, """{"KindID":19,"Machine":"zzz","rankType":2}""");
        Assert.Equal(1, stars.GetProperty("list").GetArrayLength());
        Assert.Equal(0, stars.GetProperty("UserRank").GetInt32());
        Assert.Equal(2, stars.GetProperty("RankType").GetInt32());
        // The store keeps both submits, though the board shows only the higher one.
        Assert.Equal(new[] { 120.5, 90 }, (await _server.Store.ScoresAsync(19, "aaa", 1)));
    }

    /// <summary>
    /// Each row breaks one rule and expects the matching reason. The first two differ from valid
    /// messages only in the case of one key. 1e300 is a finite double but lies beyond the float
    /// range, which ends near 3.4e38. The long nickname has 25 characters against a limit of 24. An
    /// id that is unknown, not a number or too large for 32 bits gets 404 instead of 400.
    /// </summary>
    [Theory]
    [InlineData("20006", """{"KindID":19,"Machine":"aaa","RankType":1}""", 400, "'rankType' is missing")]
    [InlineData("20005", """{"KindID":19,"Machine":"aaa","NickName":"x","rankType":1,"Num":1}""", 400, "'RankType' is missing")]
    [InlineData("20005", """{"KindID":19,"Machine":"aaa","NickName":"x","RankType":3,"Num":1}""", 400, "'RankType' must be from 1 to 2")]
    [InlineData("20005", """{"KindID":19,"Machine":"aaa","NickName":"x","RankType":1,"Num":"12"}""", 400, "'Num' must be a finite number")]
    [InlineData("20005", """{"KindID":19,"Machine":"aaa","NickName":"x","RankType":1,"Num":1e300}""", 400, "'Num' must be a finite number")]
    [InlineData("20005", """{"KindID":"19","Machine":"aaa","NickName":"x","RankType":1,"Num":1}""", 400, "'KindID' must be a whole number")]
    [InlineData("20007", """{"KindID":19,"Machine":"../etc","CountryID":1}""", 400, "'Machine' may hold only")]
    [InlineData("20007", """{"KindID":19,"Machine":"","CountryID":1}""", 400, "'Machine' must have 1 to 64")]
    [InlineData("20007", """{"KindID":19,"Machine":"aaa","CountryID":-1}""", 400, "'CountryID' must be from 0")]
    [InlineData("20008", """{"KindID":19,"Machine":"aaa","NickName":"a\u0007b"}""", 400, "control characters")]
    [InlineData("20008", """{"KindID":19,"Machine":"aaa","NickName":"0123456789012345678901234"}""", 400, "at most 24")]
    [InlineData("20008", """{"KindID":19,"Machine":"aaa","NickName":null}""", 400, "'NickName' must be a string")]
    [InlineData("20008", """[1,2,3]""", 400, "JSON object")]
    [InlineData("20008", """{"KindID":19,""", 400, "not valid JSON")]
    [InlineData("20009", """{}""", 404, "unknown message id")]
    [InlineData("x20005", """{}""", 404, "unknown message id")]
    [InlineData("99999999999", """{}""", 404, "unknown message id")]
    public async Task Malformed_messages_are_refused_with_the_field_named(string id, string json, int status, string reason)
    {
        using var r = await Wire.Post(_http, _server.Url + id, Wire.Encode(json));
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Contains(reason, await r.Content.ReadAsStringAsync());
        Assert.Equal(0, (await _server.Store.ScoreCountAsync()));
    }

    [Fact]
    public async Task Unsubstituted_and_oversized_bodies_are_refused()
    {
        // Valid JSON, but not substituted. The server undoes a substitution anyway, and since no
        // byte maps to itself the result no longer parses.
        var plain = Encoding.UTF8.GetBytes("""{"KindID":19,"Machine":"aaa","NickName":"x","RankType":1,"Num":1}""");
        using (var r = await Wire.Post(_http, _server.Url + "20005", plain))
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }

        // Properly encoded, but 20,000 characters of nickname carry it past 16,384 bytes. The size
        // must be judged before the fields, or the answer would be a 400 about the nickname.
        var big = Wire.Encode("{\"KindID\":19,\"Machine\":\"aaa\",\"NickName\":\"" + new string('x', 20_000) + "\",\"RankType\":1,\"Num\":1}");
        using (var r = await Wire.Post(_http, _server.Url + "20005", big))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        }

        // Without a length up front the limit still holds while reading.
        var chunked = new StreamContent(new MemoryStream(big));
        // StreamContent can work out the length of a MemoryStream, so it is cleared and chunked
        // transfer is requested below. The server then learns the size only by counting.
        chunked.Headers.ContentLength = null;
        using (var req = new HttpRequestMessage(HttpMethod.Post, _server.Url + "20005") { Content = chunked })
        {
            req.Headers.TransferEncodingChunked = true;
            using var r = await _http.SendAsync(req);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        }

        Assert.Equal(0, (await _server.Store.ScoreCountAsync()));
        Assert.Contains(_log, l => l.Contains("POST /20005 413") && l.Contains("body over 16384 bytes"));
        Assert.Contains(_log, l => l.Contains("POST /20005 400") && l.Contains("not valid JSON"));
    }

    [Fact]
    public async Task Scripted_faults_shape_the_answer_of_one_id()
    {
        var url = _server.Url;
        const string quest = """{"KindID":19,"Machine":"aaa","rankType":1}""";

        // Returns raw bytes, because some scripted answers are not fit for Wire.Decode. The body
        // follows the id: a board question for 20006, otherwise a country message, as 20007
        // expects.
        async Task<(int Status, byte[] Raw)> Ask(uint id = 20006)
        {
            using var r = await Wire.Post(_http, url + id, Wire.Encode(id == 20006 ? quest : """{"KindID":19,"Machine":"aaa","CountryID":5}"""));
            return ((int)r.StatusCode, await r.Content.ReadAsByteArrayAsync());
        }

        // Goes through the HTTP route that EnableTestControl opens. A refused script throws here,
        // so a later Ask cannot pass or fail for want of a fault.
        async Task Script(string query) => (await _http.PostAsync(url + "_test/fault/20006?" + query, null)).EnsureSuccessStatusCode();

        // With times=1 the fault covers one answer and wears off: first 503, then 200.
        await Script("kind=Status&status=503&times=1");
        Assert.Equal(503, (await Ask()).Status);
        Assert.Equal(200, (await Ask()).Status);

        await Script("kind=Short");
        Assert.Equal(2, (await Ask()).Raw.Length);

        await Script("kind=NoPayload");
        var np = Wire.Decode((await Ask()).Raw);
        Assert.Equal((20006u, 0), (np.Id, np.Payload.Length));

        await Script("kind=OtherId&otherId=20099");
        // Only the id is changed; the payload must still be JSON. Parse throws if it is not, so
        // the using block below can stay empty.
        var other = Wire.Decode((await Ask()).Raw);
        Assert.Equal(20099u, other.Id);
        using (JsonDocument.Parse(other.Payload))
        {
        }

        await Script("kind=BadJson");
        var bad = Wire.Decode((await Ask()).Raw);
        Assert.Equal(20006u, bad.Id);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(bad.Payload));

        // Faults are per id: another message is answered normally.
        Assert.Equal(20007u, Wire.Decode((await Ask(20007)).Raw).Id);

        await Script("kind=Nothing");
        // No answer ever comes, so the client must give up: the token cancels the post after 300
        // ms, and that cancellation is the expected result.
        using (var cts = new CancellationTokenSource(300))
        {
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.PostAsync(url + "20006", new ByteArrayContent(Wire.Encode(quest)), cts.Token));
        }

        await Script("kind=Delay&delayMs=200");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(200, (await Ask()).Status);
        // Checks for 150 ms, not the scripted 200, so coarse timers do not fail the test.
        Assert.True(sw.ElapsedMilliseconds >= 150);

        (await _http.DeleteAsync(url + "_test/fault")).EnsureSuccessStatusCode();
        Assert.Equal(20006u, Wire.Decode((await Ask()).Raw).Id);
    }

    [Fact]
    public async Task A_held_answer_does_not_hold_up_stopping_the_server()
    {
        // Started without EnableTestControl: that option governs the HTTP routes, while a fault
        // set on the host object works regardless.
        var server = await StudioServerHost.StartAsync();
        server.Faults.Set(20006, new Fault(FaultKind.Nothing));
        var pending = Wire.Post(_http, server.Url + "20006", Wire.Encode("""{"KindID":19,"Machine":"aaa","rankType":1}"""));
        // Lets the request arrive first; otherwise the server would stop with no held answer to
        // test.
        await Task.Delay(200);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        await server.DisposeAsync();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"stopping took {sw.Elapsed}");
        // An answer and a dropped connection are both accepted. The await is still needed, or any
        // other exception would go unseen.
        try
        {
            (await pending).Dispose();
        }
        catch (HttpRequestException)
        {
            // The connection may simply be closed.
        }
    }

    [Fact]
    public async Task Test_control_is_off_unless_asked_for()
    {
        await using var plain = await StudioServerHost.StartAsync();
        using var r = await _http.PostAsync(plain.Url + "_test/fault/20006?kind=Nothing", null);
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    [Fact]
    public async Task Serves_the_ad_rule_document_and_nothing_outside_its_folder()
    {
        using (var r = await _http.GetAsync(_server.Url + "Config/19/1/ADRuleCfg_Android.json"))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            Assert.True(doc.RootElement.GetProperty("ADInfo").GetArrayLength() > 0);
            Assert.True(doc.RootElement.GetProperty("RuleInfo").GetArrayLength() > 0);
        }

        // The slashes are written as %2F because the client would resolve a plain ../ before
        // sending. The rows try a platform without a document, climbing out through the file,
        // folder and image names, and asking outright for bytemap.json, a real file among the
        // server's data.
        foreach (var bad in new[] { "Config/19/1/ADRuleCfg_iOS.json", "Config/19/1/..%2F..%2Fbytemap.json", "Config/..%2F..%2F/1/ADRuleCfg_Android.json", "Config/19/1/bytemap.json", "ads/img/..%2Fbytemap.json" })
        {
            using var r = await _http.GetAsync(_server.Url + bad);
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }
    }

    [Fact]
    public async Task House_ads_list_leaves_out_the_asking_app_and_its_images_download()
    {
        using var r = await _http.PostAsync(_server.Url + "ads/list", new StringContent("""{"PackageName":"com.tavo.game"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        var list = doc.RootElement.GetProperty("list").EnumerateArray().ToList();
        // Three adverts remain once the asking app's own, the one whose link ends in /tavo, is
        // left out.
        Assert.Equal(3, list.Count);
        Assert.DoesNotContain(list, a => a.GetProperty("LinkUrl").GetString()!.EndsWith("/tavo", StringComparison.Ordinal));
        Assert.Equal(new[] { "ClientType", "ImgUrl", "LinkUrl" }, list[0].EnumerateObject().Select(p => p.Name));

        using var img = await _http.GetAsync(list[0].GetProperty("ImgUrl").GetString());
        Assert.Equal(HttpStatusCode.OK, img.StatusCode);
        Assert.Equal("image/png", img.Content.Headers.ContentType?.MediaType);
        var bytes = await img.Content.ReadAsByteArrayAsync();
        // The start of the PNG signature: the content type alone would not prove that an image was
        // sent.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);

        using var bad = await _http.PostAsync(_server.Url + "ads/list", new StringContent("""{"PackageName":"../../x y"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Fact]
    public async Task Scores_in_a_database_file_survive_a_restart()
    {
        // Nothing here creates this folder, so the server must do it before opening the database.
        var dir = Path.Combine(Path.GetTempPath(), "studio-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(dir, "board.db");
        try
        {
            // The block disposes the first server before the second starts, so the board read
            // below must come from the file.
            await using (var first = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db }))
            {
                using var r = await Wire.Post(_http, first.Url + "20005", Wire.Encode("""{"KindID":19,"Machine":"keep","NickName":"Kay","RankType":1,"Num":42}"""));
                r.EnsureSuccessStatusCode();
                await Wire.Quest(_http, first.Url, 20007, """{"KindID":19,"Machine":"keep","CountryID":7}""");
            }

            await using var second = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db });
            var (_, board) = await Wire.Quest(_http, second.Url, 20006, """{"KindID":19,"Machine":"keep","rankType":1}""");
            Assert.Equal(1, board.GetProperty("UserRank").GetInt32());
            Assert.Equal("Kay", board.GetProperty("UserNickName").GetString());
            Assert.Equal(42f, board.GetProperty("UserNum").GetSingle());
            Assert.Equal(7, board.GetProperty("UserCountryID").GetInt32());
        }
        finally
        {
            // The second server is declared inside the try, so it has stopped before this runs.
            // The recursive delete also takes any journal files beside the database.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Every_request_gets_a_log_line()
    {
        using (await _http.GetAsync(_server.Url + "Config/19/1/ADRuleCfg_Android.json"))
        {
        }

        using (await _http.GetAsync(_server.Url + "nothing/here"))
        {
        }

        Assert.Contains(_log, l => l.Contains("GET /Config/19/1/ADRuleCfg_Android.json 200"));
        // A path with no route is logged like a served one, with its 404.
        Assert.Contains(_log, l => l.Contains("GET /nothing/here 404"));
    }
}

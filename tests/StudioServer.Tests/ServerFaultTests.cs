/*
 * Drives real servers with invalid text, cut-off requests, a forged Host header, too many submits
 * and a stopped database, then checks answers, log lines and stored scores against each other. In
 * the first class xunit awaits InitializeAsync before each test body, so a running server and its
 * log queue are ready. Tests that need other options start a further server or a child process.
 * WithRawFF and Raw build traffic that a C# string or HttpClient would not produce. The two
 * smaller classes start their own server, one on a movable clock and one on a cluster it can stop.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tavo.StudioServer.Tests;

/// <summary>Inputs and conditions that once made the server answer or log the wrong thing.</summary>
#pragma warning disable CA1001 // xunit ends each test through DisposeAsync, which disposes the client.
public sealed class ServerFaultTests : IAsyncLifetime
#pragma warning restore CA1001
{
    /// <summary>
    /// Concurrent, because the server enqueues lines while a test reads them. xunit creates a new
    /// instance of the class for each test and theory row, so log and server start fresh.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly HttpClient _http = new();
    private StudioServerHost _server = null!;

    public async Task InitializeAsync() => _server = await StudioServerHost.StartAsync(new StudioServerOptions { RequestLog = _log.Enqueue, EnableTestControl = true });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    // BAD stands for a lone surrogate written as a JSON escape (invalid UTF-16), FF for a raw 0xFF byte (invalid UTF-8).
    [Theory]
    [InlineData("20008", """{"KindID":19,"Machine":"aaa","NickName":"a\ud800b"}""", "NickName")]
    [InlineData("20008", """{"KindID":19,"Machine":"aaa","NickName":"a\udc00"}""", "NickName")]
    [InlineData("20008", "{\"KindID\":19,\"Machine\":\"aaa\",\"NickName\":\"aFFb\"}", "NickName")]
    [InlineData("20005", """{"KindID":19,"Machine":"aaa","NickName":"\ud83d","RankType":1,"Num":1}""", "NickName")]
    [InlineData("20005", "{\"KindID\":19,\"Machine\":\"aaa\",\"NickName\":\"FF\",\"RankType\":1,\"Num\":1}", "NickName")]
    [InlineData("20007", "{\"KindID\":19,\"Machine\":\"aFF\",\"CountryID\":1}", "Machine")]
    [InlineData("20006", """{"KindID":19,"Machine":"\ud800","rankType":1}""", "Machine")]
    public async Task Invalid_text_in_a_field_is_refused_with_the_field_named(string id, string json, string field)
    {
        // EncodeBytes gets bytes because no string yields a 0xFF byte when encoded as UTF-8. The
        // surrogate escapes are plain ASCII in the body and turn invalid only when the JSON string
        // is unescaped, so the rows cover both stages.
        using var r = await Wire.Post(_http, _server.Url + id, Wire.EncodeBytes(WithRawFF(json)));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains($"'{field}'", await r.Content.ReadAsStringAsync());
        Assert.Contains(_log, l => l.Contains($"POST /{id} 400"));
        Assert.Equal(0, await _server.Store.ScoreCountAsync());
    }

    [Theory]
    [InlineData("""{"PackageName":"com.\udc00x"}""")]
    [InlineData("{\"PackageName\":\"com.FFx\"}")]
    public async Task Invalid_text_in_the_package_name_is_refused(string json)
    {
        using var content = new ByteArrayContent(WithRawFF(json));
        using var r = await _http.PostAsync(_server.Url + "ads/list", content);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains("'PackageName'", await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_log_shows_a_failure_of_the_server_itself_as_the_500_it_sent()
    {
        _server.Faults.Set(20006, new Fault(FaultKind.Throw), times: 1);
        using var r = await Wire.Post(_http, _server.Url + "20006", Wire.Encode("""{"KindID":19,"Machine":"aaa","rankType":1}"""));
        Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        var text = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain(" at ", text);
        Assert.Contains(_log, l => l.Contains("POST /20006 500"));
        // A status noted too early, before the exception became a 500, would show up here as 200.
        Assert.DoesNotContain(_log, l => l.Contains("POST /20006 200"));
    }

    [Fact]
    public async Task The_log_shows_a_body_the_server_could_not_read_and_a_client_gone_half_way()
    {
        // The broken requests below go over a bare socket, since HttpClient would frame them
        // correctly.
        var port = new Uri(_server.Url).Port;

        // A chunk size that is not hex: the server refuses while reading the body.
        var bad = await Raw(port, "POST /20005 HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", readAnswer: true);
        Assert.StartsWith("HTTP/1.1 400", bad);

        // Half a body, then the connection closes: no answer is ever sent.
        await Raw(port, "POST /20005 HTTP/1.1\r\nHost: x\r\nContent-Length: 1000\r\n\r\n{\"KindID\":19", readAnswer: false);
        // The abandoned request has no answer to await, so the log is polled for both lines. After
        // ten seconds the loop gives up and the assertions below report what is missing.
        var sw = Stopwatch.StartNew();
        while (_log.Count(l => l.Contains("POST /20005")) < 2 && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20);
        }

        var lines = _log.Where(l => l.Contains("POST /20005")).ToList();
        // The byte figure is 0 because the chunked request declares no length and its first chunk
        // size is already unreadable. The abandoned request can show 1000, its declared length,
        // although only 12 body bytes were sent.
        Assert.Contains(lines, l => l.Contains("POST /20005 400 0B"));

        // Whether the server first sees the connection gone or the body cut short is a race: either way
        // the log says what happened, never 200.
        Assert.Contains(lines, l => (l.Contains("POST /20005 499") && l.Contains("client closed")) || (l.Contains("POST /20005 400 1000B") && l.Contains("end of request content")));
        Assert.DoesNotContain(lines, l => l.Contains(" 200 "));
    }

    [Fact]
    public async Task Advert_images_come_from_the_public_address_never_from_the_host_header()
    {
        async Task<string> FirstImage(StudioServerHost server)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, server.Url + "ads/list") { Content = new StringContent("""{"PackageName":"com.tavo.game"}""") };
            req.Headers.Host = "evil.example:666";
            using var r = await _http.SendAsync(req);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            return doc.RootElement.GetProperty("list")[0].GetProperty("ImgUrl").GetString()!;
        }

        // The expected address uses the numeric loopback form, so localhost in the server's Url is
        // swapped before comparing.
        Assert.StartsWith(_server.Url.Replace("localhost", "127.0.0.1", StringComparison.Ordinal) + "ads/img/", await FirstImage(_server));

        // The public address has a path and a trailing slash: the path must survive, with a single
        // slash before ads/img/.
        await using var behindProxy = await StudioServerHost.StartAsync(new StudioServerOptions { PublicUrl = "https://cdn.studio.test/games/" });
        Assert.StartsWith("https://cdn.studio.test/games/ads/img/", await FirstImage(behindProxy));

        Assert.Null(StudioServerOptions.Parse(["--public-url", "ftp://x"], out var error, out _));
        Assert.Contains("--public-url", error);
    }

    [Fact]
    public async Task Scores_come_back_exactly_as_they_were_sent()
    {
        // The numbers stay text until they are pasted into the JSON, so C# formatting cannot alter
        // them. Kept as a float, 123456789 would come back as 123456792. The last one is the
        // largest float, written out as a double.
        foreach (var (machine, num) in new[] { ("big", "123456789"), ("half", "120.5"), ("tenth", "0.1"), ("top", "3.4028234663852886E+38") })
        {
            using var r = await Wire.Post(_http, _server.Url + "20005", Wire.Encode($$"""{"KindID":19,"Machine":"{{machine}}","NickName":"x","RankType":1,"Num":{{num}}}"""));
            r.EnsureSuccessStatusCode();
        }

        var (_, board) = await Wire.Quest(_http, _server.Url, 20006, """{"KindID":19,"Machine":"big","rankType":1}""");
        // GetRawText compares the digits as written, so 1.23456789E8 would fail although the value
        // is equal.
        Assert.Equal("123456789", board.GetProperty("UserNum").GetRawText());
        var nums = board.GetProperty("list").EnumerateArray().ToDictionary(e => e.GetProperty("Machine").GetString()!, e => e.GetProperty("Num").GetRawText());
        Assert.Equal("123456789", nums["big"]);
        Assert.Equal("120.5", nums["half"]);
        Assert.Equal("0.1", nums["tenth"]);

        // The game reads these numbers into single-precision fields: still the nearest float, and in range.
        Assert.Equal(3.4028234663852886E+38f, JsonSerializer.Deserialize<float>(nums["top"]));
        Assert.Equal(0.1f, JsonSerializer.Deserialize<float>(nums["tenth"]));
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_on_stderr_and_exit_1()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the child process finds it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port;
        var dll = Path.Combine(AppContext.BaseDirectory, "StudioServer.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}" })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both pipes are read from before the wait starts: a child that fills an unread pipe
        // blocks on its write and never exits.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(cts.Token);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(lines);
        Assert.Contains($"127.0.0.1:{port}", line);
        Assert.Contains("in use", line);
        Assert.DoesNotContain(" at ", await stdout);
    }

    /// <summary>
    /// Turns each FF pair into one 0xFF byte, after encoding, so the encoder cannot replace it. The
    /// bytes of aFFb, 61 46 46 62, become 61 FF 62. Test strings must hold no other FF pair.
    /// </summary>
    private static byte[] WithRawFF(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json).ToList();
        // Going backwards, RemoveAt shifts only bytes already looked at. The start is Count - 2
        // because each step also reads the byte after i.
        for (var i = bytes.Count - 2; i >= 0; i--)
        {
            if (bytes[i] == 'F' && bytes[i + 1] == 'F')
            {
                bytes[i] = 0xFF;
                bytes.RemoveAt(i + 1);
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// Returns what a single read delivers, up to 4096 bytes, enough to check the status line.
    /// Without readAnswer it waits briefly, then disposing the client closes the connection with
    /// the request unfinished.
    /// </summary>
    private static async Task<string> Raw(int port, string request, bool readAnswer)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        if (!readAnswer)
        {
            await Task.Delay(100);
            return string.Empty;
        }

        var buffer = new byte[4096];
        var n = await stream.ReadAsync(buffer);
        return Encoding.ASCII.GetString(buffer, 0, n);
    }
}

/// <summary>The per-device submit limit, on a clock the test turns.</summary>
public sealed class SubmitLimitTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task Submits_over_the_limit_are_429_with_a_retry_time_and_stored_nowhere()
    {
        var clock = new ManualClock();
        var log = new ConcurrentQueue<string>();
        // Three submits a minute means one is regained every 20 seconds; the retry time and the
        // clock step below rest on that.
        await using var server = await StudioServerHost.StartAsync(new StudioServerOptions { SubmitsPerMinute = 3, Clock = clock, RequestLog = log.Enqueue });
        using var http = new HttpClient();
        async Task<HttpResponseMessage> Submit(string machine) =>
            await Wire.Post(http, server.Url + "20005", Wire.Encode($$"""{"KindID":19,"Machine":"{{machine}}","NickName":"x","RankType":1,"Num":5}"""));

        for (var i = 0; i < 3; i++)
        {
            using var ok = await Submit("fast");
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }

        using (var over = await Submit("fast"))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(20), over.Headers.RetryAfter?.Delta);
            Assert.Contains("too many scores", await over.Content.ReadAsStringAsync());
        }

        // Another device is not held back; the limited one gets a submit back as time passes.
        using (var other = await Submit("calm"))
        {
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        }

        // Just one submit comes back after 20 seconds: the next passes, the one after it is
        // refused. Resetting the whole allowance would let both through.
        clock.Now += TimeSpan.FromSeconds(20);
        using (var again = await Submit("fast"))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }

        using (var next = await Submit("fast"))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, next.StatusCode);
        }

        // Five were accepted: three in the loop, one from the other device and one after the clock
        // step. The two refused ones appear only in the log.
        Assert.Equal(5, await server.Store.ScoreCountAsync());
        Assert.Equal(2, log.Count(l => l.Contains("POST /20005 429")));
    }
}

/// <summary>A server whose PostgreSQL goes away: its own cluster, since this one is stopped.</summary>
public sealed class LostDatabaseTests
{
    [Fact]
    public async Task A_lost_database_is_a_500_in_the_answer_and_the_log_and_never_shows_the_password()
    {
        // Declared before the server, so it is disposed after it: await using unwinds in reverse
        // order.
        await using var pg = await PostgresCluster.StartAsync();
        var log = new ConcurrentQueue<string>();
        await using var server = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = await pg.CreateDatabaseAsync(), RequestLog = log.Enqueue });
        using var http = new HttpClient();
        const string Quest = """{"KindID":19,"Machine":"aaa","rankType":1}""";
        // Shows that the database answers before it is stopped. A device without scores gets rank
        // 0, not an error.
        var (_, board) = await Wire.Quest(http, server.Url, 20006, Quest);
        Assert.Equal(0, board.GetProperty("UserRank").GetInt32());

        await pg.StopAsync();
        using var r = await Wire.Post(http, server.Url + "20006", Wire.Encode(Quest));
        Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        var text = await r.Content.ReadAsStringAsync();
        Assert.StartsWith("database: ", text);
        Assert.DoesNotContain(pg.Password, text);
        var line = Assert.Single(log, l => l.Contains("POST /20006 500"));
        Assert.DoesNotContain(pg.Password, line);
    }
}

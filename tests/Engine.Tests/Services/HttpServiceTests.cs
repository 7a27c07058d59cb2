/*
 * Exercises HTTP requests against local test servers, with transfers running in the background and
 * results delivered on the main thread during a frame. A request is created, given its Completed
 * callback, sent, and then carried forward by Tick, so nothing completes while the test merely
 * waits. TickUntilDone runs frames and waits for the network; WaitFor only waits, for what a
 * server has observed. Time-outs follow the hand-set _now, and the helpers' own limits follow a
 * real stopwatch.
 */
using System.Diagnostics;
using System.Text;
using Tavo.Engine.Hosting;
using Tavo.Engine.Net;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Services;

public sealed class HttpServiceTests : EngineTestBase
{
    private readonly TestHttpServer _server = new();

    // The engine's real time, stepped by hand: frames alone never make a request time out here.
    private double _now;

    /// <summary>
    /// The lambda reads _now at every call, so assigning the field moves the engine's real time at
    /// once.
    /// </summary>
    protected override EngineOptions CreateOptions() => new() { Seed = 1, RealTime = () => _now };

    public override void Dispose()
    {
        // The engine goes first, so that its requests are ended before the server they talk to
        // disappears.
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames until the request is done, waiting for the real network meanwhile.</summary>
    private void TickUntilDone(HttpRequest request)
    {
        // The limit uses a stopwatch because _now stands still unless a test moves it. A lost
        // reply then fails the test after 20 s and doesn't hang it.
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Tick();
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone, "the request did not finish");
    }

    /// <summary>
    /// Polls without running frames, so it can show that something happened independently of the
    /// engine's loop. The condition is evaluated repeatedly, once more after the wait, and so must
    /// be free of side effects.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
        }

        Assert.True(condition());
    }

    [Fact]
    public void A_reply_is_delivered_on_the_main_thread_at_the_start_of_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, int Frame)>();
        var request = HttpRequest.Get(_server.Url("/ok"));
        request.Completed = r => calls.Add((Environment.CurrentManagedThreadId, Runtime.Clock.FrameCount));
        request.Send();
        Assert.True(request.IsSent);
        // Send only starts the transfer. Even a fast reply isn't visible until a frame delivers
        // it.
        Assert.False(request.IsDone);

        TickUntilDone(request);
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(string.Empty, request.Error);
        Assert.Equal("hello", request.ResponseText);
        Assert.Equal("hello"u8.ToArray(), request.ResponseBytes);
        var call = Assert.Single(calls);
        Assert.Equal(mainThread, call.Thread);
        // The loop stops right after the Tick that delivered the reply. The callback saw a count
        // one lower than now, so it ran before the clock counted that frame.
        Assert.Equal(Runtime.Clock.FrameCount - 1, call.Frame);
        Assert.Equal(0, HttpService.For(Runtime).InFlight);
    }

    [Fact]
    public void A_post_sends_its_body_content_type_and_headers()
    {
        var request = HttpRequest.Post(_server.Url("/echo"), Encoding.UTF8.GetBytes("{\"a\":1}"), "application/json");
        request.SetHeader("X-Test", "seen");
        request.Send();
        TickUntilDone(request);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("{\"a\":1}", request.ResponseText);
        Assert.Contains("X-Test: seen", _server.SeenHeaders);
        Assert.Contains(_server.SeenHeaders, h => h.StartsWith("Content-Type: application/json", StringComparison.Ordinal));

        // Send returns the request, which allows this chaining. A null body is a valid empty post
        // and has to announce a length of 0.
        var empty = HttpRequest.Post(_server.Url("/echo"), null).Send();
        TickUntilDone(empty);
        Assert.True(empty.Succeeded, empty.Error);
        Assert.Empty(empty.ResponseBytes);
        Assert.Contains("Content-Length: 0", _server.SeenHeaders);
    }

    [Fact]
    public void An_error_status_fails_with_its_code_and_keeps_the_body()
    {
        string? errorSeen = null;
        var request = HttpRequest.Get(_server.Url("/missing"));
        request.Completed = r => errorSeen = r.Error;
        request.Send();
        TickUntilDone(request);
        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.False(request.Succeeded);
        // An error status still means that a reply arrived, so code and body stay readable
        // although Succeeded is false.
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Equal(request.Error, errorSeen);
        Assert.Equal("no such thing", request.ResponseText);
    }

    /// <summary>
    /// The rows test the limit from both sides: exactly 1000 bytes pass and 1001 fail, and a limit
    /// of 0 accepts an empty reply. A chunked HTTP reply doesn't state its length beforehand, so
    /// there the excess shows only while reading.
    /// </summary>
    [Theory]
    [InlineData("/bytes/", 1000, 1000, HttpResult.Success)]
    [InlineData("/bytes/", 1001, 1000, HttpResult.ResponseTooLarge)]
    [InlineData("/bytes/", 0, 0, HttpResult.Success)]
    [InlineData("/chunked/", 100000, 100000, HttpResult.Success)]
    [InlineData("/chunked/", 100001, 100000, HttpResult.ResponseTooLarge)]
    [InlineData("/chunked/", 4000000, 1000, HttpResult.ResponseTooLarge)]
    public void Replies_over_the_size_limit_fail(string route, int size, int limit, HttpResult expected)
    {
        var request = HttpRequest.Get(_server.Url(route + size));
        request.MaxResponseBytes = limit;
        request.Send();
        TickUntilDone(request);
        Assert.Equal(expected, request.Result);
        if (expected == HttpResult.Success)
        {
            Assert.Equal(size, request.ResponseBytes.Length);
        }
        else
        {
            // A reply over the limit is not handed out in part: the body is empty and the error
            // names the limit.
            Assert.Empty(request.ResponseBytes);
            Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
        }
    }

    /// <summary>
    /// The rows include addresses that are well formed but aren't HTTP, such as ftp and file; they
    /// fail in the same way as plain nonsense.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://")]
    [InlineData("http://bad host/")]
    public void A_malformed_address_fails_through_the_error_path_at_the_next_frame(string url)
    {
        var calls = 0;
        var request = HttpRequest.Get(url);
        request.Completed = _ => calls++;
        request.Send();
        // The failure is known early but is held back until the next frame, so the callback comes
        // from the same place as for a real reply and not from inside Send.
        Assert.False(request.IsDone);
        Tick();
        Assert.Equal(HttpResult.MalformedAddress, request.Result);
        Assert.Contains("Malformed address", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal(1, calls);
        // A bad address is reported through the request alone and isn't logged as an engine error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Requests_the_protocol_refuses_fail_and_send_nothing_injected()
    {
        var method = new HttpRequest("BAD METHOD", _server.Url("/ok")).Send();
        // A line break inside a value would start a new header line if it were written out as it
        // stands; the last assertion checks that no such header reached the server.
        var header = HttpRequest.Get(_server.Url("/ok")).SetHeader("X-Test", "1\r\nX-Injected: yes").Send();
        var name = HttpRequest.Get(_server.Url("/ok")).SetHeader("Bad Name", "1").Send();
        var type = HttpRequest.Post(_server.Url("/echo"), null, "text/plain\r\nX-Injected: yes").Send();
        // The order of these waits doesn't matter, since every frame serves all requests in
        // flight.
        TickUntilDone(method);
        TickUntilDone(header);
        TickUntilDone(name);
        TickUntilDone(type);
        Assert.False(type.Succeeded);
        Assert.False(method.Succeeded);
        Assert.False(header.Succeeded);
        Assert.False(name.Succeeded);
        Assert.NotEmpty(method.Error);
        Assert.NotEmpty(header.Error);
        Assert.DoesNotContain(_server.SeenHeaders, h => h.StartsWith("X-Injected", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_refused_connection_fails_with_a_text()
    {
        // A free port has no listener, so no reply exists and the status code stays 0.
        var request = HttpRequest.Get($"http://127.0.0.1:{TestHttpServer.FreePort()}/ok").Send();
        TickUntilDone(request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.StartsWith("Connection failed", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_time_out_counts_real_time_from_the_engine_clock_and_cancels_the_transfer()
    {
        using var silent = new SilentServer();
        var calls = 0;
        var request = HttpRequest.Get(silent.Url("/slow"));
        request.TimeoutSeconds = 600f;
        request.Completed = _ => calls++;
        request.Send();
        // Waits until the server has seen the request, so the time-out hits a transfer that is
        // really under way.
        WaitFor(() => silent.Requested == 1);

        // A hundred frames with _now still at 0 must not bring the time-out closer.
        Tick(100);
        // The request was sent at time 0 with a limit of 600 s: 599.9 is still within it, and
        // reaching exactly 600.0 ends it.
        _now = 599.9;
        Tick();
        Assert.False(request.IsDone);
        _now = 600.0;
        Tick();
        Assert.Equal(HttpResult.TimedOut, request.Result);
        Assert.Equal("Timed out after 600 s.", request.Error);
        Assert.Equal(1, calls);

        // The background transfer was cancelled: the client hung up.
        WaitFor(() => silent.Closed == 1);
        // Extra frames after the connection closed show that the cancelled transfer doesn't report
        // a second time.
        Tick(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_disposed_request_never_calls_back_and_an_aborted_one_reports_it()
    {
        using var silent = new SilentServer();
        var calls = new List<string>();
        var disposed = HttpRequest.Get(silent.Url("/a"));
        disposed.Completed = _ => calls.Add("disposed");
        var aborted = HttpRequest.Get(silent.Url("/b"));
        aborted.Completed = r => calls.Add(r.Error);
        var finishedThenDisposed = HttpRequest.Get(_server.Url("/ok"));
        finishedThenDisposed.Completed = _ => calls.Add("late");
        disposed.Send();
        aborted.Send();
        finishedThenDisposed.Send();
        // Only the two silent requests are awaited. The third may or may not have its reply yet,
        // but no frame has run, so its callback can't have been called.
        WaitFor(() => silent.Requested == 2);
        disposed.Dispose();
        aborted.Abort();
        // Abort stops the transfer but leaves the report to the next frame, unlike Dispose, which
        // drops the callback altogether.
        Assert.False(aborted.IsDone);
        finishedThenDisposed.Dispose();
        // Both connections close before another frame runs, so cancelling doesn't depend on the
        // frame loop.
        WaitFor(() => silent.Closed == 2);
        Tick(3);

        Assert.Equal(new[] { "Request aborted." }, calls);
        Assert.Equal(HttpResult.Aborted, aborted.Result);
        Assert.Equal(0, HttpService.For(Runtime).InFlight);
    }

    [Fact]
    public void Callbacks_that_throw_or_send_again_do_not_break_the_frame()
    {
        var second = HttpRequest.Get(_server.Url("/ok"));
        var first = HttpRequest.Get(_server.Url("/ok"));
        var thirdDone = false;
        // Sends a new request while the service is delivering this one, and then throws. The
        // second request must still be delivered and the new one must still complete.
        first.Completed = _ =>
        {
            var again = HttpRequest.Get(_server.Url("/ok"));
            again.Completed = _ => thirdDone = true;
            again.Send();
            throw new InvalidOperationException("game bug");
        };
        first.Send();
        second.Send();
        TickUntilDone(first);
        TickUntilDone(second);
        var watch = Stopwatch.StartNew();
        // The request made inside the callback is out of reach here, so the loop watches its flag
        // instead of using TickUntilDone.
        while (!thirdDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Tick();
            Thread.Sleep(2);
        }

        Assert.True(thirdDone);
        // The exception is caught and logged, so it doesn't escape from Tick into the test.
        Assert.Contains(Errors, e => e.Contains("game bug", StringComparison.Ordinal));
        Assert.True(second.Succeeded);
    }

    [Fact]
    public void Shutdown_cancels_what_is_in_flight_without_calling_back()
    {
        using var silent = new SilentServer();
        var calls = 0;
        var request = HttpRequest.Get(silent.Url("/a"));
        request.Completed = _ => calls++;
        request.Send();
        WaitFor(() => silent.Requested == 1);
        Host.Dispose();

        // No frame follows the shutdown, so the result must be set by the disposal itself, and
        // without the callback an ordinary Abort would trigger.
        Assert.Equal(HttpResult.Aborted, request.Result);
        Assert.Equal(0, calls);
        WaitFor(() => silent.Closed == 1);
    }

    [Fact]
    public void The_poll_allocates_nothing_while_a_hundred_requests_wait()
    {
        using var silent = new SilentServer();
        var requests = new List<HttpRequest>();
        for (var i = 0; i < 100; i++)
        {
            requests.Add(HttpRequest.Get(silent.Url("/r" + i)).Send());
        }

        // With all hundred requests at the server, starting them no longer adds work to the
        // measured frames.
        WaitFor(() => silent.Requested == 100);
        // A few frames run first, so that one-time allocations fall outside the measurement.
        Tick(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        // The counter covers the calling thread only, so this measures the frame loop and not the
        // background transfers.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the requests were still waiting throughout. Otherwise the zero could come
        // from polling an empty list.
        Assert.Equal(100, HttpService.For(Runtime).InFlight);
        Assert.All(requests, r => Assert.False(r.IsDone));
    }
}

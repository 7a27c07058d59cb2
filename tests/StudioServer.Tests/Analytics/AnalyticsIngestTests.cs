/*
 * Posts batches of analytics events to a real server over HTTP and checks the reply as well as the
 * number of records stored. Batch builds the JSON, Send posts raw bytes and hands back whatever
 * status comes, and Post is the stricter path for batches that must be accepted. xunit makes a new
 * instance for each test case and awaits InitializeAsync first, so each case starts its own server
 * and its counts do not depend on the other cases.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tavo.StudioServer.Tests.Analytics;

#pragma warning disable CA1001 // xunit ends each test through DisposeAsync, which disposes the client.
public sealed class AnalyticsIngestTests : IAsyncLifetime
#pragma warning restore CA1001
{
    /// <summary>
    /// A valid event that the tests alter by text replacement, so the exact spellings "e1" and
    /// GameStart matter: a replacement that finds nothing would leave the event valid without any
    /// error.
    /// </summary>
    private const string Good = """{"id":"e1","time":"2026-03-01T10:00:00.000Z","kind":"event","name":"GameStart","parameters":{"Level":"1"}}""";
    private StudioServerHost _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await StudioServerHost.StartAsync();

    /// <summary>
    /// The client goes first, so that its pooled connections are closed before the server shuts
    /// down.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_batch_sent_twice_is_stored_once_per_device_and_id()
    {
        var batch = Batch("dev-a", Good, Good.Replace("\"e1\"", "\"e2\"", StringComparison.Ordinal));
        // The pair is accepted, then duplicates: the first post stores both ids, the second stores
        // none and reports both as already known.
        Assert.Equal((2, 0), await Post(batch));
        Assert.Equal((0, 2), await Post(batch));
        // The same ids from another device are other records.
        Assert.Equal((2, 0), await Post(batch.Replace("dev-a", "dev-b", StringComparison.Ordinal)));
        // Two ids for each of two devices; the repeated post added nothing.
        Assert.Equal(4, await _server.Analytics.CountAsync());
    }

    [Theory]
    [InlineData("""{"package":"p","events":[GOOD]}""", "'device'")]
    [InlineData("""{"device":"a b","package":"p","events":[GOOD]}""", "'device'")]
    [InlineData("""{"device":"d","package":"p/q","events":[GOOD]}""", "'package'")]
    [InlineData("""{"device":"d","package":"p","events":[]}""", "'events'")]
    [InlineData("""{"device":"d","package":"p","events":{}}""", "'events'")]
    [InlineData("""{"device":"d","package":"p","events":[GOOD,7]}""", "'events[1]'")]
    [InlineData("""{"device":"d","package":"p","events":[{"time":"2026-03-01T10:00:00Z","kind":"event","name":"n"}]}""", "'events[0].id'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"yesterday","kind":"event","name":"n"}]}""", "'events[0].time'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2999-01-01T00:00:00Z","kind":"event","name":"n"}]}""", "'events[0].time'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"other","name":"n"}]}""", "'events[0].kind'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"event","name":""}]}""", "'events[0].name'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"event","name":"n","parameters":[]}]}""", "'events[0].parameters'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"event","name":"n","parameters":{"a":{}}}]}""", "'events[0].parameters.a'")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"event","name":"\ud800"}]}""", "'events[0].name' is not valid text")]
    [InlineData("""{"device":"d","package":"p","events":[{"id":"x","time":"2026-03-01T10:00:00Z","kind":"event","name":"n","parameters":{"k":"a\u0001"}}]}""", "'events[0].parameters.k'")]
    [InlineData("""[1]""", "JSON object")]
    [InlineData("""{"device":""", "not valid JSON")]
    public async Task Every_field_is_checked_and_a_bad_one_is_named(string body, string named)
    {
        // GOOD becomes a valid event, so in the row with a 7 after it the fault is at index 1, and
        // the path must say events[1].
        var (status, text) = await Send(Encoding.UTF8.GetBytes(body.Replace("GOOD", Good, StringComparison.Ordinal)));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(named, text, StringComparison.Ordinal);
        // A batch is refused as a whole: the valid event ahead of the bad one is not stored
        // either.
        Assert.Equal(0, await _server.Analytics.CountAsync());
    }

    [Fact]
    public async Task Raw_invalid_utf8_too_many_events_and_a_body_past_the_limit_are_refused()
    {
        // The # is a one-byte marker that occurs nowhere else in the batch. It is overwritten
        // after encoding, because 0xFF cannot occur in UTF-8 and no string would encode to it.
        var bytes = Encoding.UTF8.GetBytes(Batch("dev", Good.Replace("GameStart", "Game#", StringComparison.Ordinal)));
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(bytes)).Status);

        // One event over the limit of 500, with ids e0 to e500 all different, so the count cannot
        // shrink through duplicates.
        var many = Batch("dev", Enumerable.Range(0, 501).Select(i => Good.Replace("\"e1\"", $"\"e{i}\"", StringComparison.Ordinal)).ToArray());
        var (status, text) = await Send(Encoding.UTF8.GetBytes(many));
        Assert.Equal((HttpStatusCode.BadRequest, true), (status, text.Contains("1 to 500", StringComparison.Ordinal)));

        // A single event, so only the size can be at fault: the name alone takes 614,400 bytes.
        var big = Batch("dev", Good.Replace("GameStart", new string('x', 600 * 1024), StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Send(Encoding.UTF8.GetBytes(big))).Status);
        Assert.Equal(0, await _server.Analytics.CountAsync());
    }

    /// <summary>
    /// The device goes in unescaped and the events are joined as they are, so callers must pass
    /// text that is already valid inside JSON.
    /// </summary>
    private static string Batch(string device, params string[] events) =>
        $$"""{"device":"{{device}}","package":"com.tavo.game","events":[{{string.Join(",", events)}}]}""";

    private async Task<(int Accepted, int Duplicates)> Post(string json)
    {
        var (status, text) = await Send(Encoding.UTF8.GetBytes(json));
        // The reply text serves as the failure message, so a refused batch shows the server's
        // reason.
        Assert.True(status == HttpStatusCode.OK, text);
        using var doc = JsonDocument.Parse(text);
        return (doc.RootElement.GetProperty("accepted").GetInt32(), doc.RootElement.GetProperty("duplicates").GetInt32());
    }

    private async Task<(HttpStatusCode Status, string Text)> Send(byte[] body)
    {
        // Bytes rather than a string, so that a body with invalid UTF-8 reaches the server
        // unchanged.
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var r = await _http.PostAsync(_server.Url + "analytics/events", content);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }
}

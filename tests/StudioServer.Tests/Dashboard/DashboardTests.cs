using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tavo.StudioServer.Tests.Dashboard;

#pragma warning disable CA1001 // xunit ends each test through DisposeAsync, which disposes the client.
public sealed class DashboardTests : IAsyncLifetime
#pragma warning restore CA1001
{
    private const string Token = "dashboard-token-for-tests-0123";
    private const string Nick = "<img src=x onerror=alert(1)>&\"Zoë\"";
    private StudioServerHost _server = null!;
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });

    public async Task InitializeAsync()
    {
        _server = await StudioServerHost.StartAsync(new StudioServerOptions { DashboardToken = Token });
        await _server.Store.AddScoreAsync(19, "m1", Nick, 1, 123456789);
        await _server.Store.AddScoreAsync(19, "m2", "Bob", 1, 42);
        using var events = new ByteArrayContent(Encoding.UTF8.GetBytes("""
            {"device":"d1","package":"com.tavo.game","events":[
             {"id":"1","time":"2026-03-01T10:00:00Z","kind":"event","name":"GameStart","parameters":{"Level":"7"}},
             {"id":"2","time":"2026-03-01T10:01:00Z","kind":"event","name":"GameEnd","parameters":{"Level":"7","Result":"win","Seconds":"61.5"}}]}
            """));
        (await _http.PostAsync(_server.Url + "analytics/events", events)).EnsureSuccessStatusCode();
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("Bearer wrong-token-wrong-token-00", null, null)]
    [InlineData(null, "studio_dashboard=wrong-token-wrong-token-00", null)]
    [InlineData(null, null, "?token=wrong-token-wrong-token-00")]
    [InlineData("Basic " + Token, null, null)]
    public async Task Without_the_right_token_the_answer_is_401_and_holds_no_data(string? authorization, string? cookie, string? query)
    {
        using var r = await Get(query ?? string.Empty, authorization, cookie);
        var page = await r.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Contains("id=\"locked\"", page, StringComparison.Ordinal);
        Assert.DoesNotContain("Bob", page, StringComparison.Ordinal);
        Assert.DoesNotContain("61.5", page, StringComparison.Ordinal);
        Assert.DoesNotContain("data-level", page, StringComparison.Ordinal);
        Assert.False(r.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task The_token_in_the_address_sets_a_strict_http_only_cookie_and_leaves_the_address()
    {
        using var first = await Get("?token=" + Token + "&q=Bo");
        Assert.Equal(HttpStatusCode.Redirect, first.StatusCode);
        Assert.Equal("/dashboard?q=Bo", first.Headers.Location!.OriginalString);
        var cookie = Assert.Single(first.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/dashboard", cookie, StringComparison.OrdinalIgnoreCase);

        using var next = await Get("?q=Bo", cookie: cookie.Split(';')[0]);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        var page = await next.Content.ReadAsStringAsync();
        Assert.Contains("Nicknames containing", page, StringComparison.Ordinal);
        Assert.Equal("no-store", next.Headers.CacheControl!.ToString());
        Assert.Contains("default-src 'none'", next.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_shows_the_funnel_and_the_board_with_every_player_text_escaped()
    {
        using var r = await Get("?q=" + Uri.EscapeDataString("\"><b>x"), "Bearer " + Token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var page = await r.Content.ReadAsStringAsync();
        Assert.Contains("<tr data-level=\"7\"><td class=\"level\">7</td><td class=\"starts\">1</td><td class=\"wins\">1</td><td class=\"losses\">0</td>", page, StringComparison.Ordinal);
        Assert.Contains("61.5 s", page, StringComparison.Ordinal);
        Assert.Contains("123456789", page, StringComparison.Ordinal);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;&amp;&quot;Zo", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", page, StringComparison.Ordinal);
        Assert.DoesNotContain("\"><b>x", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("has a space in it, sixteen+")]
    public void A_weak_or_odd_token_is_refused_at_start(string token)
    {
        Assert.Null(StudioServerOptions.Parse(["--dashboard-token", token], out var error, out _));
        Assert.Contains("16 to 256", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_set_token_each_server_makes_its_own()
    {
        await using var a = await StudioServerHost.StartAsync();
        await using var b = await StudioServerHost.StartAsync();
        Assert.NotEqual(a.DashboardToken, b.DashboardToken);
        Assert.True(a.DashboardToken.Length >= 40);
    }

    private async Task<HttpResponseMessage> Get(string query, string? authorization = null, string? cookie = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Url + "dashboard" + query);
        if (authorization != null)
        {
            request.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        }

        if (cookie != null)
        {
            request.Headers.Add("Cookie", cookie);
        }

        return await _http.SendAsync(request);
    }
}

/*
 * Answers requests for the dashboard page and its font. Page sets the response headers, settles
 * the token, and only then reads the boards and the analytics into a DashboardData, which
 * DashboardPage turns into HTML. A token in the address ends in a redirect, so the page itself is
 * produced by the request that follows, with the cookie as proof. Refusals for a missing or wrong
 * token go through Locked.
 */
using System.Text;
using Tavo.StudioServer.Analytics;

namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// GET /dashboard for the studio, behind its token: given as "Authorization: Bearer …", or once as
/// ?token=…, which sets an HttpOnly, SameSite=Strict cookie and redirects to the address without it (so
/// the token leaves the address bar and the history). Without a valid token the answer is 401 and a page
/// that holds no data. Pages are never cached and load nothing from elsewhere.
/// </summary>
internal static class DashboardEndpoint
{
    /// <summary>
    /// Also the cookie's path and the redirect target. DashboardPage spells the same path out in
    /// its search form, font address and help text, so a change has to be made there too.
    /// </summary>
    public const string Route = "/dashboard";
    public const string CookieName = "studio_dashboard";
    public const int TopRows = 10;
    /// <summary>
    /// Equals the maxlength of the search box in DashboardPage. Page cuts the text again because a
    /// query can be typed straight into the address.
    /// </summary>
    public const int MaxSearchLength = 24;

    /// <summary>The game's kind number on the leaderboard, and its two boards.</summary>
    public const int GameKind = 19;

    private static readonly (string Title, int RankType)[] _boards = [("Score", 1), ("Stars", 2)];

    public static void Map(WebApplication app)
    {
        app.MapGet(Route, Page);
        app.MapGet(Route + "/quicksand.ttf", Font);
    }

    private static async Task<IResult> Page(HttpContext ctx, DashboardToken token, IAnalyticsStore analytics, IDashboardBoards boards)
    {
        // Comes first so that the redirect and the 401 carry these headers as well as the page.
        Harden(ctx.Response);
        var query = ctx.Request.Query;
        // A token in the address outranks the header and the cookie: a wrong one is refused even
        // if the browser holds a valid cookie.
        if (query.TryGetValue("token", out var given))
        {
            if (!token.Matches(given.ToString()))
            {
                return Locked(ctx, tokenGiven: true);
            }

            // Without an expiry this lasts for the browser session. Secure follows the request's
            // scheme, since browsers generally drop a Secure cookie set over plain HTTP.
            ctx.Response.Cookies.Append(CookieName, token.Value, new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = ctx.Request.IsHttps,
                Path = Route,
            });
            // Only the search survives the redirect, escaped so that "a&b" travels as a%26b and
            // stays one value.
            var q = query["q"].ToString();
            return Results.Redirect(q.Length == 0 ? Route : Route + "?q=" + Uri.EscapeDataString(q));
        }

        var bearer = ctx.Request.Headers.Authorization.ToString();
        // A bearer header wins over the cookie; an Authorization header of another scheme is
        // ignored and the cookie is tried.
        var presented = bearer.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            ? bearer["Bearer ".Length..].Trim()
            : ctx.Request.Cookies[CookieName];
        if (!token.Matches(presented))
        {
            return Locked(ctx, tokenGiven: !string.IsNullOrEmpty(presented));
        }

        var search = query["q"].ToString().Trim();
        if (search.Length > MaxSearchLength)
        {
            search = search[..MaxSearchLength];
        }

        var now = DateTime.UtcNow;
        var ct = ctx.RequestAborted;
        var views = new List<BoardView>();
        foreach (var (title, rankType) in _boards)
        {
            // Found is null when nothing was searched and an empty list when nothing matched;
            // DashboardPage shows the two differently.
            views.Add(new BoardView(title, GameKind, rankType, await boards.TopAsync(GameKind, rankType, TopRows, ct),
                search.Length == 0 ? null : await boards.FindAsync(GameKind, rankType, search, TopRows, ct)));
        }

        // One clock reading serves the query and the page, so they agree on today even around
        // midnight. Going back 29 days gives 30 days with today included, the number
        // DashboardPage.Daily draws.
        var data = new DashboardData(
            now,
            await analytics.CountAsync(ct),
            await analytics.FunnelAsync(ct),
            await analytics.DailyActiveDevicesAsync(DateOnly.FromDateTime(now).AddDays(-29), ct),
            await analytics.AdEventsAsync(ct),
            views,
            search.Length == 0 ? null : search);
        return Results.Text(DashboardPage.Render(data), "text/html", Encoding.UTF8);
    }

    private static IResult Font(HttpContext ctx, StudioServerOptions options)
    {
        var path = Path.Combine(options.DataDir, "Dashboard", "Quicksand-Bold.ttf");
        if (!File.Exists(path))
        {
            return StudioServerApp.Refuse(ctx, StatusCodes.Status404NotFound, "no font");
        }

        // Page's no-store isn't set here, so the font may be cached for 86400 seconds, which is 24
        // hours.
        ctx.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.File(path, "font/ttf");
    }

    private static IResult Locked(HttpContext ctx, bool tokenGiven)
    {
        ctx.Response.Headers.WWWAuthenticate = "Bearer realm=\"dashboard\"";
        ctx.Items[StudioServerApp.ReasonKey] = tokenGiven ? "wrong dashboard token" : "no dashboard token";
        return Results.Text(DashboardPage.Locked(tokenGiven), "text/html", Encoding.UTF8, StatusCodes.Status401Unauthorized);
    }

    private static void Harden(HttpResponse r)
    {
        r.Headers.CacheControl = "no-store";
        // Everything not listed is blocked, scripts included. Inline styles are allowed because
        // the page carries a style element and style attributes, and fonts may come from this
        // server. A new kind of resource on the page needs an entry here.
        r.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; font-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        r.Headers["X-Content-Type-Options"] = "nosniff";
        r.Headers["Referrer-Policy"] = "no-referrer";
    }
}

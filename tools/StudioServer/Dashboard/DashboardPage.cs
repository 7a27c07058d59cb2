/*
 * Turns a DashboardData into a complete HTML string without running any query. Render calls one
 * method per section, and they all append to the same Html builder, so the order of the calls is
 * the order on the page. Head opens the document and body, which Render and Locked close
 * themselves. Markup and constants go in through Raw, while text that comes from data goes through
 * Text.
 */
using System.Globalization;
using Tavo.StudioServer.Analytics;

namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// The dashboard as one HTML page in the game's colours: summary tiles, the level funnel, daily active
/// devices, ad events and the leaderboards. No script; charts are inline SVG; every value is escaped.
/// </summary>
internal static class DashboardPage
{
    // The game's palette: the hall's ink and panel blues, cream panels, the start button's green,
    // the current level's orange, the floor's lilac and sky.
    private const string Ink = "#3b4a7a";
    /// <summary>
    /// Style repeats this colour and Ink's as literals, so a change to the palette has to be made
    /// in both places.
    /// </summary>
    private const string Green = "#4cb84f";
    private const string Orange = "#ff9e40";
    private const string Sky = "#7fb4f0";
    private const string Lilac = "#b08ee8";

    /// <summary>
    /// The call order also shapes the layout: tiles, funnel and boards span the full width, which
    /// leaves Daily and Ads next to each other in the two-column grid.
    /// </summary>
    public static string Render(DashboardData d)
    {
        var h = new Html();
        Head(h, "Tavo studio dashboard");
        h.Raw("<header><div class=\"brand\">Tavo <span>studio dashboard</span></div><div class=\"stamp\">")
            .Text(d.Now.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)).Raw("</div></header><main>");
        Tiles(h, d);
        Funnel(h, d.Funnel);
        Daily(h, d);
        Ads(h, d.Ads);
        Boards(h, d);
        h.Raw("</main></body></html>");
        return h.ToString();
    }

    /// <summary>The page a request without a valid token gets: it says how to get in and shows nothing else.</summary>
    public static string Locked(bool tokenGiven)
    {
        var h = new Html();
        Head(h, "Tavo studio dashboard: locked");
        h.Raw("<header><div class=\"brand\">Tavo <span>studio dashboard</span></div></header><main><section class=\"card locked\" id=\"locked\"><h2>")
            .Text(tokenGiven ? "That token does not open the dashboard" : "The dashboard needs its token")
            .Raw("</h2><p>Open <code>/dashboard?token=…</code> with the token the server printed at start (or set with <code>--dashboard-token</code>), or send it as <code>Authorization: Bearer …</code>.</p></section></main></body></html>");
        return h.ToString();
    }

    private static void Head(Html h, string title)
    {
        // The stylesheet goes in raw because browsers don't decode entities inside a style
        // element, so escaped quotes would break the CSS.
        h.Raw("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>")
            .Text(title).Raw("</title><style>").Raw(Style).Raw("</style></head><body>");
    }

    private static void Tiles(Html h, DashboardData d)
    {
        var starts = d.Funnel.Sum(f => f.Starts);
        var wins = d.Funnel.Sum(f => f.Wins);
        // Counts wins and losses only, not starts, so a level begun but not finished leaves the
        // win rate alone. With 30 wins and 10 losses the tile shows 75%.
        var ends = wins + d.Funnel.Sum(f => f.Losses);
        // The daily list has no row for a day without records, so a missing today means 0 devices.
        // Now is in UTC, like the stored days.
        var today = d.Daily.FirstOrDefault(x => x.Day == DateOnly.FromDateTime(d.Now))?.Devices ?? 0;
        h.Raw("<section class=\"tiles\">");
        Tile(h, "tile-devices", "Active devices today", today.ToString(CultureInfo.InvariantCulture), Sky);
        Tile(h, "tile-starts", "Level starts", starts.ToString(CultureInfo.InvariantCulture), Ink);
        // With no finished level there is no rate, so a dash stands in for a division by zero.
        // Starting with 100.0 makes the division a floating-point one; whole numbers would cut off
        // the fraction.
        Tile(h, "tile-winrate", "Win rate", ends == 0 ? "–" : Html.N(100.0 * wins / ends, "0") + "%", Green);
        Tile(h, "tile-records", "Records stored", d.Records.ToString(CultureInfo.InvariantCulture), Orange);
        h.Raw("</section>");
    }

    private static void Tile(Html h, string id, string label, string value, string color)
    {
        // The id and colour enter the markup unescaped, so callers must pass constants; label and
        // value go through Text.
        h.Raw($"<div class=\"tile\" id=\"{id}\" style=\"border-top-color:{color}\"><div class=\"tile-value\">").Text(value)
            .Raw("</div><div class=\"tile-label\">").Text(label).Raw("</div></div>");
    }

    private static void Funnel(Html h, IReadOnlyList<LevelFunnel> funnel)
    {
        h.Raw("<section class=\"card\" id=\"funnel\"><h2>Level funnel</h2>");
        // The early return has to close the section itself, since the closing tags at the end of
        // the method are skipped.
        if (funnel.Count == 0)
        {
            h.Raw("<p class=\"empty\">No level has been played yet.</p></section>");
            return;
        }

        // Labels and all four series are drawn from the same list in the same order, so position i
        // means the same level in each of them.
        var levels = funnel.Select(f => "L" + f.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        h.Raw(SvgChart.Bars("Starts, wins and losses per level", levels,
        [
            new SvgChart.Series("Starts", Ink, funnel.Select(f => (double)f.Starts).ToList()),
            new SvgChart.Series("Wins", Green, funnel.Select(f => (double)f.Wins).ToList()),
            new SvgChart.Series("Losses", Orange, funnel.Select(f => (double)f.Losses).ToList()),
            new SvgChart.Series("Stopped here", Lilac, funnel.Select(f => (double)f.StoppedHere).ToList()),
        ], SvgChart.Wide, 280));
        h.Raw("<table><thead><tr><th>Level</th><th>Starts</th><th>Wins</th><th>Losses</th><th>Win rate</th><th>Median time to win</th><th title=\"Devices whose furthest level is this one\">Stopped here</th></tr></thead><tbody>");
        foreach (var f in funnel)
        {
            // These numbers can go in raw because invariant formatting gives nothing but digits
            // and perhaps a sign. WinRate and MedianWinSeconds may be null, and a dash then keeps
            // the cell in place so the columns stay aligned.
            h.Raw($"<tr data-level=\"{f.Level.ToString(CultureInfo.InvariantCulture)}\"><td class=\"level\">{f.Level.ToString(CultureInfo.InvariantCulture)}</td>")
                .Raw($"<td class=\"starts\">{f.Starts.ToString(CultureInfo.InvariantCulture)}</td><td class=\"wins\">{f.Wins.ToString(CultureInfo.InvariantCulture)}</td><td class=\"losses\">{f.Losses.ToString(CultureInfo.InvariantCulture)}</td>")
                .Raw("<td class=\"winrate\">").Text(f.WinRate is { } r ? Html.N(100 * r, "0") + "%" : "–").Raw("</td>")
                .Raw("<td class=\"median\">").Text(f.MedianWinSeconds is { } m ? Html.N(m, "0.0") + " s" : "–").Raw("</td>")
                .Raw($"<td class=\"stopped\">{f.StoppedHere.ToString(CultureInfo.InvariantCulture)}</td></tr>");
        }

        h.Raw("</tbody></table></section>");
    }

    private static void Daily(Html h, DashboardData d)
    {
        // Has to match the range DashboardEndpoint.Page asks for, today and the 29 days before. A
        // larger number here alone would draw the extra days as zero, whatever the store holds.
        const int days = 30;
        var today = DateOnly.FromDateTime(d.Now);
        // ToDictionary throws on a repeated key; the store groups by day, so each day comes once.
        var byDay = d.Daily.ToDictionary(x => x.Day, x => (double)x.Devices);
        // Runs from oldest to newest: i = 0 gives today minus 29 days and i = 29 gives today.
        var range = Enumerable.Range(0, days).Select(i => today.AddDays(i - days + 1)).ToList();
        h.Raw("<section class=\"card\" id=\"daily\"><h2>Daily active devices <small>last 30 days, UTC</small></h2>");
        // A day without a row is drawn as 0, so the axis keeps all 30 positions and quiet days
        // show as gaps.
        h.Raw(SvgChart.Bars("Devices with at least one record per day", range.Select(x => x.ToString("MM-dd", CultureInfo.InvariantCulture)).ToList(),
            [new SvgChart.Series("Devices", Sky, range.Select(x => byDay.GetValueOrDefault(x)).ToList())], SvgChart.Half, 250));
        h.Raw("</section>");
    }

    private static void Ads(Html h, IReadOnlyList<AdEventCount> ads)
    {
        h.Raw("<section class=\"card\" id=\"ads\"><h2>Ad events <small>by network and placement</small></h2>");
        if (ads.Count == 0)
        {
            h.Raw("<p class=\"empty\">No ad events yet.</p></section>");
            return;
        }

        // Adds up the states of each network and placement for one bar, largest first: 5 events in
        // one state and 3 in another give a bar of 8. The table below keeps the states apart.
        var totals = ads.GroupBy(a => (a.Network, a.Placement))
            .Select(g => (Label: g.Key.Network + " · " + g.Key.Placement, Value: (double)g.Sum(a => a.Count)))
            .OrderByDescending(r => r.Value).ToList();
        h.Raw(SvgChart.Rows("Ad events per network and placement", totals, Lilac, SvgChart.Half));
        // Each distinct state becomes a column. The header and every row walk this same list,
        // which keeps the cells under their headings, and the ordinal sort makes the order
        // independent of the server's culture.
        var states = ads.Select(a => a.State).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        h.Raw("<table><thead><tr><th>Network</th><th>Placement</th>");
        foreach (var s in states)
        {
            h.Raw("<th>").Text(s).Raw("</th>");
        }

        h.Raw("</tr></thead><tbody>");
        // GroupBy yields groups in order of first appearance, so the rows keep the order of the
        // query, by network and then placement, unlike the chart.
        foreach (var g in ads.GroupBy(a => (a.Network, a.Placement)))
        {
            h.Raw("<tr><td>").Text(g.Key.Network).Raw("</td><td>").Text(g.Key.Placement).Raw("</td>");
            foreach (var s in states)
            {
                // A state this pair never had sums to 0 and still gets a cell; leaving it out
                // would shift the rest of the row.
                h.Raw("<td>").Number(g.Where(a => a.State == s).Sum(a => a.Count)).Raw("</td>");
            }

            h.Raw("</tr>");
        }

        h.Raw("</tbody></table></section>");
    }

    private static void Boards(Html h, DashboardData d)
    {
        // A GET form puts the search into the address as q, where DashboardEndpoint.Page reads it.
        // The current search is written back into the box, and maxlength repeats MaxSearchLength.
        h.Raw("<section class=\"card\" id=\"boards\"><h2>Leaderboards</h2><form method=\"get\" action=\"/dashboard\" class=\"search\"><input type=\"search\" name=\"q\" placeholder=\"Find a nickname\" maxlength=\"24\" value=\"")
            .Text(d.Search).Raw("\"><button type=\"submit\">Search</button></form><div class=\"boards\">");
        foreach (var b in d.Boards)
        {
            h.Raw($"<div class=\"board\" data-board=\"{b.RankType.ToString(CultureInfo.InvariantCulture)}\"><h3>").Text(b.Title).Raw("</h3>");
            // Null means no search was made, so the block is left out. An empty list means a
            // search without a hit, and Rows then writes the message.
            if (b.Found is { } found)
            {
                h.Raw("<p class=\"found-label\">Nicknames containing “").Text(d.Search).Raw("”</p>");
                Rows(h, found, "found", "No nickname matches.");
            }

            // States how many rows there really are, which may be fewer than the limit. With none
            // the label is dropped, and Rows says so instead.
            if (b.Top.Count > 0)
            {
                h.Raw("<p class=\"found-label top-label\">Top ").Number(b.Top.Count).Raw("</p>");
            }

            Rows(h, b.Top, "top", "No score yet.");
            h.Raw("</div>");
        }

        h.Raw("</div></section>");
    }

    /// <summary>
    /// Draws both the found and the top rows. The class name goes into the markup unescaped, so it
    /// must be a constant.
    /// </summary>
    private static void Rows(Html h, IReadOnlyList<BoardRow> rows, string cls, string empty)
    {
        if (rows.Count == 0)
        {
            h.Raw($"<p class=\"empty {cls}\">").Text(empty).Raw("</p>");
            return;
        }

        h.Raw($"<table class=\"{cls}\"><thead><tr><th>#</th><th>Nickname</th><th>Score</th><th>Country</th></tr></thead><tbody>");
        foreach (var r in rows)
        {
            // The rank is printed as the row carries it, not counted from its position in this
            // list. An empty nickname gets a placeholder so the cell isn't blank. The score format
            // keeps up to three decimals without trailing zeros: 12.50 appears as 12.5 and 12 as
            // 12.
            h.Raw("<tr><td class=\"rank\">").Number(r.Rank).Raw("</td><td class=\"nick\">").Text(r.NickName.Length == 0 ? "(no nickname)" : r.NickName)
                .Raw("</td><td class=\"score\">").Number(r.Num, "0.###").Raw("</td><td class=\"country\">").Number(r.CountryID).Raw("</td></tr>");
        }

        h.Raw("</tbody></table>");
    }

    /// <summary>
    /// Selectors here depend on the ids and classes written by the methods above, such as funnel,
    /// boards and tiles, so rename them together. The font address is the route
    /// DashboardEndpoint.Map registers; a font from another host would be blocked by the page's
    /// content policy. Below 800 pixels the two-column grids fall back to one column and the tiles
    /// to two.
    /// </summary>
    private const string Style = """
        @font-face { font-family: Quicksand; src: url(/dashboard/quicksand.ttf) format("truetype"); font-weight: 700; }
        * { box-sizing: border-box; }
        body { margin: 0; background: linear-gradient(180deg, #c9dcfb 0, #e8defc 340px, #fff8eb 900px); color: #2b3560;
               font: 15px/1.45 Quicksand, "Segoe UI", system-ui, sans-serif; font-weight: 700; min-height: 100vh; }
        header { display: flex; justify-content: space-between; align-items: center; padding: 18px 32px;
                 background: rgba(41, 51, 97, .88); color: #fff; }
        .brand { font-size: 28px; letter-spacing: .5px; }
        .brand span { font-size: 16px; opacity: .8; margin-left: 8px; letter-spacing: 0; }
        .stamp { opacity: .8; font-size: 13px; }
        main { max-width: 1180px; margin: 0 auto; padding: 22px 24px 40px; display: grid; grid-template-columns: 1fr 1fr; gap: 18px; align-items: start; }
        .tiles { grid-column: 1 / -1; display: grid; grid-template-columns: repeat(4, 1fr); gap: 18px; }
        .tile { background: #fff8eb; border-radius: 18px; padding: 14px 18px; border-top: 6px solid; box-shadow: 0 4px 14px rgba(59, 74, 122, .14); }
        .tile-value { font-size: 34px; color: #3b4a7a; }
        .tile-label { font-size: 13px; color: #6b7398; text-transform: uppercase; letter-spacing: .6px; }
        .card { background: rgba(255, 248, 235, .96); border-radius: 20px; padding: 16px 20px 18px; box-shadow: 0 4px 14px rgba(59, 74, 122, .14); min-width: 0; }
        #funnel, #boards { grid-column: 1 / -1; }
        h2 { margin: 0 0 10px; color: #3b4a7a; font-size: 20px; }
        h2 small { font-size: 13px; color: #7a82a6; margin-left: 6px; }
        h3 { margin: 6px 0 8px; font-size: 16px; color: #3b4a7a; }
        table { width: 100%; border-collapse: collapse; margin-top: 8px; font-size: 14px; }
        th { text-align: left; color: #fff; background: #3b4a7a; padding: 6px 10px; font-weight: 700; }
        th:first-child { border-radius: 10px 0 0 10px; } th:last-child { border-radius: 0 10px 10px 0; }
        td { padding: 6px 10px; border-bottom: 1px solid #eadfca; }
        tbody tr:nth-child(even) td { background: #fdf1dc; }
        .chart { width: 100%; height: auto; display: block; }
        .chart .grid { stroke: #e4dccb; stroke-width: 1; }
        .chart .axis { stroke: #3b4a7a; stroke-width: 1.5; }
        .chart text { font-family: inherit; font-size: 12px; fill: #4a557f; }
        .chart .legend { font-size: 13px; fill: #2b3560; }
        .empty { color: #7a82a6; font-style: italic; }
        .boards { display: grid; grid-template-columns: 1fr 1fr; gap: 18px; }
        .search { display: flex; gap: 8px; margin-bottom: 6px; }
        .search input { flex: 1; max-width: 340px; font: inherit; padding: 8px 14px; border-radius: 999px; border: 2px solid #c8cfe6; background: #fff; color: #2b3560; }
        .search button { font: inherit; color: #fff; background: #4cb84f; border: 0; border-radius: 999px; padding: 8px 20px; box-shadow: 0 3px 0 #2f8f35; cursor: pointer; }
        .found-label { margin: 4px 0 0; color: #ff8a1f; }
        .top-label { color: #7a82a6; }
        .locked { grid-column: 1 / -1; text-align: center; padding: 40px; }
        code { background: #e9ecf7; border-radius: 6px; padding: 1px 6px; }
        @media (max-width: 800px) { main, .boards { grid-template-columns: 1fr; } .tiles { grid-template-columns: 1fr 1fr; } }
        """;
}

namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// Charts drawn on the server as inline SVG: no script, no request. Labels are escaped; each bar carries
/// a title with its exact value, which browsers show on hover.
/// </summary>
internal static class SvgChart
{
    // Charts are drawn at about the size they are shown, so their text reads at the page's own size.
    public const int Wide = 1080;
    public const int Half = 500;
    private const int Left = 44;
    private const int Right = 12;
    private const int Top = 30;
    private const int Bottom = 34;

    /// <summary>One named run of values, one per category, in one colour.</summary>
    public sealed record Series(string Name, string Color, IReadOnlyList<double> Values);

    /// <summary>Vertical bars, one group per category and one bar per series, with a legend above.</summary>
    public static string Bars(string label, IReadOnlyList<string> categories, IReadOnlyList<Series> series, int width, int height)
    {
        var h = new Html();
        h.Raw($"<svg class=\"chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"").Text(label).Raw("\">");
        var max = series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max();
        var (top, step) = Scale(max);
        var plotW = width - Left - Right;
        var plotH = height - Top - Bottom;
        for (var v = 0.0; v <= top + (step / 2); v += step)
        {
            var y = Top + plotH - (v / top * plotH);
            h.Raw($"<line class=\"grid\" x1=\"{Left}\" x2=\"{width - Right}\" y1=\"{Html.N(y, "0.#")}\" y2=\"{Html.N(y, "0.#")}\"/>");
            h.Raw($"<text class=\"tick\" x=\"{Left - 6}\" y=\"{Html.N(y + 4, "0.#")}\" text-anchor=\"end\">{Html.N(v)}</text>");
        }

        var groups = Math.Max(1, categories.Count);
        var groupW = plotW / (double)groups;
        var barW = Math.Min(28, groupW * 0.8 / Math.Max(1, series.Count));
        var labelEvery = Math.Max(1, (int)Math.Ceiling(groups * 48.0 / plotW));
        for (var c = 0; c < categories.Count; c++)
        {
            var x0 = Left + (c * groupW) + ((groupW - (barW * series.Count)) / 2);
            for (var s = 0; s < series.Count; s++)
            {
                var v = c < series[s].Values.Count ? series[s].Values[c] : 0;
                var bh = top == 0 ? 0 : v / top * plotH;
                var x = x0 + (s * barW);
                h.Raw($"<rect x=\"{Html.N(x, "0.#")}\" y=\"{Html.N(Top + plotH - bh, "0.#")}\" width=\"{Html.N(Math.Max(1, barW - 2), "0.#")}\" height=\"{Html.N(bh, "0.#")}\" rx=\"3\" fill=\"{series[s].Color}\">");
                h.Raw("<title>").Text(series[s].Name).Raw(" · ").Text(categories[c]).Raw(": ").Number(v).Raw("</title></rect>");
            }

            if (c % labelEvery == 0)
            {
                h.Raw($"<text class=\"tick\" x=\"{Html.N(Left + ((c + 0.5) * groupW), "0.#")}\" y=\"{height - Bottom + 18}\" text-anchor=\"middle\">").Text(categories[c]).Raw("</text>");
            }
        }

        h.Raw($"<line class=\"axis\" x1=\"{Left}\" x2=\"{width - Right}\" y1=\"{Top + plotH}\" y2=\"{Top + plotH}\"/>");
        var lx = Left;
        foreach (var s in series)
        {
            h.Raw($"<rect x=\"{lx}\" y=\"8\" width=\"12\" height=\"12\" rx=\"3\" fill=\"{s.Color}\"/>");
            h.Raw($"<text class=\"legend\" x=\"{lx + 18}\" y=\"18\">").Text(s.Name).Raw("</text>");
            lx += 30 + (s.Name.Length * 8);
        }

        return h.Raw("</svg>").ToString();
    }

    /// <summary>Horizontal bars, one per label, longest scale at the largest value.</summary>
    public static string Rows(string label, IReadOnlyList<(string Label, double Value)> rows, string color, int width)
    {
        const int row = 26;
        var labelW = width * 2 / 5;
        var rowsHeight = (Math.Max(1, rows.Count) * row) + 8;
        var h = new Html();
        h.Raw($"<svg class=\"chart\" viewBox=\"0 0 {width} {rowsHeight}\" role=\"img\" aria-label=\"").Text(label).Raw("\">");
        var max = rows.Select(r => r.Value).DefaultIfEmpty(0).Max();
        var plotW = width - labelW - 60;
        for (var i = 0; i < rows.Count; i++)
        {
            var y = 4 + (i * row);
            var w = max == 0 ? 0 : rows[i].Value / max * plotW;
            h.Raw($"<text class=\"tick\" x=\"{labelW - 8}\" y=\"{y + 17}\" text-anchor=\"end\">").Text(rows[i].Label).Raw("</text>");
            h.Raw($"<rect x=\"{labelW}\" y=\"{y + 3}\" width=\"{Html.N(Math.Max(2, w), "0.#")}\" height=\"{row - 8}\" rx=\"4\" fill=\"{color}\"><title>").Text(rows[i].Label).Raw(": ").Number(rows[i].Value).Raw("</title></rect>");
            h.Raw($"<text class=\"value\" x=\"{Html.N(labelW + Math.Max(2, w) + 6, "0.#")}\" y=\"{y + 17}\">").Number(rows[i].Value).Raw("</text>");
        }

        return h.Raw("</svg>").ToString();
    }

    /// <summary>A round top of the axis at or above <paramref name="max"/>, and a step of about a quarter of it.</summary>
    internal static (double Top, double Step) Scale(double max)
    {
        if (max <= 4)
        {
            // Small counts keep a few grid lines, so one bar does not fill the whole chart.
            return (4, 1);
        }

        var raw = max / 4;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var step = new[] { 1, 2, 2.5, 5, 10 }.Select(m => m * magnitude).First(s => s >= raw);
        if (step < 1)
        {
            step = 1;
        }

        return (Math.Ceiling(max / step) * step, step);
    }
}

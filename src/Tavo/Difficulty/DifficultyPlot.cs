using ScottPlot;

namespace Tavo.Difficulty;

/// <summary>
/// The plot of the difficulty table: win rate per level, a line for each skill, drawn with ScottPlot
/// (the only file that knows it) in the game's own font.
/// </summary>
public static class DifficultyPlot
{
    private const string FontName = "Quicksand";

    private static readonly (string Player, string Label, string Colour)[] _lines =
    {
        ("novice", "novice", "#E8743B"),
        ("casual", "casual", "#19A979"),
        ("expert", "expert", "#5899DA"),
    };

    /// <summary>Writes the plot of <paramref name="table"/> as a PNG at <paramref name="path"/> (its folder is made).</summary>
    public static void Write(DifficultyTable table, string path)
    {
        ArgumentNullException.ThrowIfNull(table);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var plot = new Plot();
        var font = Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Quicksand-Bold.ttf");
        if (File.Exists(font))
        {
            Fonts.AddFontFile(FontName, font);
            plot.Font.Set(FontName);
        }

        var levels = Enumerable.Range(1, table.LevelCount).Select(l => (double)l).ToArray();
        foreach (var (player, label, colour) in _lines)
        {
            var rates = levels.Select(l => table.WinRate((int)l, player)).ToArray();
            var line = plot.Add.Scatter(levels, rates);
            line.LegendText = label;
            line.Color = Color.FromHex(colour);
            line.LineWidth = 3;
            line.MarkerSize = 9;
        }

        plot.Title($"Wins per level, {table.Seeds} seeds each");
        plot.XLabel("level");
        plot.YLabel("wins (%)");
        plot.Axes.SetLimits(0.5, table.LevelCount + 0.5, -4, 104);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 900, 520);
    }
}

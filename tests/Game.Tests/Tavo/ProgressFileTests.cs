using System.Text.Json;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.TavoCommand;

/// <summary>Whatever the preferences file holds, a session keeps what can be read and never wraps or loses progress.</summary>
public sealed class ProgressFileTests : GameTestBase
{
    private string PrefsFile => Path.Combine(ScratchFolder, "p.json");

    [Theory]
    // Another type that converts without loss: the stored progress goes on from there.
    [InlineData("{\"Tavo_CurrentTaskIndex_\": 4.0, \"Tavo_Gold_\": 2500.0}", 1, 5, 3000, false)]
    [InlineData("{\"Tavo_CurrentTaskIndex_\": \"2\", \"Tavo_Gold_\": \"2500\"}", 1, 3, 3000, false)]
    // Counters stop at the int range.
    [InlineData("{\"Tavo_Gold_\": 2147483000}", 2, 2, int.MaxValue, false)]
    [InlineData("{\"Tavo_Gold_\": -40}", 1, 1, 500, false)]
    // A value that cannot be read: the default, and the file kept as it was.
    [InlineData("{\"Tavo_CurrentTaskIndex_\": 1, \"Tavo_Gold_\": \"plenty\"}", 1, 2, 500, true)]
    public void The_bot_plays_on_from_what_the_file_holds(string file, int levels, int index, int gold, bool keptAside)
    {
        File.WriteAllText(PrefsFile, file);

        var (code, output, error) = TavoCommand.Run("--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--prefs", PrefsFile, "--summary");

        Assert.True(code == 0, error);
        using var summary = JsonDocument.Parse(TavoCommand.LastLine(output));
        Assert.Equal(levels, summary.RootElement.GetProperty("won").GetInt32());
        using var saved = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(index, saved.RootElement.GetProperty("Tavo_CurrentTaskIndex_").GetInt32());
        Assert.Equal(gold, saved.RootElement.GetProperty("Tavo_Gold_").GetInt32());
        Assert.Equal(gold, summary.RootElement.GetProperty("gold").GetInt32());
        var aside = Directory.GetFiles(ScratchFolder, "p.json.corrupt-*");
        Assert.Equal(keptAside ? 1 : 0, aside.Length);
        if (keptAside)
        {
            Assert.Equal(file, File.ReadAllText(aside[0]));
            Assert.Contains(Warnings, w => w.Contains(PrefsFile, StringComparison.Ordinal) && w.Contains("\"Tavo_Gold_\"", StringComparison.Ordinal));
        }
    }
}

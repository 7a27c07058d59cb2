/*
 * Keeps the guide's pages, its example files and the behaviour they promise in agreement. Two
 * tests read the pages copied beside the test program: one compares embedded snippets with the
 * example files, the other compares the index with the pages present. The remaining tests run the
 * examples and compare their logs, so a change to an example needs the same change in its page and
 * perhaps in the expected lines here.
 */
using System.Text.RegularExpressions;
using Tavo.Game.Tests.Support;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

public sealed partial class GuideExampleTests : GameTestBase
{
    private static readonly string Docs = Path.Combine(AppContext.BaseDirectory, "GuideDocs");

    /// <summary>
    /// Matches a marker naming the file, then the code block after it. Singleline lets the code
    /// span lines, and the lazy match ends it at the first closing fence.
    /// </summary>
    [GeneratedRegex(@"<!-- example: (?<file>[\w.]+) -->\s*```csharp\n(?<code>.*?)```", RegexOptions.Singleline)]
    private static partial Regex Embedded();

    [Fact]
    public void Every_page_shows_its_example_file_exactly_and_every_example_file_is_shown()
    {
        var shown = new HashSet<string>();
        foreach (var page in Directory.GetFiles(Docs, "*.md"))
        {
            // Line endings are made alike on both sides, because the pattern expects a bare
            // newline and the comparison below is exact.
            foreach (Match m in Embedded().Matches(File.ReadAllText(page).ReplaceLineEndings("\n")))
            {
                var file = m.Groups["file"].Value;
                var code = File.ReadAllText(Path.Combine(Docs, "examples", file)).ReplaceLineEndings("\n");
                // The captured code includes the newline before the closing fence, so the example
                // file must end with one too.
                Assert.True(code == m.Groups["code"].Value, $"{Path.GetFileName(page)}: the snippet differs from examples/{file}");
                shown.Add(file);
            }
        }

        var files = Directory.GetFiles(Path.Combine(Docs, "examples"), "*.cs").Select(Path.GetFileName).Order();
        // Equal sorted lists catch an example no page shows; a file shown on two pages counts
        // once.
        Assert.Equal(files, shown.Order());
    }

    [Fact]
    public void Every_page_is_in_the_index_and_every_index_link_opens_a_page()
    {
        var index = File.ReadAllText(Path.Combine(Docs, "README.md"));
        var pages = Directory.GetFiles(Docs, "*.md").Select(Path.GetFileName).Where(n => n != "README.md").Order().ToArray();
        // Only links to a plain page name count, so one with a folder or an anchor is not seen.
        // Repeated links count once.
        var linked = Regex.Matches(index, @"\]\(([\w-]+\.md)\)").Select(m => m.Groups[1].Value).Distinct().Order().ToArray();
        Assert.Equal(pages, linked);
    }

    [Fact]
    public void Events_reach_each_listener_once_and_a_wrong_type_is_skipped() =>
        Assert.Equal(new[] { "again: False", "hud 10", "sound 10", "hud 20" }, EventsExample.Run());

    [Fact]
    public void Pooled_objects_are_reused_and_the_surplus_destroyed() =>
        Assert.Equal(new[] { "destroyed 2", "idle 1", "reused 1", "made 2" }, PoolsExample.Run());

    [Fact]
    public void The_door_changes_state_once_and_ignores_an_unknown_one() =>
        Assert.Equal(new[] { "enter closed", "leave closed", "enter open", "now open" }, StateMachineExample.Run());

    [Fact]
    public void Only_enabled_channels_are_logged_and_a_bad_format_is_marked()
    {
        // Other log lines are filtered out. The [alder] channel is let through so that a line from
        // it would break the count of three.
        var lines = LoggingExample.Run().Where(l => l.Contains("[net]") || l.Contains("[sys]") || l.Contains("[alder]")).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("Log: [net]connected", lines[0]);
        Assert.Equal("Warning: [sys]low memory", lines[1]);
        Assert.StartsWith("Error: [net]bad {5}", lines[2]);
        Assert.Contains("(bad log format)", lines[2]);
    }

    [Fact]
    public void A_toast_over_its_limit_shows_nothing_the_gold_rolls_on_time_and_the_fill_stays_within_one()
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<Tavo.Engine.UI.RectTransform>();
        canvas.AddComponent<Tavo.Engine.UI.Canvas>();
        // The callback turns seconds into ticks at 60 to the second, so half a second is 30 ticks.
        Assert.Equal(
            new[] { "toasts 1", "gold 175 rolling True", "gold 250 rolling False toasts 0 spare 1", "bar 1.5 fill 1" },
            WidgetsExample.Run(canvas.Transform, s => Tick((int)MathF.Round(s * 60f))));
    }

    [Fact]
    public void One_source_per_music_overlapping_taps_a_missing_clip_taking_none_and_a_fade_that_stops()
    {
        Assert.Equal(
            new[] { "sources 3 music at 0.5", "music volume 0.5", "fading True", "stopped True", "muted True" },
            AudioExample.Run(s => Tick((int)MathF.Round(s * 60f))));
        Assert.Contains(Warnings, w => w.Contains("NaN"));
        // Muting must also reach the stored preferences, as the number 1.
        Assert.Equal(1, Tavo.Engine.Storage.Prefs.GetInt(MirnBasic.Common.AudioMgr.MutedKey));
    }
}

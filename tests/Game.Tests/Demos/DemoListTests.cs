/*
 * Holds the help text and the README table to the demo registry, so that a demo added, renamed or
 * described anew in one place alone fails here. The registry is the reference in both tests.
 */
using System.Runtime.CompilerServices;
using Tavo.Demos;

namespace Tavo.Game.Tests.Demos;

public sealed class DemoListTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and three folders up from it is the
    /// repository root. The source tree must therefore still be at its build-time place when the
    /// test runs.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void Help_lists_every_demo_with_its_line()
    {
        var (code, output, _) = TavoCommand.TavoCommand.Run("--help");
        Assert.Equal(Program.ExitOk, code);
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // The space after the name keeps a demo from matching the line of another whose name
        // merely begins the same.
        Assert.All(DemoRegistry.All, d => Assert.Contains(lines, l => l.StartsWith(d.Name + " ", StringComparison.Ordinal) && l.EndsWith(d.Description, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_readme_table_names_the_registry_s_demos_with_their_lines_and_screenshots()
    {
        var readme = File.ReadAllLines(Path.Combine(RepoRoot(), "README.md"));
        var start = Array.IndexOf(readme, "## Demos");
        Assert.True(start >= 0, "README has no '## Demos' section");
        // A row starts with a bar, so cell 0 is empty and the name is cell 1. A name listed twice
        // makes ToDictionary throw.
        var rows = readme.Skip(start + 1)
            .TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries))
            .ToDictionary(c => c[1].Trim('`'), c => (Line: c[2], Picture: c[3]));

        Assert.Equal(DemoRegistry.All.Select(d => d.Name).Order(StringComparer.Ordinal), rows.Keys.Order(StringComparer.Ordinal));
        foreach (var d in DemoRegistry.All)
        {
            Assert.Equal(d.Description, rows[d.Name].Line);
            var picture = $"docs/demos/{d.Name}.png";
            Assert.Contains($"({picture})", rows[d.Name].Picture, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(RepoRoot(), picture)), picture + " is missing");
        }
    }
}

/*
 * Checks how ContentLocation.Find picks a content folder: each case lays out small repositories in
 * the scratch folder, passes two starting folders in order of preference, and compares the folder
 * returned and the inRepository flag with what its row names.
 */
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Core;

public sealed class ContentLocationTests : GameTestBase
{
    /// <summary>repo/ and other/ are repositories with content sources; bare/ has the solution file only.</summary>
    private string Layout()
    {
        foreach (var repo in new[] { "repo", "other" })
        {
            Directory.CreateDirectory(Path.Combine(ScratchFolder, repo, "src", "Game", "content"));
            File.WriteAllText(Path.Combine(ScratchFolder, repo, ContentLocation.SolutionFile), string.Empty);
        }

        // bare has the solution file but no src/Game/content, so a walk up from bare/bin that
        // accepted the solution file alone would fail the last row, which expects the fallback.
        Directory.CreateDirectory(Path.Combine(ScratchFolder, "bare", "bin"));
        File.WriteAllText(Path.Combine(ScratchFolder, "bare", ContentLocation.SolutionFile), string.Empty);
        foreach (var dir in new[] { "repo/bin/Debug/net10.0", "repo/tools", "other/bin", "outside/bin" })
        {
            Directory.CreateDirectory(Path.Combine(ScratchFolder, dir));
        }

        return ScratchFolder;
    }

    // The executable's folder, then the working folder → the repository whose source is used, or none.
    [Theory]
    [InlineData("repo/bin/Debug/net10.0", "outside/bin", "repo")]
    [InlineData("outside/bin", "repo/tools", "repo")]
    [InlineData("repo/bin/Debug/net10.0", "other/bin", "repo")]
    [InlineData("outside/bin", "outside", null)]
    [InlineData("bare/bin", "outside", null)]
    public void The_content_source_is_found_by_walking_up_to_the_solution_file(string executable, string working, string? repository)
    {
        var root = Layout();
        // The layout creates outside/bin but not the content folder in it, so the fallback has to
        // come back as given, without a check that it exists.
        var fallback = Path.Combine(root, "outside", "bin", "content");

        var found = ContentLocation.Find(new[] { Path.Combine(root, executable), Path.Combine(root, working) }, fallback, out var inRepository);

        Assert.Equal(repository is not null, inRepository);
        Assert.Equal(repository is null ? fallback : Path.Combine(root, repository, "src", "Game", "content"), found);
    }
}

namespace Tavo.Browser.Tests;

/// <summary>
/// The machine's own Chromium (from the system packages), the only browser these tests use: Playwright is
/// pointed at it and never downloads one. Missing, the tests skip, unless TAVO_REQUIRE_DISPLAY=1 (CI)
/// makes that a failure.
/// </summary>
internal static class SystemChromium
{
    private static readonly string[] _names = ["chromium", "chromium-browser"];

    /// <summary>The browser's path, or null.</summary>
    public static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin"))
        {
            foreach (var name in _names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The browser's path; skips the test (or fails it on CI) when there is none.</summary>
    public static string Require()
    {
        var found = Find();
        if (found == null && Environment.GetEnvironmentVariable("TAVO_REQUIRE_DISPLAY") == "1")
        {
            Assert.Fail("no chromium on this machine: apt-get install chromium (.ci/run does it)");
        }

        Skip.If(found == null, "no chromium on this machine: apt-get install chromium");
        return found!;
    }
}

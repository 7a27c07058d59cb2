using Tavo.Engine.Desktop;

namespace Tavo.Desktop.Tests.Support;

/// <summary>
/// A test that opens a real window. Without a display it is skipped with the reason, unless
/// TAVO_REQUIRE_DISPLAY=1 (CI starts a virtual screen and wants these tests to run), where it fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayCheck.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

internal static class DisplayCheck
{
    private static readonly Lazy<string?> _reason = new(() =>
    {
        if (NativeDisplay.IsAvailable(out var why))
        {
            return null;
        }

        // Required: let the test run so that opening the window fails it loudly.
        return Environment.GetEnvironmentVariable("TAVO_REQUIRE_DISPLAY") == "1" ? null : $"no display ({why}); run under xvfb-run or set TAVO_REQUIRE_DISPLAY=1 to fail instead";
    });

    public static string? SkipReason => _reason.Value;
}

using System.Globalization;

namespace TavoGame;

/// <summary>The command line: <c>[--headless] [--frames N] [--summary] [--screenshot FILE.png] [--prefs FILE]</c>.</summary>
public sealed class GameOptions
{
    /// <summary>Run without a window: fixed 1/60 s frames as fast as the machine allows.</summary>
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; a headless run with none stops after 600.</summary>
    public int? Frames { get; private set; }

    /// <summary>Print one line of JSON with the frames, the screen and the gold at the end.</summary>
    public bool Summary { get; private set; }

    /// <summary>Save the last frame of a window run as a PNG here.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>The preferences file; null keeps it in the user's configuration folder.</summary>
    public string? PreferencesPath { get; private set; }

    /// <summary>Reads <paramref name="args"/>; on a bad argument returns null and says why in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--summary":
                    o.Summary = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return null;
                    }

                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath) || !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a file name ending in .png";
                        return null;
                    }

                    break;
                case "--prefs":
                    o.PreferencesPath = Value();
                    if (string.IsNullOrWhiteSpace(o.PreferencesPath))
                    {
                        error = "--prefs needs a file name";
                        return null;
                    }

                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }

        return o;
    }
}

using Tavo.Engine.Hosting;
using System.Globalization;

namespace Tavo;

/// <summary>The command line of <c>tavo</c>.</summary>
public sealed class TavoOptions
{
    public bool Help { get; set; }

    public bool Headless { get; set; }

    /// <summary>Stop after this many frames; null runs until the game quits.</summary>
    public int? Frames { get; set; }

    public int Seed { get; set; }

    public string? PrefsPath { get; set; }

    public bool Summary { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string? ScreenshotPath { get; set; }

    /// <summary>Base address of the studio services.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>The built-in bot plays.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: stop after this many finished levels.</summary>
    public int? Levels { get; set; }

    /// <summary>Name of a demonstration scene to run instead of the game.</summary>
    public string? Demo { get; set; }

    /// <summary>File the session's seed and input are recorded into.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Recording to play back instead of live input.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>The folder of <c>tavo validate FOLDER</c> (null: content/ beside the program) or of <c>tavo screenshots FOLDER</c>.</summary>
    public string? ContentPath { get; set; }

    /// <summary>A sub-command such as "validate"; null plays the game.</summary>
    public string? Command { get; set; }

    public const string Usage = """
        tavo - a portrait 3D casual game and its framework

        usage: tavo [options]

          --headless          no window, no audio: fixed 1/60 s frames as fast as possible
          --frames N          stop after N frames
          --seed N            seed the engine random generator (same seed + same input = same game)
          --prefs FILE        preferences file (default: the user's configuration folder)
          --summary           print one JSON line at exit
          --autoplay          the built-in bot plays: taps start, steers, stands to inflate, flees robots
          --levels N          with --autoplay: stop after N finished levels
          --size WxH          window size (default 540x960)
          --record FILE       write the session's seed and input to FILE
          --replay FILE       play back a recorded session (headless or in the window)
          --screenshot FILE   in a window: save a PNG of the last frame before exit
          --server URL        base address of the studio services
          --demo NAME         a demonstration of a framework facility instead of the game
          --help              this text

        tavo validate [FOLDER]   check every scene, template, data asset and level in content/ (or FOLDER)
        tavo screenshots [FOLDER]  in a window: a picture of every screen (default docs/screens), with a layout check
        """;

    /// <summary>The engine settings these options ask for, whichever host runs them.</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        Seed = Seed,
        ScreenWidth = Width,
        ScreenHeight = Height,
        PreferencesPath = PrefsPath,
    };

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static TavoOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new TavoOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "--help":
                    case "-h":
                        o.Help = true;
                        break;
                    case "--headless":
                        o.Headless = true;
                        break;
                    case "--frames":
                        o.Frames = ParseInt(a, Next(), min: 0);
                        break;
                    case "--seed":
                        o.Seed = ParseInt(a, Next(), min: int.MinValue);
                        break;
                    case "--prefs":
                        o.PrefsPath = Next();
                        break;
                    case "--summary":
                        o.Summary = true;
                        break;
                    case "--record":
                        o.RecordPath = Next();
                        break;
                    case "--replay":
                        o.ReplayPath = Next();
                        break;
                    case "--screenshot":
                        o.ScreenshotPath = Next();
                        break;
                    case "--server":
                        o.ServerUrl = Next();
                        if (!Uri.TryCreate(o.ServerUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        {
                            throw new FormatException($"--server expects an http:// or https:// address, got '{o.ServerUrl}'");
                        }

                        break;
                    case "--autoplay":
                        o.Autoplay = true;
                        break;
                    case "--levels":
                        o.Levels = ParseInt(a, Next(), min: 1);
                        break;
                    case "--demo":
                        o.Demo = Next();
                        break;
                    case "--size":
                        var s = Next();
                        var parts = s.Split('x', 'X');
                        if (parts.Length != 2)
                        {
                            throw new FormatException($"--size expects WxH, got '{s}'");
                        }

                        o.Width = ParseInt(a, parts[0], min: 64);
                        o.Height = ParseInt(a, parts[1], min: 64);
                        break;
                    default:
                        if (!a.StartsWith('-') && o.Command == null && i == 0 && a is "validate" or "screenshots")
                        {
                            o.Command = a;
                            break;
                        }

                        if (!a.StartsWith('-') && o.Command is "validate" or "screenshots" && o.ContentPath == null)
                        {
                            o.ContentPath = a;
                            break;
                        }

                        throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        if (o.Levels != null && !o.Autoplay)
        {
            error = "--levels only counts the bot's levels: add --autoplay";
            return null;
        }

        if (o.Autoplay && o.ReplayPath != null)
        {
            // Both would feed the input; a recording already holds the bot's touches.
            error = "--autoplay and --replay both supply the input: use one";
            return null;
        }

        if (o.RecordPath != null && o.ReplayPath != null && string.Equals(Path.GetFullPath(o.RecordPath), Path.GetFullPath(o.ReplayPath), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            // Recording over the file being replayed would destroy it.
            error = "--record and --replay name the same file";
            return null;
        }

        return o;
    }

    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            throw new FormatException($"{option} expects a whole number{(min > int.MinValue ? $" of at least {min}" : string.Empty)}, got '{text}'");
        }

        return v;
    }
}

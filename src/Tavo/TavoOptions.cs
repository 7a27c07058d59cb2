/*
 * Turns the program's arguments into one settings object and refuses combinations that cannot work
 * together. Parse walks the arguments once from left to right, filling a fresh instance; the
 * sub-command has to come first, because later cases look at it to decide what they accept.
 * Mistakes inside the walk are thrown as FormatException by the helpers and turned into a null
 * result with a message. The checks that compare options with each other run after the walk, so
 * the order the options were typed in does not matter to them. ToEngineOptions then hands the
 * engine its share of the values.
 */
using System.Globalization;
using Tavo.Autoplay;
using Tavo.Engine.Hosting;

namespace Tavo;

/// <summary>The command line of <c>tavo</c>.</summary>
public sealed class TavoOptions
{
    public bool Help { get; set; }

    public bool Headless { get; set; }

    /// <summary>Stop after this many frames; null runs until the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>
    /// Stays 0 when no seed is given. As 0 is also a valid seed, SeedGiven is what tells the two
    /// apart.
    /// </summary>
    public int Seed { get; set; }

    public string? PrefsPath { get; set; }

    public bool Summary { get; set; }

    /// <summary>
    /// Parse refuses sizes under 64, but code that sets Width and Height directly gets no such
    /// check.
    /// </summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string? ScreenshotPath { get; set; }

    /// <summary>Base address of the studio services.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>The built-in bot plays.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: how well the bot plays (the expert unless named).</summary>
    public AutoplaySkill Skill { get; set; } = AutoplaySkill.Expert;

    /// <summary>With <c>difficulty</c>: seeds played per level and player.</summary>
    public int Seeds { get; set; } = 10;

    /// <summary>With <c>difficulty</c>: play only this level (1-based), one run.</summary>
    public int? DifficultyLevel { get; set; }

    /// <summary>With <c>difficulty --level</c>: who plays the one run (a skill's name, or "still").</summary>
    public string? DifficultyPlayer { get; set; }

    /// <summary>With <c>difficulty --level</c>: a template file played in place of that level's own file (the file is left as it is).</summary>
    public string? LevelFile { get; set; }

    /// <summary>With <c>difficulty --level</c>: the content folder the run reads (null: content/ beside the program).</summary>
    public string? ContentRoot { get; set; }

    /// <summary>With <c>difficulty --level</c>: whether the seed was given (the one run needs it).</summary>
    public bool SeedGiven { get; set; }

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

    /// <summary>A sub-command ("validate", "screenshots", "difficulty"); null plays the game.</summary>
    public string? Command { get; set; }

    /// <summary>With <c>edit</c>: the level to open (1-based); null opens the player's current level.</summary>
    public int? EditLevel { get; set; }

    /// <summary>
    /// This text is written by hand and not built from the switch in Parse, so a new option needs
    /// both a case there and a line here. The indentation of the closing quotes is stripped from
    /// each line, so the text starts at the left margin.
    /// </summary>
    public const string Usage = """
        tavo - a portrait 3D casual game and its framework

        usage: tavo [options]

          --headless          no window, no audio: fixed 1/60 s frames as fast as possible
          --frames N          stop after N frames
          --seed N            seed the engine random generator (same seed + same input = same game)
          --prefs FILE        preferences file (default: the user's configuration folder)
          --summary           print one JSON line at exit
          --autoplay [SKILL]  the built-in bot plays: taps start, steers, stands to inflate, flees robots;
                              SKILL is novice, casual (a person's reactions, aim and view) or expert
                              (the perfect bot, also when no SKILL is named)
          --levels N          with --autoplay: stop after N finished levels
          --size WxH          window size (default 540x960)
          --record FILE       write the session's seed and input to FILE
          --replay FILE       play back a recorded session (headless or in the window)
          --screenshot FILE   in a window: save a PNG of the last frame before exit
          --server URL        base address of the studio services; analytics are also sent there
          --demo NAME         a demonstration of a framework facility instead of the game
          --help              this text

        tavo edit [LEVEL]        the level editor in a window over level LEVEL (default: the current one); takes
                                 --size, --frames and --screenshot; F2 in the hall opens it too
        tavo validate [FOLDER]   check every scene, template, data asset and level in content/ (or FOLDER)
        tavo screenshots [FOLDER]  in a window: a picture of every screen (default docs/screens), with a layout check
        tavo difficulty [--seeds N]
                                 every level played by a novice, a casual player, the expert and a player who
                                 never moves, N seeds each (default 10), in parallel: a table of wins and the
                                 median seconds to win, and docs/difficulty.png
        tavo difficulty --level N --player P --seed S [--level-file FILE] [--content DIR]
                                 one of those runs (P: novice, casual, expert or still): one JSON line;
                                 with --level-file, level N is played from FILE in place of its own file;
                                 with --content, the level list and levels are read from DIR
        """;

    /// <summary>The engine settings these options ask for, whichever host runs them.</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        Seed = Seed,
        ScreenWidth = Width,
        ScreenHeight = Height,
        PreferencesPath = PrefsPath,
        ContentRoot = ContentRoot,
    };

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static TavoOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success, so a null result and a message come together.
        error = null;
        var o = new TavoOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Returns the value after the current option and moves the loop's own index onto it,
            // so the loop does not read the value again as an option. The value may start with a
            // dash, which is what lets "--seed -5" work.
            string Next()
            {
                // Without this check, an option typed last would index past the end of the list;
                // as a FormatException it becomes a message for the user.
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            // The try surrounds the whole switch, so a FormatException from Next, ParseInt or
            // ParseSkill ends up in the same catch. The first mistake ends the parsing.
            try
            {
                // An option given twice is no mistake: with "--frames 5 --frames 9" the later
                // value overwrites the earlier one and 9 stays.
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
                        // 0 is accepted and differs from leaving the option out, which keeps null.
                        o.Frames = ParseInt(a, Next(), min: 0);
                        break;
                    case "--seed":
                        // The lowest int as minimum means no lower limit: negative seeds pass.
                        o.Seed = ParseInt(a, Next(), min: int.MinValue);
                        o.SeedGiven = true;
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
                        // The skill is optional, so the next argument is looked at before it is
                        // taken. "--autoplay casual" consumes both; "--autoplay --levels 3" leaves
                        // "--levels" for the next turn and Skill at its default.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                        {
                            o.Skill = ParseSkill(args[++i]);
                        }

                        break;
                    // The guards on this and the next four cases depend on the command having been
                    // read already. Under another command, or none, the option falls through to
                    // the default case and is reported as unknown.
                    case "--seeds" when o.Command == "difficulty":
                        o.Seeds = ParseInt(a, Next(), min: 1);
                        break;
                    case "--level" when o.Command == "difficulty":
                        o.DifficultyLevel = ParseInt(a, Next(), min: 1);
                        break;
                    case "--player" when o.Command == "difficulty":
                        o.DifficultyPlayer = Next();
                        // Checked here so that a misspelt player is reported at once, not when the
                        // run starts.
                        if (!Difficulty.DifficultyRun.IsPlayer(o.DifficultyPlayer))
                        {
                            throw new FormatException($"--player expects novice, casual, expert or still, got '{o.DifficultyPlayer}'");
                        }

                        break;
                    case "--level-file" when o.Command == "difficulty":
                        o.LevelFile = Next();
                        break;
                    case "--content" when o.Command == "difficulty":
                        o.ContentRoot = Next();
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
                        // "540x960" splits into two parts; "540" gives one and "1x2x3" three, and
                        // both are refused. An empty side, as in "x960", passes this test and
                        // fails in ParseInt.
                        if (parts.Length != 2)
                        {
                            throw new FormatException($"--size expects WxH, got '{s}'");
                        }

                        o.Width = ParseInt(a, parts[0], min: 64);
                        o.Height = ParseInt(a, parts[1], min: 64);
                        break;
                    default:
                        // A command counts only as the very first argument: in "--seed 3 edit" the
                        // word stands at index 2 and ends as an unknown option. The "or" list
                        // belongs to the "is" pattern, so the conditions before it apply to all
                        // four words.
                        if (!a.StartsWith('-') && o.Command == null && i == 0 && a is "validate" or "screenshots" or "difficulty" or "edit")
                        {
                            o.Command = a;
                            break;
                        }

                        // Only one level is taken. In "edit 3 4" the 3 fills EditLevel, so the 4
                        // drops through to the error below.
                        if (!a.StartsWith('-') && o.Command == "edit" && o.EditLevel == null)
                        {
                            o.EditLevel = ParseInt("edit", a, min: 1);
                            break;
                        }

                        if (!a.StartsWith('-') && o.Command is "validate" or "screenshots" && o.ContentPath == null)
                        {
                            // One property serves both commands: the folder to check for validate,
                            // the folder to write to for screenshots. It is separate from
                            // ContentRoot, which is the one passed to the engine.
                            o.ContentPath = a;
                            break;
                        }

                        throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex)
            {
                // The half-filled options are dropped; the caller gets only the message.
                error = ex.Message;
                return null;
            }
        }

        // The left side is true without a level, the right side when the player or the seed is
        // missing; differing sides are an error. "--level 2 --player casual" without a seed gives
        // false against true and is refused, while plain "difficulty" gives true on both sides and
        // passes.
        if (o.Command == "difficulty" && (o.DifficultyLevel is null) != (o.DifficultyPlayer is null || !o.SeedGiven))
        {
            error = "difficulty: --level, --player and --seed go together (one run), or none of them (the whole table)";
            return null;
        }

        // The check above has already tied a level to its player and seed, so testing the level
        // alone is enough here. When both options were given, the message names --level-file.
        if ((o.LevelFile ?? o.ContentRoot) != null && o.DifficultyLevel is null)
        {
            error = $"difficulty: {(o.LevelFile != null ? "--level-file" : "--content")} goes with one run (--level, --player and --seed)";
            return null;
        }

        // Tested after the loop, so "--levels 3 --autoplay" is as good as the other order.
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

        // Full paths are compared, so "a.rec" and "./a.rec" count as the same file. Case is
        // ignored on Windows only, where names differing just in case normally mean one file.
        if (o.RecordPath != null && o.ReplayPath != null && string.Equals(Path.GetFullPath(o.RecordPath), Path.GetFullPath(o.ReplayPath), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            // Recording over the file being replayed would destroy it.
            error = "--record and --replay name the same file";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Throws instead of returning a failure, so it must be called inside Parse's try block.
    /// </summary>
    private static AutoplaySkill ParseSkill(string text) =>
        HumanSkillTable.TryParseSkill(text, out var skill) ? skill : throw new FormatException($"--autoplay expects novice, casual or expert, got '{text}'");

    /// <summary>
    /// Parses in the invariant culture and applies an inclusive lower limit; the option's name is
    /// passed in only for the message.
    /// </summary>
    private static int ParseInt(string option, string text, int min)
    {
        // Text that is no number, a number too large for an int and a number below the minimum all
        // get the same answer. With a minimum of 1, "0" fails with "of at least 1"; without a
        // limit that part of the message is left out.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            throw new FormatException($"{option} expects a whole number{(min > int.MinValue ? $" of at least {min}" : string.Empty)}, got '{text}'");
        }

        return v;
    }
}

/*
 * Turns the command line into one exit code. Parsing, the demo name and the files on disk are
 * checked in turn, and a refusal goes to the error stream with code 2 before an engine starts.
 * What passes runs one command or a session, and a headless session gets its code from Finish
 * unless its replay failed.
 */
using Tavo.Engine.Diagnostics;

namespace Tavo;

/// <summary>Entry point of the <c>tavo</c> command.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFailed = 1;

    /// <summary>The exit code of a session that ran: a stuck bot is a failure, said on the error stream.</summary>
    internal static int Finish(GameSession session)
    {
        // Bot is null without --autoplay, which counts as success; lost levels do not change the
        // code.
        if (session.Bot?.Stalled is { } why)
        {
            Console.Error.WriteLine($"tavo: {why}");
            return ExitFailed;
        }

        return ExitOk;
    }

    public static int Main(string[] args)
    {
        var options = TavoOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"tavo: {error}");
            Console.Error.WriteLine("Try 'tavo --help'.");
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(TavoOptions.Usage);
            Console.Out.WriteLine(Demos.DemoRegistry.HelpText);
            return ExitOk;
        }

        // GameSession.Start falls through to the normal start scene when it finds no such demo, so
        // an unknown name must be refused here.
        if (options.Demo != null && Demos.DemoRegistry.Find(options.Demo) == null)
        {
            Console.Error.WriteLine($"tavo: unknown demo '{options.Demo}' (demos: {Demos.DemoRegistry.Names})");
            return ExitUsage;
        }

        if (OptionChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine($"tavo: {problem}");
            return ExitUsage;
        }

        try
        {
            if (options.Command == "validate")
            {
                return Validate.ContentValidator.Run(options.ContentPath, Console.Out);
            }

            if (options.Command == "difficulty")
            {
                return Difficulty.DifficultyCommand.Run(options, Console.Out);
            }

            if (options.Command == "screenshots")
            {
                return Screens.ScreenshotCommand.Run(options.ContentPath, Console.Out);
            }

            // Edit has no branch of its own: without --headless it falls through to WindowEntry
            // with the same options.
            if (options.Command == "edit" && options.Headless)
            {
                Console.Error.WriteLine("tavo: edit opens a window: drop --headless");
                return ExitUsage;
            }

            return options.Headless ? HeadlessRunner.Run(options) : WindowEntry.Run(options);
        }
        catch (Exception ex)
        {
            // Catches what the commands and sessions throw, such as the IOException from
            // ReplaySession.Attach when a recording cannot be written, and ends with code 1.
            EngineLog.LogException(ex);
            Console.Error.WriteLine($"tavo: {ex.Message}");
            return ExitFailed;
        }
    }
}

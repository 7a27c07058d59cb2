using BenchmarkDotNet.Running;

namespace Tavo.Bench;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet switches), or all of them.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // "window [frames]": frame times of the real window against a bare Raylib loop.
        if (args.Length > 0 && args[0] == "window")
        {
            return WindowFrameRunner.Run(args[1..]);
        }

        // "levels [frames]": frame times of the real window while the bot plays each shipped level.
        if (args.Length > 0 && args[0] == "levels")
        {
            return LevelWindowRunner.Run(args[1..]);
        }

        // "leaderboard|load [--pg URL]": the leaderboard store at 10^3..10^6 scores, and the server under load.
        if (args.Length > 0 && (args[0] == "leaderboard" || args[0] == "load"))
        {
            return LeaderboardRunner.Run(args);
        }

        // "physics [rounds] [bodies...]": the physics wrapper against the raw library, steps interleaved.
        if (args.Length > 0 && args[0] == "physics")
        {
            return PhysicsRatioRunner.Run(args[1..]);
        }

        // "autoplay [levels] [seed] [passes]": the headless autoplay timed level by level, in the process.
        if (args.Length > 0 && args[0] == "autoplay")
        {
            return AutoplayLevelRunner.Run(args[1..]);
        }

        // "table [switches]": every benchmark (or the filtered ones) and one combined table at the end.
        if (args.Length > 0 && args[0] == "table")
        {
            return BenchmarkTable.Run(args[1..]);
        }

        // "readme [switches]": every benchmark, then the README's table and the scaling plot rewritten from the results.
        if (args.Length > 0 && args[0] == "readme")
        {
            return BenchmarkReadme.Run(args[1..]);
        }

        if (args.Length == 0)
        {
            args = new[] { "--filter", "*" };
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

/*
 * Plays each shipped level through the whole game without a window, to show that it can be won and
 * that doing nothing loses it. Levels supplies the indices from the shipped task list, and the
 * theory calls Play once per seed and once more for a still player. Play starts a fresh session at
 * the wanted level, steps it until the level ends or time runs out, and returns an Outcome. The
 * game keeps static state, so runs must not overlap; the shared collection keeps its test classes
 * from running side by side.
 */
using System.Globalization;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Game.Tests.Support;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Levels;

/// <summary>
/// Every shipped level played from the start button by the built-in bot: won within the time limit for
/// most seeds, and lost by a player who taps start and then never touches the screen again.
/// </summary>
[Collection("Game")]
public sealed class LevelRampTests : IDisposable
{
    private const double TimeLimit = 90.0;
    private const int Seeds = 10;
    private const int WinsNeeded = 8;

    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-levels-").FullName;

    /// <summary>
    /// Indices count from zero, while the failure messages add one.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShippedLevelCount(); i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void Ten_levels_or_more_are_listed_and_each_file_is_shipped()
    {
        var cfg = ShippedTaskList();
        Assert.True(cfg.Count >= 10, $"{cfg.Count} levels listed");
        foreach (var path in cfg)
        {
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", path)), path);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_for_most_seeds_and_standing_still_loses_it(int level)
    {
        var log = new List<string>();
        var wins = 0;
        // Stops at the eighth win, so a good level costs eight runs and a weak one up to ten.
        // Every run is logged for the failure message.
        for (var seed = 1; seed <= Seeds && wins < WinsNeeded; seed++)
        {
            var run = Play(level, seed, standStill: false);
            log.Add(run.ToString());
            if (run.Won && run.Seconds <= TimeLimit)
            {
                wins++;
            }
        }

        Assert.True(wins >= WinsNeeded, $"level {level + 1}: {wins} wins of {Seeds} seeds needed {WinsNeeded}: {string.Join("; ", log)}");

        var still = Play(level, 1, standStill: true);
        // Not winning is not enough: the level must really end, so a run cut off by the frame
        // limit fails too.
        Assert.True(still.Ended && !still.Won, $"level {level + 1}: standing still gave {still}");
    }

    private Outcome Play(int level, int seed, bool standStill)
    {
        // Clears what an earlier game left in static fields; the finally block does the same for
        // the next one.
        GameTestBase.ResetGameStatics();
        var prefs = Path.Combine(_dir, string.Create(CultureInfo.InvariantCulture, $"p-{level}-{seed}-{standStill}.json"));
        // A preferences file of its own, holding just the level index, makes the session open that
        // level and keeps runs from sharing progress.
        File.WriteAllText(prefs, string.Create(CultureInfo.InvariantCulture, $"{{ \"{TaskCfg.CurrentTaskIndexKey}\": {level} }}"));
        var options = TavoOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--prefs", prefs }, out var error);
        Assert.True(options is not null, error);
        using var host = new HeadlessHost(new EngineOptions { Seed = options!.Seed, PreferencesPath = prefs });
        var session = new GameSession(host.Runtime, options);
        try
        {
            session.Start();
            var bot = session.Bot!;

            // The bot taps start; a player who stands still lifts the finger and touches nothing again.
            var hall = host.Frames;
            // Waits for play to begin and for the bot's finger to lift, so a still player does not
            // inherit a held touch. 600 frames are ten seconds.
            while (!(GameMain.Ins is { } m && m.GameStatus == GameStatus.Play && !bot.Holding))
            {
                Assert.True(host.Frames - hall < 600, $"level {level + 1}, seed {seed}: the game never started");
                host.Step();
            }

            var main = GameMain.Ins;
            Assert.Equal(level, main.taskCfg!.CurrentTaskIndex);
            if (standStill)
            {
                // Replaces the bot with an input that has no touches scripted.
                host.Runtime.InputSource = new ScriptedInput();
            }

            var start = host.Frames;
            // 90 * 60 + 60 = 5460 frames. The extra second lets a late finish be logged with its
            // time, though a win after 90 s is not counted.
            var limit = (int)(TimeLimit * 60.0) + 60;
            while (main.GameStatus == GameStatus.Play && host.Frames - start < limit)
            {
                host.Step();
            }

            var ended = main.GameStatus != GameStatus.Play;
            // isWin is read only once play has ended, so an unfinished run cannot pass for a win.
            return new Outcome(seed, ended && main.isWin, ended, (host.Frames - start) / 60.0);
        }
        finally
        {
            session.Stop();
            GameTestBase.ResetGameStatics();
        }
    }

    private static int ShippedLevelCount() => ShippedTaskList().Count;

    private static List<string> ShippedTaskList()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "DodovAred", "Resources", "Game", "Config", "TaskCfg.asset");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        // The order of the list is the order of the level indices used above.
        return doc.RootElement.GetProperty("taskStructs").EnumerateArray().Select(e => e.GetProperty("TaskPath").GetString()!).ToList();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind and does not fail the test.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private readonly record struct Outcome(int Seed, bool Won, bool Ended, double Seconds)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {Seed}: {(Won ? "won" : Ended ? "lost" : "unfinished")} after {Seconds:0.0} s");
    }
}

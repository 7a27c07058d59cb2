/*
 * Lets the bot play two levels through a GameSession, with the results forced to one win and one
 * loss, and compares the JSON summary. The second test parses the options that start the bot and
 * checks the values or the error text.
 */
using Tavo.Game.Tests.Core;
using static SBGameStatus;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>The session's summary over a bot-played game, and the options that start the bot.</summary>
public sealed class SessionTests : CoreTestBase
{
    [Fact]
    public void The_summary_counts_won_and_lost_levels_and_reports_the_stored_gold_and_level()
    {
        StartGame();
        // Two levels match the two passes of the loop below; after the second the bot asks to
        // quit.
        var session = new GameSession(Runtime, new TavoOptions { Autoplay = true, Levels = 2 });
        // The session loads the start scene again, as the command does.
        session.Start();
        // Read after Start, so that it is the GameMain of the scene the session loaded.
        var main = GameMain.Ins;
        Assert.NotNull(session.Bot);

        foreach (var win in new[] { true, false })
        {
            // Waits for play with the guide gone before ending the level, for at most 600 frames,
            // ten seconds.
            Host.RunUntil(() => main.GameStatus == GameStatus.Play && ((UIPlay?)main.UIMgr.GetUIByPath(GameMain.UIPlayPath))?.Guide is null, 600);
            main.isWin = win;
            main.SwitchToGameStatus(GameStatus.OverLoading, false);
            Host.RunUntil(() => main.GameStatus == GameStatus.Hall, 600);
        }

        // Leaves the bot a few frames in the hall to ask for the quit.
        Host.Step(10);
        Assert.True(Runtime.QuitRequested);
        var json = session.Summarise(1.5).ToJson();
        session.Stop();

        // The win alone accounts for the 500 gold and level index 1. Frames, seconds and fps vary
        // and are matched by shape only; wall is the 1.5 passed to Summarise.
        Assert.Matches("""^\{"frames":\d+,"seconds":[0-9.]+,"status":"Hall","levelIndex":1,"gold":500,"won":1,"lost":1,"wall":1\.5,"fps":[0-9.]+\}$""", json);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "--levels", "3" }, true, 3, null)]
    [InlineData(new[] { "--autoplay" }, true, null, null)]
    [InlineData(new[] { "--levels", "3" }, false, null, "--levels only counts the bot's levels: add --autoplay")]
    [InlineData(new[] { "--autoplay", "--levels", "0" }, false, null, "--levels expects a whole number of at least 1, got '0'")]
    [InlineData(new[] { "--autoplay", "--levels" }, false, null, "--levels needs a value")]
    [InlineData(new[] { "--autoplay", "--replay", "r.json" }, false, null, "--autoplay and --replay both supply the input: use one")]
    public void The_bot_options_parse_or_say_what_is_wrong(string[] args, bool autoplay, int? levels, string? error)
    {
        var o = TavoOptions.Parse(args, out var message);

        Assert.Equal(error, message);
        // Options and an error exclude each other: a refused command line yields null.
        Assert.Equal(error is null, o is not null);
        if (o is not null)
        {
            Assert.Equal(autoplay, o.Autoplay);
            Assert.Equal(levels, o.Levels);
        }
    }
}

/*
 * Runs the leaderboard demo headless in the test engine, against the studio server started for the
 * test or with no address given. Each test parses a command line, starts a GameSession on it,
 * steps frames with Tick, then reads the outcome from the logs, the scene's texts or the server's
 * store. Stepped frames move the demo's clock, so its time-out is reached by counting frames, not
 * by waiting.
 */
using MirnBasic.Common;
using Tavo.Demos;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Net;

public sealed class LeaderboardDemoTests : NetTestBase
{
    [Fact]
    public async Task Headless_demo_stores_its_score_and_shows_the_board()
    {
        var options = TavoOptions.Parse(new[] { "--demo", "leaderboard", "--headless", "--frames", "300", "--server", Server.Url.TrimEnd('/') }, out var error);
        Assert.Null(error);
        Assert.NotNull(DemoRegistry.Find("leaderboard"));
        var session = new GameSession(Runtime, options!);
        session.Start();
        Tick(300);

        var scores = await Server.Store.ScoresAsync(19, CommonTool.GetMachineID(), 1);
        var score = Assert.Single(scores);
        Assert.InRange(score, 100, 1000);
        Assert.Contains(Logs, l => l.Text.Contains("leaderboard demo: board of 1: you are #1"));
        Assert.Contains(Tavo.Engine.SceneObject.FindObjectsOfType<Tavo.Engine.UI.Text>(), t => t.Content.Contains("you are #1", StringComparison.Ordinal));
        // The board screen marks the player's own row.
        Assert.Contains(Tavo.Engine.SceneObject.FindObjectsOfType<Tavo.Engine.UI.Text>(), t => t.Content.EndsWith("(you)", StringComparison.Ordinal));
        session.Stop();
    }

    [Fact]
    public void An_answer_routed_to_an_id_nobody_hears_makes_the_demo_give_up_after_its_time_out()
    {
        // The nickname answer comes back once under id 20099, which has no listener, so the demo
        // is left waiting although the server did reply.
        Server.Faults.Set(20008, new Fault(FaultKind.OtherId, OtherId: 20099), times: 1);
        var options = TavoOptions.Parse(new[] { "--demo", "leaderboard", "--headless", "--server", Server.Url.TrimEnd('/') }, out _);
        var session = new GameSession(Runtime, options!);
        session.Start();
        // At 60 frames a second the 10 s time-out is 600 frames: 570 ticks stop just short of it,
        // and 60 more pass it at 630.
        var frames = (int)(LeaderboardDemo.AnswerTimeout * 60f);
        Tick(frames - 30);
        Assert.Contains(Warnings, w => w.Contains("message id 20099 has no listener", StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, w => w.Contains("gave up", StringComparison.Ordinal));

        Tick(60);
        Assert.Single(Warnings, w => w.Contains("leaderboard demo: no answer from the server in 10 s; gave up", StringComparison.Ordinal));
        Assert.Contains(Tavo.Engine.SceneObject.FindObjectsOfType<Tavo.Engine.UI.Text>(), t => t.Content.Contains("gave up", StringComparison.Ordinal));
        session.Stop();
    }

    [Fact]
    public void Without_a_server_the_demo_says_how_to_start_one()
    {
        var session = new GameSession(Runtime, TavoOptions.Parse(new[] { "--demo", "leaderboard", "--headless" }, out _)!);
        session.Start();
        Tick(5);
        Assert.Contains(Warnings, w => w.Contains("start tools/StudioServer"));
        session.Stop();
    }
}

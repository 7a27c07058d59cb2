/*
 * Plays the game on a headless host through scripted input, then checks the screen, the gold and
 * the wins. Each test opens a host on its own preferences file, creates the flow and steps a few
 * frames before Play taps through to the level. Gold persists through that file, which is how a
 * second host can stand for a restart.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using TavoGame;

namespace TavoGame.Tests;

/// <summary>The whole game, headless, driven by scripted touches as a player's fingers.</summary>
public sealed class GameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the fresh GUID gives each test its own folder and
    /// no gold leaks between them.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), $"TavoGame-{Guid.NewGuid():N}", "prefs.json");

    public void Dispose()
    {
        var folder = Path.GetDirectoryName(_prefs)!;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_drag_towards_the_goal_wins_the_level_and_pays_the_gold()
    {
        using var host = new HeadlessHost(new EngineOptions { PreferencesPath = _prefs });
        var flow = GameFlow.Create();
        host.Step(5);
        Assert.Equal(GameScreen.Hall, flow.Screen);

        Play(host, flow);
        var level = flow.Level!;
        var start = level.Player!.Transform.Position;

        // Press low on the screen and push straight up: the stick points forward, at the goal.
        host.Input.Drag(host.Frames + 1, 0, new Vector2(270, 250), new Vector2(270, 400), moveFrames: 10, holdFrames: 400);
        // The wait ends early on the win; the 400 frames only bound a failing run, and the
        // assertion below demands fewer than 200.
        var ran = host.RunUntil(() => flow.Screen == GameScreen.Win, 400);

        Assert.Equal(GameScreen.Win, flow.Screen);
        Assert.True(ran < 200, $"the win took {ran} frames");
        Assert.Equal(GameFlow.GoldPerWin, flow.Gold.Value);
        Assert.Equal(1, flow.Wins);
        Assert.True(start.Z < -2f, "the player starts away from the goal");
    }

    [Fact]
    public void The_gold_survives_a_restart_and_no_win_pays_it_twice()
    {
        // The block disposes the first host before the second opens the same preferences file, as
        // a real restart would.
        using (var first = new HeadlessHost(new EngineOptions { PreferencesPath = _prefs }))
        {
            var flow = GameFlow.Create();
            first.Step(3);
            Play(first, flow);
            flow.Win();
            flow.Win(); // the win screen is up: a second call pays nothing
            first.Step(3);
            Assert.Equal(GameFlow.GoldPerWin, flow.Gold.Value);
        }

        using var second = new HeadlessHost(new EngineOptions { PreferencesPath = _prefs });
        var again = GameFlow.Create();
        second.Step(3);
        Assert.Equal(GameFlow.GoldPerWin, again.Gold.Value);
        Play(second, again);
        again.Win();
        // The stored gold plus one new win makes two payments; a balance reset at startup would
        // give only one.
        Assert.Equal(2 * GameFlow.GoldPerWin, again.Gold.Value);
    }

    private static void Play(HeadlessHost host, GameFlow flow)
    {
        // The tap is scheduled for the coming frame, so the host must run before the screen can
        // change.
        host.Input.Tap(host.Frames + 1, HallScreen.PlayPoint);
        host.RunUntil(() => flow.Screen == GameScreen.Level, 10);
        Assert.Equal(GameScreen.Level, flow.Screen);
        host.Step(2);
    }
}

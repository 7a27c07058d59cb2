using System.Globalization;
using Tavo.Engine;
using Tavo.Engine.Audio;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Physics;
using Tavo.Game.Tests.Support;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Levels;

/// <summary>
/// The bot plays the shipped levels in one session while every frame of play is weighed, less what the bot
/// itself allocates: a steady frame of a started level (nothing begins or ends: no status, player or robot
/// state, touch, contact, trigger overlap or sound) allocates nothing, and the winning frame only switches on
/// what the level made ready when it started.
/// </summary>
[Collection("Game")]
public sealed class LevelAllocationTests : IDisposable
{
    private const long WinFrameBudget = 4 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-alloc-").FullName;

    [Fact]
    public void Steady_frames_of_every_level_allocate_nothing_and_the_win_frame_stays_small()
    {
        // The first session only warms the runtime: its first calls of a path may allocate once (type
        // loading, lazy caches), which no later frame repeats. The second, identical session is weighed.
        Play("warm-up.json", out _, out _, out _);
        Play("prefs.json", out var faults, out var levels, out var wins);

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
        // A lost level is played again: fourteen finished levels reach all ten.
        Assert.True(levels.Count == 10, $"steady frames seen on {levels.Count} levels");
        Assert.True(wins > 0, "no level was won");
    }

    private void Play(string prefsName, out List<string> faults, out HashSet<int> levels, out int wins)
    {
        GameTestBase.ResetGameStatics();
        var prefs = Path.Combine(_dir, prefsName);
        var options = TavoOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "14", "--seed", "5", "--prefs", prefs }, out var error);
        Assert.True(options is not null, error);
        using var host = new HeadlessHost(new EngineOptions { Seed = options!.Seed, PreferencesPath = prefs });
        var session = new GameSession(host.Runtime, options);
        faults = new List<string>();
        levels = new HashSet<int>();
        wins = 0;
        var robots = Array.Empty<RobotCtrl>();
        var robotStates = new RobotState[64];
        try
        {
            session.Start();
            var bot = new WeighedInput(host.Runtime.InputSource!);
            host.Runtime.InputSource = bot;
            var physics = PhysicsSystem.Current!;
            var audio = (NullAudioBackend)AudioSystem.Current!.Backend;
            while (!host.Runtime.QuitRequested && host.Frames < 60 * 60 * 30)
            {
                var main = GameMain.Ins!;
                var status = main.GameStatus;
                if (status != GameStatus.Play)
                {
                    host.Step();
                    robots = Array.Empty<RobotCtrl>();
                    continue;
                }

                if (robots.Length == 0)
                {
                    robots = SceneObject.FindObjectsOfType<RobotCtrl>();
                    Assert.True(robots.Length <= robotStates.Length);
                }

                var player = GameplayContext.GetPlayer();
                var playerState = player?.m_State;
                for (var i = 0; i < robots.Length; i++)
                {
                    robotStates[i] = robots[i].state;
                }

                var started = player is { isStart: true };
                var pairs = physics.PairChanges;
                var sounds = audio.StartedCount;
                bot.Allocated = 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before - bot.Allocated;

                var level = main.taskCfg!.CurrentTaskIndex + 1;
                if (main.GameStatus == GameStatus.OverLoading && main.isWin)
                {
                    wins++;
                    if (allocated >= WinFrameBudget)
                    {
                        faults.Add(string.Create(CultureInfo.InvariantCulture, $"level {level}: the win frame allocated {allocated} B"));
                    }

                    continue;
                }

                if (!started || main.GameStatus != GameStatus.Play || player?.m_State != playerState || TouchBeganOrEnded() ||
                    RobotChanged(robots, robotStates) || physics.PairChanges != pairs || audio.StartedCount != sounds)
                {
                    continue;
                }

                levels.Add(level);
                if (allocated != 0)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"level {level}, frame {host.Frames}: a steady frame allocated {allocated} B"));
                }
            }
        }
        finally
        {
            session.Stop();
            GameTestBase.ResetGameStatics();
        }

    }

    private static bool TouchBeganOrEnded()
    {
        for (var i = 0; i < GameInput.TouchCount; i++)
        {
            if (GameInput.GetTouch(i).Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
            {
                return true;
            }
        }

        return false;
    }

    private static bool RobotChanged(RobotCtrl[] robots, RobotState[] before)
    {
        for (var i = 0; i < robots.Length; i++)
        {
            if (robots[i].state != before[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Passes the bot's input on and notes what it allocated, which is the player's, not the game's.</summary>
    private sealed class WeighedInput(IInputSource inner) : IInputSource
    {
        public long Allocated { get; set; }

        public void Poll(int frame, InputState input)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.Poll(frame, input);
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

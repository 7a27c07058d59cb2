using System.Globalization;
using Tavo.Autoplay;
using Tavo.Editor.Levels;
using Tavo.Engine.Assets;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Difficulty;

/// <summary>
/// One run of the difficulty table, in this process: a fresh headless engine with its own preferences
/// file set to the level, the player taps START as the bot does, and the level is played until it ends
/// or <see cref="TimeLimitSeconds"/> of play have passed. "still" taps START and then never touches again.
/// </summary>
public static class DifficultyRun
{
    /// <summary>The players of the table, in column order.</summary>
    public static readonly string[] Players = { "novice", "casual", "expert", "still" };

    /// <summary>Seconds of play after which a run that has not ended counts as not won.</summary>
    public const double TimeLimitSeconds = 120.0;

    private const int FramesPerSecond = 60;

    /// <summary>Frames the hall may take before START is tapped and play begins.</summary>
    private const int StartFrames = 600;

    public static bool IsPlayer(string? name) => name is not null && Array.IndexOf(Players, name) >= 0;

    /// <summary>
    /// Plays level <paramref name="level"/> (1-based) with <paramref name="player"/> and <paramref name="seed"/>;
    /// with <paramref name="levelText"/>, that template is played in place of the level's file, and with
    /// <paramref name="contentRoot"/> the list and levels are read from that folder. A level that is not in
    /// the list, or text that does not load, throws <see cref="ArgumentException"/> with why.
    /// </summary>
    public static RunResult Play(int level, string player, int seed, string? levelText = null, string? contentRoot = null)
    {
        if (!IsPlayer(player))
        {
            throw new ArgumentException($"unknown player '{player}'", nameof(player));
        }

        var dir = Directory.CreateTempSubdirectory("tavo-difficulty-").FullName;
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, string.Create(CultureInfo.InvariantCulture, $"{{ \"{TaskCfg.CurrentTaskIndexKey}\": {level - 1} }}\n"));
            var still = player == "still";
            var options = new TavoOptions
            {
                Headless = true,
                Autoplay = true,
                // The one who never moves is the expert until START is tapped.
                Skill = HumanSkillTable.TryParseSkill(player, out var skill) ? skill : AutoplaySkill.Expert,
                Levels = 1,
                Seed = seed,
                PrefsPath = prefs,
                ContentRoot = contentRoot,
            };
            using var host = new HeadlessHost(options.ToEngineOptions());
            using var edited = levelText is null ? null : StandIn(level, levelText);
            var session = new GameSession(host.Runtime, options);
            try
            {
                session.Start();
                return PlayLevel(host, session, level, player, seed, still);
            }
            finally
            {
                session.Stop();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static LevelPlaytest StandIn(int level, string levelText)
    {
        var loader = AssetLoader.Instance;
        var path = LevelPlaytest.TaskPathOf(loader, level, out var error) ?? throw new ArgumentException(error);
        return LevelPlaytest.Begin(loader, path, levelText, out error) ?? throw new ArgumentException(error);
    }

    private static RunResult PlayLevel(HeadlessHost host, GameSession session, int level, string player, int seed, bool still)
    {
        var bot = session.Bot!;
        var hall = host.Frames;
        while (!(GameMain.Ins is { IsAlive: true } m && m.GameStatus == GameStatus.Play && !bot.Holding))
        {
            if (host.Frames - hall > StartFrames || host.Runtime.QuitRequested)
            {
                return new RunResult(level, player, seed, false, false, 0, 0);
            }

            host.Step();
        }

        var main = GameMain.Ins;
        if (still)
        {
            // No touch at all from here on.
            host.Runtime.InputSource = new ScriptedInput();
        }

        var fell = false;
        Action<int> lose = how => fell |= how == 1;
        EventDispatchSync.EventDispatch.RegisterReceiver(EventConst.GameOver_Lose, lose);
        var start = host.Frames;
        var limit = (int)(TimeLimitSeconds * FramesPerSecond);
        while (main.GameStatus == GameStatus.Play && host.Frames - start < limit)
        {
            host.Step();
        }

        EventDispatchSync.EventDispatch.UnRegisterReceiver(EventConst.GameOver_Lose, lose);
        var frames = host.Frames - start;
        var ended = main.GameStatus != GameStatus.Play;
        var won = ended && main.isWin;
        return new RunResult(level, player, seed, won, ended, frames / (double)FramesPerSecond, frames, ended && !won && fell);
    }
}

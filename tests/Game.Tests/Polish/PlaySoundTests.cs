/*
 * Plays short scenes with a player and a robot and compares the clips that were asked for, in
 * order, with the expected ones. The constructor routes GameplayContext.PlaySound into an AudioMgr
 * over the content folder, whose output ends in the NullAudioBackend's Played list. Nothing clears
 * that list within a test, so the expected counts are running totals since the test began.
 */
using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Gameplay;

namespace Tavo.Game.Tests.Polish;

/// <summary>
/// The moments of play that sound: the level's figure and robots ask the audio manager (over the shipped
/// clips) and the silent backend records what a speaker would have played.
/// </summary>
public sealed class PlaySoundTests : GameplayTestBase
{
    private readonly AudioMgr _audio;

    public PlaySoundTests()
    {
        _audio = AudioMgr.Create(AssetLoader.Instance);
        // Set in the constructor body because AssetLoader.Instance has to exist first, which is
        // the base constructor's work.
        GameplayContext.PlaySound = path => _audio.Play(path, false, AudioMgr.PlayType.OnShot, AudioMgr.AudioType.effect);
    }

    protected override EngineOptions CreateOptions() =>
        new() { Seed = 1, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };

    /// <summary>
    /// Copies the record at each access, so an assertion sees a snapshot. The cast throws if the
    /// engine runs on another backend.
    /// </summary>
    private static List<string> Played => ((NullAudioBackend)AudioSystem.Require().Backend).Played.ToList();

    private static int Count(string clip) => Played.Count(p => p == clip);

    [Fact]
    public void Standing_rattles_once_and_ticks_every_inflation_step_while_steering_stays_quiet()
    {
        Floor();
        var p = Player(Vector3.Zero);
        Tick(10);
        StartLevel();
        p.SwitchPlayerState(PlayerState.Move, 0);
        for (var i = 0; i < 30; i++)
        {
            p.Move(new Vector3(1f, 0f, 0f));
            Tick(1);
        }

        Assert.Empty(Played);

        p.SwitchPlayerState(PlayerState.Stand, 0);
        // Both sounds come from the state switch itself, as no tick has run since; the first
        // inflation step does not wait.
        Assert.Equal(new[] { SoundPathConst.ShakeRattle, SoundPathConst.InflateTick }, Played);
        // The step on entering Stand plus the two within 1.01 seconds make three ticks, while the
        // rattle stays at one.
        Seconds(1.01f);   // two more steps
        Assert.Equal(1, Count(SoundPathConst.ShakeRattle));
        Assert.Equal(3, Count(SoundPathConst.InflateTick));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_winning_step_pops_the_balloon_and_sprays_instead_of_ticking()
    {
        Floor();
        var p = Player(Vector3.Zero);
        Tick(10);
        StartLevel();
        // At 9.9 the single inflation step taken on entering Stand is enough to win, so the pop
        // and spray stand where the tick would be.
        p.balloonSize = 9.9f;
        p.SwitchPlayerState(PlayerState.Move, 0);
        p.SwitchPlayerState(PlayerState.Stand, 0);

        Assert.Equal(PlayerState.Win, p.m_State);
        Assert.Equal(new[] { SoundPathConst.ShakeRattle, SoundPathConst.BalloonPop, SoundPathConst.ColaSpray }, Played);
    }

    [Fact]
    public void A_robot_sounds_the_alert_as_it_starts_chasing_and_springs_on_its_leap()
    {
        Floor();
        var player = Player(new Vector3(1.6f, 0f, 0f));
        var robot = Robot(Vector3.Zero, boss: true);
        Tick(5);
        Assert.Empty(Played);

        StartLevel();
        Assert.Equal(RobotState.Catch, robot.r_State);
        Assert.Equal(new[] { SoundPathConst.RobotAlert }, Played);

        Steps(1);   // in its leap volume: the leap begins, and after the wind-up it springs
        Assert.Equal(RobotState.Jump, robot.r_State);
        Assert.Equal(0, Count(SoundPathConst.Leap));
        // The player is moved far off during the wind-up: a leap once begun still springs, and the
        // robot does not sound a second alert within these steps.
        player.Transform.Position = new Vector3(-25f, 0f, 25f);
        Steps(30);
        Assert.True(robot.jumped);
        Assert.Equal(1, Count(SoundPathConst.Leap));
        Assert.Equal(1, Count(SoundPathConst.RobotAlert));
    }
}

/*
 * Runs the game headless with the bot as its input and checks what the bot does from the hall,
 * through the guide and play, to the over screen and back. Boot starts the game with a bot,
 * Populate puts ground, a figure and robots into the level, and PlayUntilGuideGone ticks on until
 * the bot may steer. The tests then tick frames and read the bot's Holding flag, the stick, the
 * balloon or the status. Waits are mostly built from the bot's own constants plus a margin, so
 * they follow when those change.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Autoplay;
using Tavo.Engine;
using Tavo.Game.Tests.Core;
using static SBGameStatus;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>
/// The bot on the headless game: everything it does arrives as finger-0 touches through the engine's
/// input, so the status only moves when its taps hit the real buttons.
/// </summary>
public sealed class BotFlowTests : CoreTestBase
{
    private readonly List<GameStatus> _announced = new();

    /// <summary>
    /// The receiver is registered before the game starts; later, the first Hall status would be
    /// missing from the list.
    /// </summary>
    private (GameMain Main, AutoplayBot Bot) Boot(int? levels = null)
    {
        EventDispatch.RegisterReceiver<GameStatus>(EventConst.UpGameStatus, _announced.Add);
        var bot = AutoplayBot.Install(Runtime, levels);
        return (StartGame(), bot);
    }

    /// <summary>
    /// Gives null while the play screen is closed, in spite of the "!", and the caller then fails
    /// on its next member access.
    /// </summary>
    private static UIPlay Play(GameMain main) => (UIPlay)main.UIMgr.GetUIByPath(GameMain.UIPlayPath)!;

    /// <summary>Real ground, the figure and robots inside the level the hall built.</summary>
    private static PlayerCtrl Populate(GameMain main, params Vector3[] robots)
    {
        var root = main.GameLogic!.TaskMgr!.Transform;
        GameplayRigs.Ground(Vector3.Zero, new Vector2(30f, 30f), 0f, root);
        var player = GameplayRigs.Player(Vector3.Zero, root);
        // A level template carries its figure from the start; this one came after the root found none.
        main.GameLogic.TaskMgr.player = player;
        foreach (var r in robots)
        {
            GameplayRigs.Robot(r, false, 1.6f, root);
        }

        return player;
    }

    /// <summary>
    /// Three frames past the look the start button has been tapped and the guide is up. The guide's
    /// seconds become frames at 60 a second, with two more as a margin.
    /// </summary>
    private void PlayUntilGuideGone(GameMain main, AutoplayBot bot)
    {
        Tick(AutoplayBot.LookFrames + 3);
        Assert.Equal(GameStatus.Play, main.GameStatus);
        Assert.NotNull(Play(main).Guide);
        Tick((int)(UIPlay.GuideSeconds * 60f) + 2);
        Assert.Null(Play(main).Guide);
    }

    [Fact]
    public void The_bot_taps_start_after_a_look_and_keeps_off_the_screen_during_the_guide()
    {
        var (main, bot) = Boot();
        // Stops two frames short of the look, where the hall must still be open; the next five
        // frames carry the tap.
        Tick(AutoplayBot.LookFrames - 2);
        Assert.Equal(GameStatus.Hall, main.GameStatus);

        Tick(5);

        Assert.Equal(new[] { GameStatus.Hall, GameStatus.Loading, GameStatus.Play }, _announced);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIHallPath));
        // Checked frame by frame, so that a touch lasting a single frame is caught too.
        for (var i = 0; i < 150; i++)
        {
            Tick();
            Assert.False(bot.Holding);
        }
    }

    [Fact]
    public void A_near_robot_makes_the_bot_drag_the_joystick_away_from_it_and_a_clear_field_lets_it_stand()
    {
        var (main, bot) = Boot();
        var player = Populate(main, new Vector3(0f, 0f, 3f));
        PlayUntilGuideGone(main, bot);
        var stick = Play(main).joyStick!;
        var moves = new List<Vector2>();
        // Subscribed once the guide is gone, so the list holds only moves made while fleeing.
        stick.onMove += moves.Add;

        Tick(8);

        Assert.True(bot.Holding);
        Assert.Equal(JoyStick.JoyStickState.OnStay, stick.State);
        Assert.NotEmpty(moves);
        var last = moves[^1];
        // The robot stands at +z, so the way out is down the stick's Y axis. At full length, a Y
        // below -0.7 is a course within about 45 degrees of straight away.
        Assert.True(last.Y < -0.7f, $"the stick points along {last}, not away from the robot behind +z");

        // The robot goes: the finger lifts, and the figure stands to inflate.
        foreach (var r in main.GameLogic!.TaskMgr!.SceneObject.GetComponentsInChildren<RobotCtrl>())
        {
            EngineObject.Destroy(r.SceneObject);
        }

        Tick(3);
        Assert.False(bot.Holding);
        Assert.NotEqual(JoyStick.JoyStickState.OnStay, stick.State);
        Assert.True(player.IsAlive);
    }

    [Fact]
    public void A_figure_that_stands_without_inflating_is_given_a_short_step_and_then_inflates_standing()
    {
        var (main, bot) = Boot();
        var player = Populate(main);
        PlayUntilGuideGone(main, bot);

        // A figure that has not moved yet does not shake: the bot steps once, then stands.
        var pressed = Host.RunUntil(() => bot.Holding, AutoplayBot.StandStallFrames + 10);
        Assert.True(bot.Holding, $"no step after {pressed} frames");
        // RunUntil also returns when its limit runs out, so the flag is asserted again afterwards.
        Host.RunUntil(() => !bot.Holding, AutoplayBot.NudgeFrames + 5);
        Assert.False(bot.Holding);
        // Measured after the step's finger has lifted, so the growth that follows comes from
        // standing.
        var grown = player.balloonSize;

        Tick(120);

        Assert.False(bot.Holding);
        Assert.True(player.balloonSize > grown + 0.5f, $"the balloon went from {grown} to {player.balloonSize} while standing");
    }

    [Fact]
    public void The_bots_frame_allocates_nothing_while_it_flees_or_stands()
    {
        var (main, bot) = Boot();
        // Two robots at 2.5 units, ahead and to the left, and a third about 8.5 away keep the bot
        // busy with the stick.
        Populate(main, new Vector3(0f, 0f, 2.5f), new Vector3(-2.5f, 0f, 0f), new Vector3(6f, 0f, 6f));
        PlayUntilGuideGone(main, bot);
        var measured = new MeasuringSource(bot);
        // Wraps the same bot, which keeps its state; only the source that the runtime polls
        // changes.
        Runtime.InputSource = measured;
        // Frames to settle before the counter is set to zero, so that one-off allocations do not
        // count against the steady state.
        Tick(30);
        Assert.True(bot.Holding);

        measured.Bytes = 0;
        Tick(120);
        Assert.True(bot.Holding);
        Assert.Equal(0, measured.Bytes);

        foreach (var r in main.GameLogic!.TaskMgr!.SceneObject.GetComponentsInChildren<RobotCtrl>())
        {
            EngineObject.Destroy(r.SceneObject);
        }

        Tick(30);
        measured.Bytes = 0;
        Tick(120);
        Assert.False(bot.Holding);
        Assert.Equal(0, measured.Bytes);
    }

    [Fact]
    public void A_novices_frame_allocates_nothing_while_it_flees_or_stands()
    {
        EventDispatch.RegisterReceiver<GameStatus>(EventConst.UpGameStatus, _announced.Add);
        // This test level's camera is not aimed at its figure: the novice is told about every robot.
        var limits = HumanSkillTable.Shipped.For(AutoplaySkill.Novice)! with { LiftsPerMinute = 30f, OnScreenOnly = false };
        // Built by hand instead of through Install, so that it can carry the altered limits and a
        // fixed seed.
        var bot = new AutoplayBot(limits: limits, seed: 4);
        Runtime.InputSource = bot;
        var main = StartGame();
        Populate(main, new Vector3(0f, 0f, 2.5f), new Vector3(-2.5f, 0f, 0f), new Vector3(6f, 0f, 6f));
        foreach (var r in main.GameLogic!.TaskMgr!.SceneObject.GetComponentsInChildren<RobotCtrl>())
        {
            // Robots that chase on the spot: the slow novice is not caught while it is measured.
            r.GetComponent<Tavo.Engine.Physics.Rigidbody>()!.Constraints = Tavo.Engine.Physics.RigidbodyConstraints.FreezePosition | Tavo.Engine.Physics.RigidbodyConstraints.FreezeRotation;
        }

        PlayUntilGuideGone(main, bot);
        // The figure's bottle colliders switch with standing and moving; the physics catches up with them on
        // the next query, which is not the bot's cost: the measure brings it up to date first.
        var measured = new MeasuringSource(bot, syncPhysics: true);
        Runtime.InputSource = measured;
        Tick(40);

        measured.Bytes = 0;
        // The novice lets go of the stick now and then, so no single frame can be required to hold
        // it. More than 30 held frames of 240, an eighth, show that fleeing was measured.
        var held = 0;
        for (var i = 0; i < 240; i++)
        {
            Tick();
            held += bot.Holding ? 1 : 0;
        }

        Assert.True(held > 30, $"held the stick {held} frames of 240");
        Assert.Equal(0, measured.Bytes);

        foreach (var r in main.GameLogic!.TaskMgr!.SceneObject.GetComponentsInChildren<RobotCtrl>())
        {
            EngineObject.Destroy(r.SceneObject);
        }

        // Longer than the expert's 30 frames: the novice's reaction of 0.4 s alone takes 24 of
        // them.
        Tick(60);
        measured.Bytes = 0;
        Tick(120);
        Assert.False(bot.Holding);
        Assert.Equal(0, measured.Bytes);
    }

    /// <summary>
    /// The camera is left as created and looks along +z: a point 5 ahead is seen, one 5 behind is
    /// not, and 30 to the side or above falls outside the view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(1f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(30f, 0f, 5f, false)]
    [InlineData(0f, 30f, 5f, false)]
    public void A_person_notices_a_robot_in_the_cameras_view_and_half_a_robot_at_its_edge(float x, float y, float z, bool seen)
    {
        var camera = new SceneObject("Eye").AddComponent<Tavo.Engine.Cameras.Camera>();
        Tick(1);
        // The viewport runs from 0 to 1, so 1.03 is just past the right edge and still counts as
        // seen, while 1.2 is too far out.
        var edge = camera.ViewportToWorldPoint(new System.Numerics.Vector3(1.03f, 0.5f, 5f));
        var beyond = camera.ViewportToWorldPoint(new System.Numerics.Vector3(1.2f, 0.5f, 5f));

        Assert.Equal(seen, AutoplayBot.OnScreen(camera, new System.Numerics.Vector3(x, y, z)));
        Assert.True(AutoplayBot.OnScreen(camera, edge));
        Assert.False(AutoplayBot.OnScreen(camera, beyond));
        // Without a camera nothing is ruled out, not even the point that was just refused.
        Assert.True(AutoplayBot.OnScreen(null, beyond));
    }

    /// <summary>
    /// Sits between the runtime and the bot, passes each Poll on and adds up what it allocates. A
    /// test sets Bytes to zero to open a measured stretch and reads it at the end.
    /// </summary>
    private sealed class MeasuringSource(AutoplayBot bot, bool syncPhysics = false) : Tavo.Engine.Input.IInputSource
    {
        public long Bytes { get; set; }

        public void Poll(int frame, Tavo.Engine.Input.InputState input)
        {
            if (syncPhysics)
            {
                // Cast before the first reading, so whatever the query allocates stays out of the
                // sum; the hit itself is not used.
                Tavo.Engine.Physics.Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 1f);
            }

            // Counts the calling thread only, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Poll(frame, input);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// A win brings 500 gold and moves on to index 1; a loss leaves both at 0.
    /// </summary>
    [Theory]
    [InlineData(true, "YOU WIN!", 500, 1)]
    [InlineData(false, "YOU LOSE", 0, 0)]
    public void After_a_level_the_bot_taps_the_over_screens_button_and_stops_at_the_hall_once_its_levels_are_done(
        bool win, string title, int gold, int index)
    {
        var (main, bot) = Boot(levels: 1);
        PlayUntilGuideGone(main, bot);
        // The result is set before the switch, which stands in for playing the level to its end.
        // The level then counts as finished at once, while Done and the quit request wait until
        // the bot is back in the hall.
        main.isWin = win;
        main.SwitchToGameStatus(GameStatus.OverLoading, false);
        Tick(2);
        Assert.Equal(1, bot.FinishedLevels);
        Assert.False(bot.Done);
        Assert.False(Runtime.QuitRequested);

        // Two seconds to the over screen, then the bot looks at it before it taps.
        Tick(120 + AutoplayBot.OverLookFrames - 5);
        var over = main.UIMgr.GetUIByPath(GameMain.UIOverPath)!;
        Assert.Equal(title, over.Transform.Find("Mid/Title")!.SceneObject.GetComponent<Tavo.Engine.UI.Text>()!.Content);
        Assert.Equal(GameStatus.OverLoading, main.GameStatus);

        Tick(10);

        Assert.Equal(GameStatus.Hall, main.GameStatus);
        // Over and Hall both arrive within the last ten frames; the earlier announcements of the
        // start are skipped.
        Assert.Equal(new[] { GameStatus.Over, GameStatus.Hall }, _announced.Skip(_announced.Count - 2));
        Assert.Equal(gold, main.userCfg!.Gold);
        Assert.Equal(index, main.taskCfg!.CurrentTaskIndex);
        Assert.True(bot.Done);
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void A_bot_that_sees_nothing_change_reports_it_is_stuck()
    {
        // Two seconds are 120 frames: nothing is reported after 100, and the stall is there by
        // 130. No game is started, so the reported text names the status None.
        var bot = new AutoplayBot(stallSeconds: 2f);
        Runtime.InputSource = bot;

        Tick(100);
        Assert.Null(bot.Stalled);
        Tick(30);

        Assert.True(Runtime.QuitRequested);
        Assert.Contains("nothing changed", bot.Stalled);
        Assert.Contains("None", bot.Stalled);
    }
}

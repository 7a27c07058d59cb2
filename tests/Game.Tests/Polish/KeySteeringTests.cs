/*
 * Steers a running level by drag, key and pad stick and checks the player's state, speed and
 * position. The two tests that play a level begin with PlayFirstLevel, which stores a task index,
 * loads the scene and ticks until the level has started. Touch and key events are stamped with
 * frames counted from Host.Frames, and Tick then plays them out, so the tick counts decide which
 * events have happened at an assertion. The dead-zone test needs no level and asks
 * UIPlay.SteerDirection about an InputState of its own.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Physics;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Polish;

/// <summary>Keys and the pad's stick steer the shipped game through the joystick's own handlers, exactly as a drag does.</summary>
public sealed class KeySteeringTests : GameTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so the path is already set if that
    /// constructor calls CreateOptions.
    /// </summary>
    private readonly string _prefs = Path.Combine(Directory.CreateTempSubdirectory("tavo-keys-").FullName, "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 7, PreferencesPath = _prefs };

    private PlayerCtrl PlayFirstLevel()
    {
        File.WriteAllText(_prefs, """{ "Tavo_CurrentTaskIndex_": 0 }""");
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        var main = GameMain.Ins;
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        // The loading has to finish within these ticks; the isStart assertion below stops the test
        // here if it does not.
        Tick(185);
        // Only the steering is under test: the robots keep to themselves.
        GameplayContext.userCfg.Robot_Catch_Distance = 0f;
        var player = main.GameLogic!.TaskMgr!.player!;
        Assert.True(player.isStart);
        return player;
    }

    public static TheoryData<string> Steerers => new() { "drag", "D", "Right", "stick" };

    [Theory]
    [MemberData(nameof(Steerers))]
    public void Steering_right_moves_at_the_set_speed_inflates_and_letting_go_stands_and_shakes(string how)
    {
        var player = PlayFirstLevel();
        Assert.Equal(PlayerState.Stand, player.m_State);
        var size = player.balloonSize;
        var x0 = player.Transform.Position.X;
        var f = Host.Frames;
        var from = new Vector2(270f, 300f);
        switch (how)
        {
            case "drag":
                Host.Input.Down(f, 0, from);
                // The offset alternates between 81 and 80, so consecutive moves differ and the
                // finger never reports the same point twice running.
                for (var i = 3; i < 30; i++)
                {
                    Host.Input.Move(f + i, 0, from + new Vector2(80f + (i % 2), 0f));
                }

                Host.Input.Up(f + 30, 0, from + new Vector2(80f, 0f));
                break;
            case "stick":
                // The stick takes a value without a frame stamp, and it holds until set again,
                // which is why the release is written out further down.
                Runtime.Input.SetLeftStick(new Vector2(1f, 0f));
                break;
            default:
                var key = Enum.Parse<KeyCode>(how);
                Host.Input.KeyDown(f, key);
                Host.Input.KeyUp(f + 30, key);
                break;
        }

        // After 25 ticks the release stamped f + 30 is still ahead, so the steering is held; the
        // later 10 ticks bring the total to 35 and pass it.
        Tick(25);
        Assert.Equal(PlayerState.Move, player.m_State);
        var v = player.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(GameplayContext.userCfg.Player_Move_Speed, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.True(player.balloonSize > size, "each steering frame inflates");

        if (how == "stick")
        {
            // A resting pad drifts a little: that is no steering.
            Runtime.Input.SetLeftStick(new Vector2(0.1f, -0.1f));
        }

        Tick(10);
        Assert.Equal(PlayerState.Stand, player.m_State);
        Assert.NotNull(player.shake);
        Assert.True(player.Transform.Position.X > x0 + 1f, $"moved from {x0} to {player.Transform.Position.X}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_finger_on_the_stick_wins_over_held_keys_and_the_keys_steer_again_after_it_lifts()
    {
        var player = PlayFirstLevel();
        var f = Host.Frames;
        var from = new Vector2(270f, 300f);
        // W gets no KeyUp in this test, so it is still held when the finger lifts at f + 30.
        Host.Input.KeyDown(f, KeyCode.W);
        Host.Input.Down(f + 5, 0, from);
        for (var i = 8; i < 30; i++)
        {
            Host.Input.Move(f + i, 0, from + new Vector2(-80f - (i % 2), 0f));
        }

        Host.Input.Up(f + 30, 0, from + new Vector2(-80f, 0f));
        Tick(25);
        var v = player.GetComponent<Rigidbody>()!.Velocity;
        // A Z speed near zero shows that the finger replaces the held key's direction instead of
        // adding to it.
        Assert.True(v.X < -1f && MathF.Abs(v.Z) < 0.01f, $"the finger steers left: {v}");

        Tick(10);   // the finger is up, W is still held
        Assert.Equal(PlayerState.Move, player.m_State);
        v = player.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Z > 1f && MathF.Abs(v.X) < 0.01f, $"the keys steer up the screen again: {v}");
    }

    /// <summary>
    /// The push (0.15, 0.1) is about 0.18 long and gives nothing. An output of 0.5 for 0.6 fits a
    /// rescale from a 0.2 dead zone: (0.6 - 0.2) / 0.8. The corner (1, 1) is about 1.41 long and
    /// comes back at length 1, hence 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void The_pad_stick_has_a_dead_zone_and_never_steers_faster_than_a_full_push(float x, float y, float ex, float ey)
    {
        var input = new InputState();
        input.SetLeftStick(new Vector2(x, y));
        var d = UIPlay.SteerDirection(input);
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ey, d.Y, 3);

        // Keys win over the stick.
        input.SetKey(KeyCode.A, true);
        // The stick keeps its pushed value here, so an exact (-1, 0) means it adds nothing while a
        // key is down.
        Assert.Equal(new Vector2(-1f, 0f), UIPlay.SteerDirection(input));
    }
}

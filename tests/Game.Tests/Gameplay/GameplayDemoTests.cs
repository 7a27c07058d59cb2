/*
 * Plays the gameplay demo from start to loss with simulated keys and touches. The steps build on
 * each other: the same player walks, stands to inflate, is steered by a finger and then walks off
 * the edge, so changing one frame count shifts the position and size seen by later checks. The
 * Director supplies the current player and the number of lost rounds.
 */
using System.Numerics;
using Tavo.Demos;
using Tavo.Engine;
using Tavo.Engine.Input;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Gameplay;

public sealed class GameplayDemoTests : GameTestBase
{
    [Fact]
    public void The_gameplay_demo_steers_by_keys_inflates_standing_and_starts_a_new_round_after_a_loss()
    {
        new GameplayDemo().Start(new Tavo.GameSession(Runtime, new Tavo.TavoOptions()));
        Tick(70);   // the round starts after a second
        var director = SceneObject.FindObjectOfType<GameplayDemo.Director>()!;
        // Kept for the whole test, so that the end can show a new round brings another player
        // object.
        var player = director.Player!;
        Assert.True(player.isStart);

        var z = player.Transform.Position.Z;
        Host.Input.KeyDown(Host.Frames, KeyCode.W);
        Tick(30);
        // Thirty frames are half a second, so passing 1.5 units takes an average of more than 3
        // units a second.
        Assert.True(player.Transform.Position.Z > z + 1.5f, "walked forward");
        Host.Input.KeyUp(Host.Frames, KeyCode.W);
        // With the key released the player stands, and these frames give the balloon time to grow.
        Tick(40);
        Assert.Equal(PlayerState.Stand, player.m_State);
        Assert.True(player.balloonSize > 1.3f, $"inflated to {player.balloonSize}");

        // A finger resting where it pressed holds the stick without steering; dragging right steers right.
        var x = player.Transform.Position.X;
        Host.Input.Down(Host.Frames, 0, new Vector2(270f, 300f));
        Tick(20);
        Assert.Equal(PlayerState.Move, player.m_State);
        // The touch alone switches the state to Move, but the position must stay the same to one
        // decimal.
        Assert.Equal(x, player.Transform.Position.X, 1);
        Host.Input.Move(Host.Frames, 0, new Vector2(400f, 300f));
        Tick(20);
        Assert.True(player.Transform.Position.X > x + 1f, "dragged right");
        Host.Input.Up(Host.Frames, 0, new Vector2(400f, 300f));
        Tick(2);
        Assert.Equal(PlayerState.Stand, player.m_State);

        // Walk off the left edge into the fall zone.
        Host.Input.KeyDown(Host.Frames, KeyCode.A);
        // Stops as soon as the loss is counted. The limit of 600 frames keeps a player who never
        // falls from hanging the test.
        Host.RunUntil(() => director.Lost > 0, 600);
        Host.Input.KeyUp(Host.Frames, KeyCode.A);
        Assert.Equal(1, director.Lost);
        // The next round starts some time after the loss; these 130 frames, over two seconds,
        // cover the wait.
        Tick(130);
        Assert.NotSame(player, director.Player);
        Assert.False(player.IsAlive);
        Assert.Empty(Errors);
    }
}

/*
 * Loads the Start scene, lets the game run and checks that its CameraFollow tracks the player held
 * by the current level's TaskMgr, both before and after the level is exited and entered again.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Cameras;

/// <summary>The shipped start scene's camera over the shipped levels.</summary>
public sealed class ShippedCameraTests : GameTestBase
{
    [Fact]
    public void The_start_scene_camera_follows_the_current_levels_player_and_the_next_one_after_a_rebuild()
    {
        Assert.True(SceneLoader.Load("Start"), string.Join("\n", Errors));
        // 180 frames give the level time to start and the camera time to come within 0.05 of its
        // goal.
        Tick(180);

        var follow = Camera.Main!.SceneObject.GetComponent<CameraFollow>();
        Assert.NotNull(follow);
        var first = GameMain.Ins.GameLogic?.TaskMgr?.player;
        Assert.NotNull(first);
        Assert.Same(first, follow.player);
        var goal = first.Transform.Position + new Vector3(0f, follow.high, -follow.distance);
        Assert.True(Vector3.Distance(goal, follow.Transform.Position) < 0.05f, $"camera at {follow.Transform.Position}, goal {goal}");

        // A new run of the level replaces its player: the camera takes the new one.
        GameMain.Ins.GameLogic!.OnExit();
        GameMain.Ins.GameLogic.OnEnter(GameMain.Ins.Assets);
        // Two frames are enough because only the player reference is compared afterwards, not the
        // camera's position.
        Tick(2);
        var second = GameMain.Ins.GameLogic.TaskMgr?.player;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(second, follow.player);
    }
}

/*
 * Checks CameraFollow by stepping frames of chosen length and comparing the camera's position and
 * rotation with values worked out by hand. Player and Camera build the two objects, Frame advances
 * the runtime, and Near compares within a thousandth of a unit. The camera's goal is the player's
 * position raised by high and moved back by distance along z. GameplayContext is static, so it is
 * reset both before and after each test.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Cameras;

/// <summary>The follow camera on frames stepped by hand with chosen frame times.</summary>
public sealed class CameraFollowTests : GameTestBase
{
    private static readonly Vector3 Start = new(0f, 1f, -10f);

    public CameraFollowTests()
    {
        GameplayContext.Reset();
    }

    public override void Dispose()
    {
        // One test installs a GetPlayer hook that holds on to its own players; the reset keeps it
        // out of later tests.
        GameplayContext.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(0.1f, 2f, 0.2f)]
    [InlineData(0.05f, 4f, 0.2f)]
    [InlineData(1f / 60f, 6f, 0.1f)]
    [InlineData(0.25f, 4f, 1f)]
    [InlineData(0.3f, 10f, 1f)]
    public void One_frame_moves_followSpeed_times_frame_time_of_the_way_and_snaps_at_one(float dt, float speed, float fraction)
    {
        var player = Player(new Vector3(3f, 0f, 5f));
        var follow = Camera(speed, high: 6f, distance: 8);

        Frame(dt);

        // The player's (3, 0, 5) raised by 6 and moved back by 8.
        var goal = new Vector3(3f, 6f, -3f);
        // The fraction is speed times frame time, capped at 1: 0.1 * 2 = 0.2, while 0.3 * 10 = 3
        // counts as 1 and lands on the goal without overshooting.
        Near(Start + ((goal - Start) * fraction), follow.Transform.Position);
        Assert.Same(player, follow.player);
    }

    [Fact]
    public void The_camera_settles_behind_and_above_the_player_looking_at_it()
    {
        var player = Player(new Vector3(-2f, 0.5f, 4f));
        var follow = Camera(3f, high: 8f, distance: 7);

        // At speed 3 a frame covers 0.05 of the remaining way, so after 600 frames the gap is
        // negligible.
        for (var i = 0; i < 600; i++)
        {
            Frame(1f / 60f);
        }

        Near(new Vector3(-2f, 8.5f, -3f), follow.Transform.Position);
        var towards = Vector3.Normalize(player.Transform.Position - follow.Transform.Position);
        Near(towards, follow.Transform.Forward);

        // It keeps following as the player walks off.
        player.Transform.Position += new Vector3(5f, 0f, 10f);
        for (var i = 0; i < 600; i++)
        {
            Frame(1f / 60f);
        }

        Near(new Vector3(3f, 8.5f, 7f), follow.Transform.Position);
    }

    [Fact]
    public void The_turn_goes_five_times_frame_time_of_the_way_to_looking_at_the_player()
    {
        Player(new Vector3(10f, 1f, -10f));
        // Speed 0 freezes the position, so the direction to the player stays constant and only the
        // turn is measured.
        var follow = Camera(0f, high: 0f, distance: 0);

        Frame(0.1f);

        // Facing +z at the start, the player straight to the right: half of a 90 degree turn.
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, follow.Transform.LocalRotation), 0.05f);
        Near(Start, follow.Transform.Position);
    }

    [Fact]
    public void Without_a_player_the_camera_stays_put_until_one_appears()
    {
        var follow = Camera(100f, high: 5f, distance: 5);
        follow.Transform.LocalRotation = Rotation.Euler(20f, 0f, 0f);
        var rotation = follow.Transform.LocalRotation;

        for (var i = 0; i < 10; i++)
        {
            Frame(1f / 60f);
        }

        Assert.Equal(Start, follow.Transform.Position);
        Assert.Equal(rotation, follow.Transform.LocalRotation);
        Assert.Null(follow.player);

        Player(new Vector3(1f, 0f, 1f));
        Frame(0.1f);
        // 100 * 0.1 is capped at 1, so a single frame reaches the goal.
        Near(new Vector3(1f, 5f, -4f), follow.Transform.Position);
    }

    [Fact]
    public void After_the_level_is_torn_down_the_next_levels_player_is_looked_up_through_the_game_root()
    {
        var first = Player(new Vector3(0f, 0f, 0f));
        var current = first;
        // The lambda captures the variable and not its value, so assigning current later changes
        // what the hook returns.
        GameplayContext.GetPlayer = () => current;
        var follow = Camera(100f, high: 4f, distance: 6);
        Frame(0.1f);
        Assert.Same(first, follow.player);

        EngineObject.Destroy(first.SceneObject);
        // Lets the destruction take effect before the position is recorded. The hook still returns
        // the destroyed player, and the camera must hold still all the same.
        Frame(0.1f);
        var parked = follow.Transform.Position;
        Frame(0.1f);
        Assert.Equal(parked, follow.Transform.Position);

        // A decoy elsewhere in the scene is not the level's player: the game root's hook is asked.
        Player(new Vector3(50f, 0f, 50f));
        var second = Player(new Vector3(-4f, 0f, 9f));
        current = second;
        Frame(0.1f);
        Assert.Same(second, follow.player);
        Near(new Vector3(-4f, 4f, 3f), follow.Transform.Position);
        Assert.Empty(Errors);
    }

    private PlayerCtrl Player(Vector3 position)
    {
        var obj = Create("Player");
        obj.Transform.Position = position;
        return obj.AddComponent<PlayerCtrl>();
    }

    private CameraFollow Camera(float speed, float high, int distance)
    {
        var obj = Create("Main Camera");
        // The full name is needed because in an expression Camera means this class's method; as a
        // type argument below, the short name still finds the type.
        obj.Tag = Tavo.Engine.Cameras.Camera.MainCameraTag;
        obj.Transform.Position = Start;
        obj.AddComponent<Camera>();
        var follow = obj.AddComponent<CameraFollow>();
        follow.followSpeed = speed;
        follow.high = high;
        follow.distance = distance;
        return follow;
    }

    private void Frame(float dt) => Runtime.Frame(dt);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

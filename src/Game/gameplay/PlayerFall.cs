/*
 * Sorts what enters its trigger by layer: a player collider dispatches the loss event, a robot is
 * only switched to its stopped state.
 */
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Physics;

/// <summary>A fall zone: the player falling in loses the level; a robot falling in stops.</summary>
public class PlayerFall : Behaviour
{
    private static readonly int PlayerLayer = LayerMask.NameToLayer("Player");
    private static readonly int RobotLayer = LayerMask.NameToLayer("Robot");

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.Layer;
        if (layer == PlayerLayer)
        {
            EventDispatch.Dispatch(EventConst.GameOver_Lose, 1);
        }

        // Trigger colliders are skipped, so a robot whose player-sensing volume merely overlaps
        // the zone keeps going.
        if (layer == RobotLayer && !other.IsTrigger
            && other.AttachedRigidbody is { } body && body.SceneObject.GetComponent<RobotCtrl>() is { } robot)
        {
            // The setter ignores this before GameStart; otherwise it zeroes updateTimer, from
            // which returnAfterFall is counted.
            robot.r_State = RobotState.PlayerLose;
        }
    }
}

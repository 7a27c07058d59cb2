using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;

/// <summary>
/// Keeps its camera behind and above the player character, catching up at <see cref="followSpeed"/> per
/// second and turning to look at it. When the level is torn down the player is looked up again.
/// </summary>
public class CameraFollow : Behaviour
{
    private const float TurnSpeed = 5f;

    /// <summary>Set in the layout, or the current level's player character once there is one.</summary>
    public PlayerCtrl? player;

    /// <summary>Height above the player.</summary>
    public float high = 8f;

    /// <summary>Distance behind the player.</summary>
    public int distance = 7;

    /// <summary>Catch-up rate per second.</summary>
    public float followSpeed = 4f;

    protected override void Update()
    {
        if (player == null)
        {
            player = GameplayContext.GetPlayer();
            if (player == null)
            {
                return;
            }
        }

        var dt = Time.DeltaTime;
        var target = player.Transform.Position;
        var goal = target + new Vector3(0f, high, -distance);
        var t = Transform;
        var position = Vector3.Lerp(t.Position, goal, MathX.Clamp01(followSpeed * dt));
        t.Position = position;
        var look = Rotation.LookRotation(target - position, Vector3.UnitY, t.LocalRotation);
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, look, MathX.Clamp01(TurnSpeed * dt));
    }
}

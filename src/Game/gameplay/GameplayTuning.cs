/// <summary>
/// The tuning values the player character and the robots read, under the names of the editor's UserCfg
/// record. The defaults fill the balloon in about half a minute of mixed standing and steering.
/// </summary>
public sealed class GameplayTuning
{
    /// <summary>Seconds between two balloon steps while the player stands.</summary>
    public float BSUp_Interval_Stand = 0.5f;

    /// <summary>Balloon size added at each standing step.</summary>
    public float BSUp_Speed_Stand = 0.3f;

    /// <summary>Balloon size added at each steering update (one per frame while the joystick is held).</summary>
    public float BSUp_Speed_Move = 0.004f;

    /// <summary>Horizontal speed of the player character, units per second.</summary>
    public float Player_Move_Speed = 5f;

    /// <summary>Speed of a wandering robot.</summary>
    public float Robot_Move_Speed = 1.5f;

    /// <summary>Speed of a chasing robot.</summary>
    public float Robot_Catch_Speed = 3.5f;

    /// <summary>Distance at or under which an idle or wandering robot starts chasing.</summary>
    public float Robot_Catch_Distance = 5f;

    /// <summary>Seconds from the start of a robot's leap state to its leap.</summary>
    public float Robot_JumpPrepare_Time = 0.5f;

    /// <summary>Seconds from the start of a robot's leap state to lying down.</summary>
    public float Robot_Jump_Time = 1.2f;

    /// <summary>The values of the editor's tuning record.</summary>
    public static GameplayTuning From(UserCfg cfg) => new()
    {
        BSUp_Interval_Stand = cfg.BSUp_Interval_Stand,
        BSUp_Speed_Stand = cfg.BSUp_Speed_Stand,
        BSUp_Speed_Move = cfg.BSUp_Speed_Move,
        Player_Move_Speed = cfg.Player_Move_Speed,
        Robot_Move_Speed = cfg.Robot_Move_Speed,
        Robot_Catch_Speed = cfg.Robot_Catch_Speed,
        Robot_Catch_Distance = cfg.Robot_Catch_Distance,
        Robot_JumpPrepare_Time = cfg.Robot_JumpPrepare_Time,
        Robot_Jump_Time = cfg.Robot_Jump_Time,
    };
}

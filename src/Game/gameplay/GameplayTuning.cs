/// <summary>
/// The stand-alone tuning record: what the player character and the robots read while no game root with a
/// UserCfg is there (a level dropped into a bare scene, tests). The defaults fill the balloon in about half
/// a minute of mixed standing and steering.
/// </summary>
public sealed class GameplayTuning : UserCfg
{
    public GameplayTuning()
    {
        BSUp_Interval_Stand = 0.5f;
        BSUp_Speed_Stand = 0.3f;
        BSUp_Speed_Move = 0.004f;
        Player_Move_Speed = 5f;
        Robot_Move_Speed = 1.5f;
        Robot_Catch_Speed = 3.5f;
        Robot_Catch_Distance = 5f;
        Robot_JumpPrepare_Time = 0.5f;
        Robot_Jump_Time = 1.2f;
    }
}

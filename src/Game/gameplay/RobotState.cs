/// <summary>States of a robot.</summary>
public enum RobotState
{
    Idle = 0,

    /// <summary>Wandering to a destination.</summary>
    Move = 1,

    /// <summary>Chasing the player.</summary>
    Catch = 2,

    /// <summary>Leaping at the player.</summary>
    Jump = 3,

    /// <summary>Lying after a leap.</summary>
    FallDown = 4,

    /// <summary>Stopped after the level is lost.</summary>
    PlayerLose = 5,
}

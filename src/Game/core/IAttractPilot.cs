using System.Numerics;

/// <summary>
/// What steers the figure while the hall plays a level by itself (attract mode). The game has no player
/// of its own: the host that runs it hands one in through <see cref="GameMain.AttractPilot"/>.
/// </summary>
public interface IAttractPilot
{
    /// <summary>
    /// The stick for this frame, as the joystick reports it (x right, y up, length at most 1), or zero to
    /// stand and pump the balloon. Called once a frame while the level is in play.
    /// </summary>
    Vector2 Steer(PlayerCtrl player, int frame);
}

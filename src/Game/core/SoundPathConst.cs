/// <summary>Asset paths of the game's sounds (made by tools/SoundGen).</summary>
public static class SoundPathConst
{
    public const string Music = "Sounds/music_loop.wav";

    public const string ButtonTap = "Sounds/button_tap.wav";

    public const string Win = "Sounds/win_jingle.wav";

    public const string Lose = "Sounds/lose.wav";

    public const string InflateTick = "Sounds/inflate_tick.wav";

    public const string ShakeRattle = "Sounds/shake_rattle.wav";

    public const string BalloonPop = "Sounds/balloon_pop.wav";

    public const string ColaSpray = "Sounds/cola_spray.wav";

    public const string RobotAlert = "Sounds/robot_alert.wav";

    public const string Leap = "Sounds/leap.wav";

    /// <summary>The sounds a level plays while it runs; the game keeps them loaded.</summary>
    internal static readonly string[] Play = [ShakeRattle, InflateTick, BalloonPop, ColaSpray, RobotAlert, Leap, Win, Lose];
}

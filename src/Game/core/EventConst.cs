/// <summary>Identifiers of the event bus (EventDispatchSync.EventDispatch).</summary>
public static class EventConst
{
    /// <summary>A status was entered; data: the new SBGameStatus.GameStatus.</summary>
    public const int UpGameStatus = 100;

    // The joystick identifiers are reserved: the joysticks call the play screen directly.
    public const int UpdateJoySticksVertical = 101;

    public const int UpdateJoySticksHorizontal = 102;

    public const int UpdateJoySticksAngel = 1020;

    public const int UpdateJoySticksBegin = 103;

    /// <summary>The gold total changed; data: the new total (int).</summary>
    public const int UpdateGold = 104;

    /// <summary>The level starts; data: 0 (int).</summary>
    public const int GameStart = 105;

    /// <summary>The level is lost; data: 0 caught by a robot, 1 fell (int).</summary>
    public const int GameOver_Lose = 106;
}

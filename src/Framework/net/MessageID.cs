namespace MirnGame.Base;

/// <summary>The message ids in use.</summary>
public static class MessageID
{
    public const uint MainID_User = 1;
    public const uint MainID_Game = 2;
    public const uint SubID_RankSend = 5;
    public const uint SubID_RankQuest = 6;
    public const uint SubID_RankSendCountryID = 7;
    public const uint SubID_RankSendNickName = 8;
}

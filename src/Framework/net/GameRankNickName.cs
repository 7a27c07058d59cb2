using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Sets the player's nickname (20008).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public string? NickName;
}

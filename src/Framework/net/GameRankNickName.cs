using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Sets the player's nickname (20008).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    /// <summary>The game's kind number, 19.</summary>
    public int KindID = 19;

    /// <summary>The sending device's id, taken at construction.</summary>
    public string Machine = CommonTool.GetMachineID();

    /// <summary>The nickname to set.</summary>
    public string? NickName;
}

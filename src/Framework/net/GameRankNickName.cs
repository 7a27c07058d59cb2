using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Sets the player's nickname (20008).</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public string? NickName;
}

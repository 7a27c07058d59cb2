using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Submits a score (20005); no reply.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public string? NickName;

    public int RankType;

    public float Num;
}

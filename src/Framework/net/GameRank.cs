using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Submits a score (20005); no reply.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public string? NickName;

    public int RankType;

    public float Num;
}

using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Submits a score (20005); no reply.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    /// <summary>The game's kind number, 19.</summary>
    public int KindID = 19;

    /// <summary>The sending device's id, taken at construction.</summary>
    public string Machine = CommonTool.GetMachineID();

    /// <summary>The nickname the score is shown under.</summary>
    public string? NickName;

    /// <summary>The board, a <see cref="global::RankType"/> number: 1 score, 2 stars.</summary>
    public int RankType;

    /// <summary>The score value.</summary>
    public float Num;
}

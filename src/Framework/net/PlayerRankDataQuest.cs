using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Asks for a leaderboard (20006); note the small r of <see cref="rankType"/>.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankQuest)]
public class PlayerRankDataQuest : JsonMessage
{
    /// <summary>The game's kind number, 19.</summary>
    public int KindID = 19;

    /// <summary>The sending device's id, taken at construction.</summary>
    public string Machine = CommonTool.GetMachineID();

    /// <summary>The board asked for, a <see cref="RankType"/> number: 1 score, 2 stars.</summary>
    public int rankType;
}

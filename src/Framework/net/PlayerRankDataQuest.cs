using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Asks for a leaderboard (20006); note the small r of <see cref="rankType"/>.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankQuest)]
public class PlayerRankDataQuest : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public int rankType;
}

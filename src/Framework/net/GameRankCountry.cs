using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Sets the player's country (20007).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)]
public class GameRankCountry : JsonMessage
{
    public int KindID = 19;

    public string Machine = CommonTool.GetMachineID();

    public int CountryID;
}

using MirnBasic.Common;
using MirnGame.Base;

/// <summary>Sets the player's country (20007).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard request, named unqualified like RankConnect
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)]
public class GameRankCountry : JsonMessage
{
    /// <summary>The game's kind number, 19.</summary>
    public int KindID = 19;

    /// <summary>The sending device's id, taken at construction.</summary>
    public string Machine = CommonTool.GetMachineID();

    /// <summary>The country number to set; the server defines the numbering.</summary>
    public int CountryID;
}

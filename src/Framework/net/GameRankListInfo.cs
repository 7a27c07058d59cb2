/// <summary>One leaderboard row.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class GameRankListInfo
{
    /// <summary>Place on the board.</summary>
    public int Rank;

    /// <summary>The player's nickname.</summary>
    public string? NickName;

    /// <summary>The player's score.</summary>
    public float Num;

    /// <summary>The player's country number.</summary>
    public int CountryID;

    /// <summary>The player's device id.</summary>
    public string? Machine;
}

/// <summary>One leaderboard row.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class GameRankListInfo
{
    public int Rank;

    public string? NickName;

    public float Num;

    public int CountryID;

    public string? Machine;
}

/// <summary>One leaderboard row.</summary>
public class GameRankListInfo
{
    public int Rank;

    public string? NickName;

    public float Num;

    public int CountryID;

    public string? Machine;
}

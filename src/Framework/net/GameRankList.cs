using MirnBasic.Common;

/// <summary>A leaderboard answer (20006): the rows and the asking device's own entry.</summary>
public class GameRankList : JsonMessage
{
    public GameRankListInfo[]? list;

    public int UserRank;

    public string? UserNickName;

    public float UserNum;

    public int UserCountryID;

    public int RankType;
}

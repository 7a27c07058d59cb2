using MirnBasic.Common;

/// <summary>A leaderboard answer (20006): the rows and the asking device's own entry.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class GameRankList : JsonMessage
{
    public GameRankListInfo[]? list;

    public int UserRank;

    public string? UserNickName;

    public float UserNum;

    public int UserCountryID;

    public int RankType;
}

using MirnBasic.Common;

/// <summary>A leaderboard answer (20006): the rows and the asking device's own entry.</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class GameRankList : JsonMessage
{
    /// <summary>The rows of the board; null when the answer has none.</summary>
    public GameRankListInfo[]? list;

    /// <summary>The asking device's place.</summary>
    public int UserRank;

    /// <summary>The asking device's nickname.</summary>
    public string? UserNickName;

    /// <summary>The asking device's score.</summary>
    public float UserNum;

    /// <summary>The asking device's country number.</summary>
    public int UserCountryID;

    /// <summary>The board asked for, echoed (a <see cref="global::RankType"/> number).</summary>
    public int RankType;
}

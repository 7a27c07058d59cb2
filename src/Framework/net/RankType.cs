/// <summary>The leaderboards: by score or by stars.</summary>
#pragma warning disable CA1050 // Global namespace: the board kind callers pass to RankConnect unqualified
public enum RankType
{
    /// <summary>The board by score.</summary>
    Score = 1,

    /// <summary>The board by stars.</summary>
    Star = 2,
}

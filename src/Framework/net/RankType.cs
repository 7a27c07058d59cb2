/// <summary>The leaderboards: by score or by stars.</summary>
#pragma warning disable CA1050 // Global namespace: the board kind callers pass to RankConnect unqualified
public enum RankType
{
    Score = 1,
    Star = 2,
}

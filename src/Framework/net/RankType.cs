/// <summary>The leaderboards: by score or by stars.</summary>
public enum RankType
{
    Score = 1,
    Star = 2,
}

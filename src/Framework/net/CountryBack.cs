using MirnBasic.Common;

/// <summary>The server's confirmation of a country (20007).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class CountryBack : JsonMessage
{
    public int KindID;

    public string? Machine;

    public int CountryID;
}

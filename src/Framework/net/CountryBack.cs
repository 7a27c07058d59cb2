using MirnBasic.Common;

/// <summary>The server's confirmation of a country (20007).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class CountryBack : JsonMessage
{
    /// <summary>The game's kind number, echoed (19).</summary>
    public int KindID;

    /// <summary>Device id the answer is for.</summary>
    public string? Machine;

    /// <summary>
    /// The country number the server now holds for the device; it replaces <see cref="RankConnect.countryID"/>.
    /// </summary>
    public int CountryID;
}

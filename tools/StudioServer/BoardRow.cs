namespace Tavo.StudioServer;

/// <summary>One row of a leaderboard: a device's best score on one board.</summary>
public sealed record BoardRow(int Rank, string Machine, string NickName, double Num, int CountryID);

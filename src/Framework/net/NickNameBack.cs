using MirnBasic.Common;

/// <summary>The server's confirmation of a nickname (20008).</summary>
#pragma warning disable CA1050 // Global namespace: a leaderboard answer, read unqualified like RankConnect
public class NickNameBack : JsonMessage
{
    public int KindID;

    public string? Machine;

    public string? NickName;
}

using MirnBasic.Common;

/// <summary>The server's confirmation of a nickname (20008).</summary>
public class NickNameBack : JsonMessage
{
    public int KindID;

    public string? Machine;

    public string? NickName;
}

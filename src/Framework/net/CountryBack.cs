using MirnBasic.Common;

/// <summary>The server's confirmation of a country (20007).</summary>
public class CountryBack : JsonMessage
{
    public int KindID;

    public string? Machine;

    public int CountryID;
}

using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>One house advert: the screen position it is meant for, its image and its link.</summary>
public class GameAdvertInfo : JsonMessage
{
    /// <summary>The screen position it is meant for (the game's own numbering).</summary>
    public int ClientType;

    /// <summary>Address of its image; only http and https addresses are downloaded.</summary>
    public string ImgUrl = string.Empty;

    /// <summary>Address it leads to when tapped.</summary>
    public string LinkUrl = string.Empty;
}

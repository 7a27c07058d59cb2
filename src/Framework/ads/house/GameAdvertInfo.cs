using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>One house advert: the screen position it is meant for, its image and its link.</summary>
public class GameAdvertInfo : JsonMessage
{
    public int ClientType;

    public string ImgUrl = string.Empty;

    public string LinkUrl = string.Empty;
}

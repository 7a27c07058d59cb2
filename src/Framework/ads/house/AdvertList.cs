using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>The house-ad service's reply: the adverts for this app.</summary>
public class AdvertList : JsonMessage
{
    public GameAdvertInfo?[]? list;
}

using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>The house-ad service's reply: the adverts for this app.</summary>
public class AdvertList : JsonMessage
{
    /// <summary>The adverts, in the service's order; null entries are skipped by the client.</summary>
    public GameAdvertInfo?[]? list;
}

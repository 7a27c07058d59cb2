using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>The advert list request: which app asks.</summary>
public class RequestAdvertParams : JsonMessage
{
    public string PackageName = string.Empty;
}

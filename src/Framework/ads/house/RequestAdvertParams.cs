using MirnBasic.Common;

namespace MirnBasic.AD.MirnAD;

/// <summary>The advert list request: which app asks.</summary>
public class RequestAdvertParams : JsonMessage
{
    /// <summary>The app's identifier, as given to the client.</summary>
    public string PackageName = string.Empty;
}

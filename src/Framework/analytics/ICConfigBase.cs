using Tavo.Engine.Assets;

namespace InformationCollection;

/// <summary>One SDK's analytics configuration, a data asset in the resource folder "InformationCollection".</summary>
public abstract class ICConfigBase : DataAsset
{
    public bool isEnabled;

    /// <summary>Full name of the adapter class the hub creates for this configuration.</summary>
    public abstract string IcMgrPath { get; }
}

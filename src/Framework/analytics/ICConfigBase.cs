using Tavo.Engine.Assets;

namespace InformationCollection;

/// <summary>One SDK's analytics configuration, a data asset in the resource folder "InformationCollection".</summary>
public abstract class ICConfigBase : DataAsset
{
    /// <summary>Whether the hub creates this SDK's adapter; a disabled configuration is skipped.</summary>
    public bool isEnabled;

    /// <summary>Full name of the adapter class the hub creates for this configuration.</summary>
    public abstract string IcMgrPath { get; }
}

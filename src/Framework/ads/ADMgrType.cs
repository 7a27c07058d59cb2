namespace MirnBasic.AD;

/// <summary>
/// The ad network. Member names form the adapter class names ("MirnBasic.AD.ADMgr_ADMOB") and unit list
/// resource names ("ADMOBConfig_Android"); the numeric values are what the rule document's "ADMgrType" holds.
/// Only networks with a class in <see cref="ADClassRegistry"/> can be created.
/// </summary>
public enum ADMgrType
{
    /// <summary>Has a built-in adapter over the simulated SDK.</summary>
    ADMOB = 0,

    /// <summary>No built-in adapter: <see cref="ADMgr.Creat"/> gives null unless a game registers one.</summary>
    AudienceNetwork = 1,

    /// <summary>Has a built-in adapter over the simulated SDK.</summary>
    Mintegral = 2,

    /// <summary>No built-in adapter: <see cref="ADMgr.Creat"/> gives null unless a game registers one.</summary>
    Union = 3,

    /// <summary>No built-in adapter: <see cref="ADMgr.Creat"/> gives null unless a game registers one.</summary>
    TopOn = 4,

    /// <summary>No built-in adapter: <see cref="ADMgr.Creat"/> gives null unless a game registers one.</summary>
    AD4399 = 5,

    /// <summary>No built-in adapter: <see cref="ADMgr.Creat"/> gives null unless a game registers one.</summary>
    Upltv = 6,
}

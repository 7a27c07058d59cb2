using Tavo.Engine.Assets;

namespace MirnBasic.AD;

/// <summary>
/// One network's ad units by kind: a data asset in the resource folder named after the network
/// ("ADMOBConfig_Android"), loaded once by <see cref="ADMgr"/>. A network derives its own list type from it.
/// </summary>
public abstract class ADConfig : DataAsset
{
    /// <summary>
    /// The units of <paramref name="type"/> in list order, or null when the network has none of that kind.
    /// </summary>
    public abstract List<ADStruct>? GetADInfo(ADType type);

    /// <summary>One unit of a network.</summary>
    public class ADStruct
    {
        /// <summary>The network's ad unit id; also the id the rule document's "ADId" names.</summary>
        public string adUnitId = string.Empty;

        /// <summary>
        /// Taken by a live unit; run-time state, never stored. The core skips taken entries and clears the flag
        /// when a unit is dropped; only a network's own unit classes set it.
        /// </summary>
        [NonSerialized]
        public bool used;
    }
}

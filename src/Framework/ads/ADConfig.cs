using Tavo.Engine.Assets;

namespace MirnBasic.AD;

/// <summary>One network's ad units by kind (a data asset in the resource folder).</summary>
public abstract class ADConfig : DataAsset
{
    /// <summary>The units of <paramref name="type"/>, or null.</summary>
    public abstract List<ADStruct>? GetADInfo(ADType type);

    /// <summary>One unit of a network.</summary>
    public class ADStruct
    {
        public string adUnitId = string.Empty;

        /// <summary>Taken by a live unit; run-time state, never stored.</summary>
        [NonSerialized]
        public bool used;
    }
}

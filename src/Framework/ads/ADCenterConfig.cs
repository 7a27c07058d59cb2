using System.Text.Json;
using System.Text.Json.Serialization;
using Tavo.Engine.Assets;

namespace MirnBasic.AD;

/// <summary>
/// The ad entries and rules of the ad center, read from the rule document (keys "ADInfo" and "RuleInfo").
/// <see cref="FromJson"/> reads a document without throwing; the center applies a downloaded one only if
/// it passes <see cref="Validate"/>.
/// </summary>
public partial class ADCenterConfig : DataAsset
{
    /// <summary>Cool-downs beyond a day are taken for a broken document.</summary>
    public const float MaxPlayDur = 86400f;

    /// <summary>The ad entries, in document order; created empty.</summary>
    public List<ADStruct> ADInfo = new();

    /// <summary>The rules, in document order; created empty.</summary>
    public List<RuleStruct> RuleInfo = new();

    /// <summary>
    /// Takes both lists of <paramref name="d"/> by reference (no copy); throws
    /// <see cref="ArgumentNullException"/> for null.
    /// </summary>
    public void SetValue(ADCenterConfig d)
    {
        ArgumentNullException.ThrowIfNull(d);
        ADInfo = d.ADInfo;
        RuleInfo = d.RuleInfo;
    }

    /// <summary>
    /// Reads a rule document. Null (with the reason in <paramref name="error"/>) for text that is not
    /// JSON of this shape; absent lists become empty.
    /// </summary>
    public static ADCenterConfig? FromJson(string? text, out string? error)
    {
        error = null;
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize(text ?? string.Empty, DocumentJson.Default.Document);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = "not a rule document: " + ex.Message;
            return null;
        }

        if (doc == null)
        {
            error = "not a rule document: the text is null";
            return null;
        }

        var cfg = new ADCenterConfig();
        if (doc.ADInfo != null)
        {
            for (var i = 0; i < doc.ADInfo.Count; i++)
            {
                var a = doc.ADInfo[i];
                if (a == null)
                {
                    error = $"ADInfo[{i}] is null";
                    return null;
                }

                cfg.ADInfo.Add(new ADStruct { Id = a.Id, ADMgrType = a.ADMgrType, ADId = a.ADId ?? string.Empty });
            }
        }

        if (doc.RuleInfo != null)
        {
            for (var i = 0; i < doc.RuleInfo.Count; i++)
            {
                var r = doc.RuleInfo[i];
                if (r == null)
                {
                    error = $"RuleInfo[{i}] is null";
                    return null;
                }

                cfg.RuleInfo.Add(new RuleStruct { Id = r.Id, Ads = r.Ads ?? new List<int>(), PlayDur = r.PlayDur });
            }
        }

        return cfg;
    }

    /// <summary>
    /// Checks that every entry names a known network with a unit list and a unit id, and that every rule
    /// has sane values; false with the first fault in <paramref name="error"/>.
    /// </summary>
    public bool Validate(out string? error)
    {
        error = null;
        var checkedNetworks = new HashSet<int>();
        for (var i = 0; i < ADInfo.Count; i++)
        {
            var a = ADInfo[i];
            if (!Enum.IsDefined(typeof(ADMgrType), a.ADMgrType))
            {
                error = $"ADInfo[{i}].ADMgrType {a.ADMgrType} is no known network";
                return false;
            }

            var type = (ADMgrType)a.ADMgrType;
            if (checkedNetworks.Add(a.ADMgrType))
            {
                if (!ADClassRegistry.Contains(ADMgr.ClassName(type)))
                {
                    error = $"ADInfo[{i}].ADMgrType {type}: no adapter for that network";
                    return false;
                }

                if (Resources.Load(ADMgr.ConfigResourceName(type), typeof(ADConfig)) is not ADConfig)
                {
                    error = $"ADInfo[{i}].ADMgrType {type}: its unit list {ADMgr.ConfigResourceName(type)} is missing";
                    return false;
                }
            }

            if (string.IsNullOrWhiteSpace(a.ADId))
            {
                error = $"ADInfo[{i}].ADId is empty";
                return false;
            }
        }

        for (var i = 0; i < RuleInfo.Count; i++)
        {
            var r = RuleInfo[i];
            if (!float.IsFinite(r.PlayDur) || r.PlayDur < 0f || r.PlayDur > MaxPlayDur)
            {
                error = $"RuleInfo[{i}].PlayDur {r.PlayDur} is out of range (0 to {MaxPlayDur} seconds)";
                return false;
            }
        }

        return true;
    }

    /// <summary>One ad entry.</summary>
    public class ADStruct
    {
        /// <summary>Configuration id that rules list in <see cref="RuleStruct.Ads"/>.</summary>
        public int Id;

        /// <summary>
        /// The network, as the numeric value of <see cref="MirnBasic.AD.ADMgrType"/>; other values name no
        /// network.
        /// </summary>
        public int ADMgrType;

        /// <summary>
        /// The network's ad unit id; the network's unit list gives its kind. Empty when the document had none.
        /// </summary>
        public string ADId = string.Empty;
    }

    /// <summary>One rule.</summary>
    public class RuleStruct
    {
        /// <summary>
        /// The rule id the game passes to <see cref="ADCenter.Load"/> and <see cref="ADCenter.Play"/>.
        /// </summary>
        public int Id;

        /// <summary>
        /// Ad entry ids in order of preference; ids without an entry are skipped when the rule is built.
        /// </summary>
        public List<int> Ads = new();

        /// <summary>
        /// Cool-down in seconds of real time after each play request; 0 to <see cref="MaxPlayDur"/> passes
        /// <see cref="Validate"/>.
        /// </summary>
        public float PlayDur;
    }

    // The reader is generated at build time: it needs no reflection, so the native build reads the same.
    [JsonSourceGenerationOptions(
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16)]
    [JsonSerializable(typeof(Document))]
    private sealed partial class DocumentJson : JsonSerializerContext
    {
    }

    // The wire shape, kept apart so that an engine object is never built by the JSON reader.
    private sealed class Document
    {
        public List<EntryDoc?>? ADInfo { get; set; }

        public List<RuleDoc?>? RuleInfo { get; set; }
    }

    private sealed class EntryDoc
    {
        public int Id { get; set; }

        public int ADMgrType { get; set; }

        public string? ADId { get; set; }
    }

    private sealed class RuleDoc
    {
        public int Id { get; set; }

        public List<int>? Ads { get; set; }

        public float PlayDur { get; set; }
    }
}

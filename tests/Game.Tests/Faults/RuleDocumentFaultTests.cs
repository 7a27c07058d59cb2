/*
 * Checks that ADCenterConfig turns bad ad rule documents into a null result or a failed Validate,
 * with a readable reason either way. The property tests pass raw bytes through Check, which also
 * accepts a document that is still valid; the fixed cases must be refused.
 */
using System.Text;
using FsCheck.Xunit;
using MirnBasic.AD;
using Tavo.Engine.Tests.Faults;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Faults;

/// <summary>Random and damaged ad rule documents: read and checked without throwing, refused with a reason.</summary>
public sealed class RuleDocumentFaultTests : GameTestBase
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "ADRuleCfg_Android.json"));

    [Property(MaxTest = 300)]
    public void Random_bytes_are_refused_with_a_reason(byte[] bytes) => Check(Mutation.Bound(bytes));

    [Property(MaxTest = 300)]
    public void A_damaged_shipped_document_is_read_or_refused_with_a_reason((int, byte, byte)[] edits) =>
        Check(Mutation.Apply(Shipped, edits));

    /// <summary>
    /// The cases cover null entries, a number beyond the float range (1e39 against about 3.4e38),
    /// negative values, an empty ADId and roots that are not objects.
    /// </summary>
    [Theory]
    [InlineData("{\"ADInfo\":[null]}")]
    [InlineData("{\"RuleInfo\":[{\"Id\":1,\"Ads\":null,\"PlayDur\":1e39}]}")]
    [InlineData("{\"RuleInfo\":[{\"Id\":1,\"Ads\":[99],\"PlayDur\":-1}]}")]
    [InlineData("{\"ADInfo\":[{\"Id\":1,\"ADMgrType\":-5,\"ADId\":\"\"}]}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Known_bad_documents_are_refused_with_a_reason(string text)
    {
        var cfg = ADCenterConfig.FromJson(text, out var error);
        // A null cfg short-circuits, so error keeps FromJson's reason; otherwise Validate
        // overwrites it with its own.
        Assert.True(cfg == null || !cfg.Validate(out error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    private static void Check(byte[] bytes)
    {
        // Invalid UTF-8 does not throw here: the decoder puts in replacement characters, so the
        // parser still receives a string.
        var text = Encoding.UTF8.GetString(bytes);
        var cfg = ADCenterConfig.FromJson(text, out var error);
        if (cfg == null)
        {
            Assert.False(string.IsNullOrWhiteSpace(error));
            return;
        }

        if (!cfg.Validate(out error))
        {
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
    }
}

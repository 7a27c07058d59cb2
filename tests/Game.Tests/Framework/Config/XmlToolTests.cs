/*
 * Checks that an object written to XML text reads back as an equal one, and that unusable input
 * gives null. Equality is by value and comes from the nested record type, so the round trip is
 * judged on content and not on identity.
 */
using MirnBasic.Common;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Config;

public sealed class XmlToolTests : DataTestBase
{
    public sealed class Part
    {
        public string? Name { get; set; }
        public float Weight;
    }

    public sealed class Kit : IEquatable<Kit>
    {
        public int Id;
        public string? Title;
        public bool Rare;
        public List<Part> Parts = new();
        public int[] Codes = Array.Empty<int>();

        /// <summary>
        /// Lists are compared item by item and in order. Part has no equality of its own, so its
        /// members are put into tuples, which compare by value.
        /// </summary>
        public bool Equals(Kit? o) => o != null && Id == o.Id && Title == o.Title && Rare == o.Rare && Codes.SequenceEqual(o.Codes)
            && Parts.Select(p => (p.Name, p.Weight)).SequenceEqual(o.Parts.Select(p => (p.Name, p.Weight)));

        public override bool Equals(object? obj) => Equals(obj as Kit);

        /// <summary>
        /// Equal kits have equal Ids, so hashing the Id alone keeps to the contract with Equals.
        /// </summary>
        public override int GetHashCode() => Id;
    }

    /// <summary>
    /// Returns a new object on each call. It holds characters that XML must escape, a null name and
    /// a negative weight, the values most easily lost on the way.
    /// </summary>
    private static Kit Sample() => new()
    {
        Id = 7,
        Title = "Starter <kit> & \"more\"",
        Rare = true,
        Parts = { new Part { Name = "bolt", Weight = 0.25f }, new Part { Name = null, Weight = -1f } },
        Codes = new[] { 1, 2, 3 },
    };

    /// <summary>
    /// A null or empty root name falls back to the type's name.
    /// </summary>
    [Theory]
    [InlineData(null, "<Kit>")]
    [InlineData("", "<Kit>")]
    [InlineData("Bundle", "<Bundle>")]
    public void Saving_and_loading_gives_back_an_equal_record(string? root, string rootTag)
    {
        var xml = XmlTool.SaveToXml(Sample(), root)!;
        Assert.Contains(rootTag, xml, StringComparison.Ordinal);
        Assert.Contains("<Title>", xml, StringComparison.Ordinal);
        Assert.Equal(Sample(), XmlTool.LoadFromXml(xml, typeof(Kit)));
    }

    [Fact]
    public void Null_and_empty_inputs_give_null_and_bad_text_is_reported()
    {
        Assert.Null(XmlTool.SaveToXml(null, "x"));
        Assert.Null(XmlTool.LoadFromXml(null, typeof(Kit)));
        Assert.Null(XmlTool.LoadFromXml("", typeof(Kit)));
        Assert.Null(XmlTool.LoadFromXml("<Kit><Id>1</Kit>", typeof(Kit)));
        // Only the mismatched tags are reported. The null and empty inputs before them return null
        // silently.
        Assert.Single(Errors);
    }
}

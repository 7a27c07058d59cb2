/*
 * Parses each of the ten shipped levels and expects the document to give back the very text it was
 * read from, so opening a level never rewrites it.
 */
using Tavo.Editor;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Editor;

public sealed class LevelDocumentTests : GameTestBase
{
    public static TheoryData<int> ShippedLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_loaded_and_saved_unedited_is_the_same_bytes(int level)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "DodovAred", "Resources", "Game", "Level", $"Level_{level}.prefab");
        var text = File.ReadAllText(file);

        using var doc = LevelDocument.Parse(text, file, out var error);

        // On failure the parser's own error becomes the test's message.
        Assert.True(doc is not null, error);
        Assert.Equal(text, doc.Text);
    }
}

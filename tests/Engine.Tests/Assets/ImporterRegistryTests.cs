/*
 * Checks how the importer for a file is chosen from its extension and the type asked for, and how
 * importers registered by a game fit in.
 */
using Tavo.Engine.Assets;

namespace Tavo.Engine.Tests.Assets;

public sealed class ImporterRegistryTests : AssetTestBase
{
    [Theory]
    [InlineData("a.png", typeof(Asset), "Texture")]
    [InlineData("a.PNG", typeof(Sprite), "Sprite")]
    [InlineData("a.asset", typeof(TuningCfg), "DataAsset")]
    [InlineData("a.fbx", typeof(TextAsset), "TextAsset")]
    [InlineData("a.png", typeof(TextAsset), "'.png' files load as Texture or Sprite, not as TextAsset")]
    [InlineData("a.fbx", typeof(Texture), "'.fbx' files are not a known asset type")]
    public void The_importer_is_picked_by_the_type_asked_for_and_the_text_fallback_only_covers_unknown_extensions(string path, Type type, string expected)
    {
        var picked = AssetImporterRegistry.Pick(path, type, out var error);
        // Pick gives either an importer or a message, so one expected string serves both: the
        // importer's asset type, or else the error.
        Assert.Equal(expected, picked?.AssetType.Name ?? error);
    }

    [Fact]
    public void A_registered_importer_replaces_only_its_own_pair_and_a_throwing_one_fails_the_load_naming_the_file()
    {
        AssetLoader.RegisterImporter("tavoreg", typeof(Texture), _ => throw new InvalidOperationException("bad header"));
        AssetLoader.RegisterImporter(".tavoreg", typeof(TextAsset), _ => new TextAsset("first"));
        // Extensions match with or without the dot and in any case, so this replaces the importer
        // above and leaves the Texture one in place.
        AssetLoader.RegisterImporter(".TAVOREG", typeof(TextAsset), c => new TextAsset(c.RequestedType.Name + ":" + c.Text));
        Assert.Throws<ArgumentException>(() => AssetLoader.RegisterImporter(".tavoreg", typeof(string), _ => null));

        Put("Assets/x.tavoreg", "bytes");
        Assert.Equal("TextAsset:bytes", Loader.Load<TextAsset>("Assets/x.tavoreg").Asset!.Text);
        // The importer's exception does not reach the caller; it becomes an empty handle and a
        // logged error.
        Assert.Null(Loader.Load<Texture>("Assets/x.tavoreg").Asset);
        Assert.Null(Loader.Load<Sprite>("Assets/x.tavoreg").Asset);
        Assert.Collection(
            Errors,
            e => Assert.Contains("Asset 'Assets/x.tavoreg': the importer failed (InvalidOperationException: bad header)", e),
            e => Assert.Contains("'.tavoreg' files load as Texture or TextAsset, not as Sprite", e));
    }
}

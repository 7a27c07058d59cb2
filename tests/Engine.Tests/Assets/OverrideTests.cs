/*
 * Checks that bytes given to the loader as an override replace a content file in later loads,
 * synchronous or asynchronous, while the disk stays as it was. The tests override a prefab path,
 * load it and build the template; the object's name tells which JSON was read. Clearing the
 * override brings back the file, or its absence.
 */
using System.Text;
using Tavo.Engine.Assets;

namespace Tavo.Engine.Tests.Assets;

public sealed class OverrideTests : AssetTestBase
{
    private const string Level = "Assets/Level.prefab";

    private static string Named(string name) => $$"""{ "name": "{{name}}", "components": [] }""";

    /// <summary>
    /// Reads the name from a throwaway instance, destroyed at once so that no object stays behind
    /// between checks.
    /// </summary>
    private static string Built(AssetHandle<Template> h)
    {
        var o = h.Asset!.Instantiate()!;
        var name = o.Name;
        EngineObject.DestroyImmediate(o);
        return name;
    }

    [Fact]
    public void An_override_is_read_by_every_load_in_place_of_the_untouched_file_until_it_is_cleared()
    {
        var file = Put(Level, Named("On disk"));
        var onDisk = Loader.Load<Template>(Level);
        Assert.Equal("On disk", Built(onDisk));

        // The cached copy goes, so the next load reads the override; a path spelt another way is the same file.
        Assert.True(Loader.Override("Assets//Level.prefab", Encoding.UTF8.GetBytes(Named("Edited"))));
        Assert.True(Loader.IsOverridden(Level));
        Assert.Equal("Edited", Built(Loader.Load<Template>(Level)));
        var later = Loader.LoadAsync<Template>(Level);
        TickUntil(() => later.IsDone);
        Assert.Equal("Edited", Built(later));
        Assert.Equal(Named("On disk"), File.ReadAllText(file));
        // The handle taken before the override still builds the old content: overriding affects
        // later loads, not an asset already held.
        Assert.Equal("On disk", Built(onDisk));

        Assert.True(Loader.ClearOverride(Level));
        // The second clear returns false because nothing is left to remove.
        Assert.False(Loader.ClearOverride(Level));
        Assert.False(Loader.IsOverridden(Level));
        Assert.Equal("On disk", Built(Loader.Load<Template>(Level)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_file_not_yet_written_can_be_overridden_and_a_refused_path_cannot()
    {
        const string unsaved = "Assets/Levels/Unsaved.prefab";
        Assert.False(Loader.Exists(unsaved));
        Assert.True(Loader.Override(unsaved, Encoding.UTF8.GetBytes(Named("New"))));
        Assert.True(Loader.Exists(unsaved));
        Assert.Equal("New", Built(Loader.Load<Template>(unsaved)));
        Assert.False(File.Exists(Path.Combine(ContentRoot, unsaved)));

        Assert.True(Loader.ClearOverride(unsaved));
        Assert.Null(Loader.Load<Template>(unsaved).Asset);

        Assert.False(Loader.Override("../outside.prefab", Encoding.UTF8.GetBytes(Named("Out"))));
        Assert.False(Loader.IsOverridden("../outside.prefab"));
    }
}

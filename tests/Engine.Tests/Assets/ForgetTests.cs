/*
 * Checks that Loader.Forget drops a template and the templates it names from the cache, so that
 * the next load reads the disk again while handles already held keep their old copy. The tests
 * rewrite a file between loads and tell its versions apart by the name that Built gets from an
 * instance.
 */
using Tavo.Engine.Assets;

namespace Tavo.Engine.Tests.Assets;

public sealed class ForgetTests : AssetTestBase
{
    private const string Level = "Assets/Level.prefab";
    private const string Spawned = "Assets/Spawned.prefab";

    /// <summary>The root name an instance of the template gets: which file version was read.</summary>
    private static string Built(AssetHandle<Template> h)
    {
        // The instance is destroyed at once, so that probing a handle leaves nothing behind in the
        // scene.
        var o = h.Asset!.Instantiate()!;
        var name = o.Name;
        EngineObject.DestroyImmediate(o);
        return name;
    }

    private static string Named(string name) => $$"""{ "name": "{{name}}", "components": [] }""";

    [Fact]
    public void A_forgotten_template_and_the_templates_it_names_load_again_from_disk_while_old_holders_keep_theirs()
    {
        Put(Spawned, Named("Old spawn"));
        Put(Level, $$"""{ "name": "Old level", "components": [ { "type": "Walker", "spawn": "{{Spawned}}" } ] }""");
        var old = Loader.Load<Template>(Level);
        var oldSpawn = Loader.Load<Template>(Spawned);
        Assert.Equal("Old level", Built(old));

        Put(Spawned, Named("New spawn"));
        Put(Level, $$"""{ "name": "New level", "components": [ { "type": "Walker", "spawn": "{{Spawned}}" } ] }""");
        // Two entries go: the level and the spawn template that its component refers to.
        Assert.Equal(2, Loader.Forget(Level));

        var fresh = Loader.Load<Template>(Level);
        var freshSpawn = Loader.Load<Template>(Spawned);
        Assert.Equal("New level", Built(fresh));
        Assert.Equal("New spawn", Built(freshSpawn));
        Assert.Equal("Old level", Built(old));

        // Letting go of the old copy unloads it and leaves the fresh one cached.
        old.Release();
        oldSpawn.Release();
        Tick(1);
        Assert.True(fresh.Asset);
        Assert.Same(fresh.Asset, Loader.Load<Template>(Level).Asset);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Forgetting_what_is_not_cached_or_outside_the_content_folder_drops_nothing()
    {
        Assert.Equal(0, Loader.Forget(Level));
        // A path that leaves the content folder is answered with 0 and a warning, not with an
        // exception.
        Assert.Equal(0, Loader.Forget("../outside.prefab"));
        Assert.Contains(Warnings, w => w.Contains("../outside.prefab", StringComparison.Ordinal));
    }
}

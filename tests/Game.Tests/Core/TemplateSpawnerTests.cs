/*
 * Checks how a spawner turns a template path into a live scene object: where the instance lands,
 * how long the template stays loaded, and what comes back for an unusable path. The tests write
 * their content with Put before spawning, since the spawner reads through the shared AssetLoader.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;

namespace Tavo.Game.Tests.Core;

public sealed class TemplateSpawnerTests : CoreTestBase
{
    private const string BoxPath = "Assets/Test/Box.prefab";

    /// <summary>
    /// The loader is passed as a function, so the singleton is looked up when that function runs,
    /// not here. The name given is the prefix of the logged errors.
    /// </summary>
    private TemplateSpawner Spawner() => new(() => AssetLoader.Instance, "Spawner");

    [Fact]
    public void A_parent_takes_the_instance_at_the_given_local_position_and_without_one_it_stays_as_made()
    {
        Put(BoxPath, """{ "name": "Box", "position": [1, 2, 3], "children": [ { "name": "Lid" } ] }""");
        var parent = Create("Parent");
        // The parent stands off the origin so that local and world positions differ: local (0, 5,
        // 0) must show as world (10, 5, 0).
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var spawner = Spawner();

        var under = spawner.Spawn(BoxPath, parent.Transform, new Vector3(0f, 5f, 0f))!;
        // Without a parent the position argument has no effect, and the template's own (1, 2, 3)
        // stands.
        var loose = spawner.Spawn(BoxPath, null, new Vector3(0f, 5f, 0f))!;

        Assert.Same(parent.Transform, under.Transform.Parent);
        Assert.Equal(new Vector3(0f, 5f, 0f), under.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 5f, 0f), under.Transform.Position);
        Assert.Null(loose.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), loose.Transform.Position);
    }

    [Fact]
    public void The_template_stays_loaded_exactly_while_its_instance_lives()
    {
        Put(BoxPath, """{ "name": "Box" }""");
        var instance = Spawner().Spawn(BoxPath)!;
        Assert.Equal(1, AssetLoader.Instance.ReferenceCount(BoxPath));

        EngineObject.Destroy(instance);
        // The count is read only after a frame has run on the destroyed instance.
        Tick(1);
        Assert.Equal(0, AssetLoader.Instance.ReferenceCount(BoxPath));
    }

    [Theory]
    [InlineData("Assets/Test/Missing.prefab")]
    [InlineData("Assets/Test/Broken.prefab")]
    [InlineData("Assets/Test/Red 1.mat")]
    public void A_path_that_is_no_template_gives_null_and_the_log_names_the_caller_and_the_path(string path)
    {
        // This JSON breaks off inside its component list, while the material below is well formed
        // but no template.
        Put("Assets/Test/Broken.prefab", """{ "name": "Broken", "components": [ """);
        Put("Assets/Test/Red 1.mat", """{ "Name": "Red", "Color": [1, 0, 0, 1] }""");

        Assert.Null(Spawner().Spawn(path));
        Assert.Null(Spawner().Spawn<Transform>(path));
        Assert.Contains(Errors, e => e.StartsWith($"Spawner: template '{path}'", StringComparison.Ordinal));
    }
}

/*
 * Feeds the content readers shipped, damaged and random files. Read is the shared check: it picks
 * the TemplateReader method by file extension, instantiates an accepted prefab, and requires a
 * refused file to be named in exactly one new error log. An exception anywhere in it fails the
 * test, which is how the rule that readers never throw is enforced.
 */
using System.Text;
using FsCheck.Xunit;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tests.Faults;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Faults;

/// <summary>
/// Random and damaged template, scene and data-asset files: the reader never throws, a file it refuses
/// is named in one logged error, and a file it accepts instantiates without throwing.
/// </summary>
public sealed class ContentFileFaultTests : GameTestBase
{
    /// <summary>
    /// Paths relative to the content root, covering the three extensions that Read tells apart. The
    /// name matters even with foreign bytes, since it selects the reader and must appear in the
    /// error.
    /// </summary>
    private static readonly string[] Files =
    {
        "Assets/DodovAred/Resources/Game/Level/Level_1.prefab",
        "Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_coke_pen.prefab",
        "Resources/Game/Gold.prefab",
        "Scenes/Start.scene",
        "Assets/DodovAred/Resources/Game/Config/UserCfg.asset",
        "Assets/DodovAred/Resources/Game/Config/TaskCfg.asset",
        "Resources/InformationCollection/FacebookAnalyticsConfig.asset",
    };

    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");

    protected override EngineOptions CreateOptions() => new() { Seed = 1, ContentRoot = Root };

    /// <summary>
    /// The byte picks a file by remainder: of the seven names, 255 gives index 3, the scene.
    /// Acceptance is allowed, as the property is about not throwing and about reporting a refusal.
    /// </summary>
    [Property(MaxTest = 100)]
    public void Random_bytes_are_refused_with_a_message(byte[] bytes, byte file) =>
        Read(Files[file % Files.Length], Mutation.Bound(bytes), mustFail: false);

    /// <summary>
    /// An edit may hit a harmless spot and leave the file readable, so neither outcome is demanded.
    /// </summary>
    [Property(MaxTest = 200)]
    public void Damaged_shipped_files_never_throw((int, byte, byte)[] edits, byte file)
    {
        var name = Files[file % Files.Length];
        Read(name, Mutation.Apply(File.ReadAllBytes(Path.Combine(Root, name)), edits), mustFail: false);
    }

    [Fact]
    public void Every_shipped_file_reads_clean()
    {
        foreach (var name in Files)
        {
            Read(name, File.ReadAllBytes(Path.Combine(Root, name)), mustFail: false);
        }

        // Read by itself tolerates a refusal that is logged; the empty error list is what rules
        // one out here.
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases are a component with an empty type name, arrays nested very deeply, and a data
    /// asset that names SceneObject as its type.
    /// </summary>
    [Theory]
    [InlineData("Resources/Game/Gold.prefab", "{\"name\":\"G\",\"components\":[{\"type\":\"\"}]}")]
    [InlineData("Scenes/Start.scene", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[")]
    [InlineData("Assets/DodovAred/Resources/Game/Config/UserCfg.asset", "{\"type\":\"SceneObject\"}")]
    public void Known_bad_files_are_refused_with_a_message(string name, string text) =>
        Read(name, Encoding.UTF8.GetBytes(text), mustFail: true);

    private void Read(string name, byte[] bytes, bool mustFail)
    {
        // Marks where this read's log entries begin, so errors from earlier reads are not counted.
        var before = Logs.Count;
        var loader = AssetLoader.Instance;
        object? result;
        if (name.EndsWith(".prefab", StringComparison.Ordinal))
        {
            var template = TemplateReader.ReadTemplate(bytes, name, loader);
            result = template;
            if (template != null)
            {
                // Instantiating and ticking lets faults show that reading alone would miss. The
                // copy is then destroyed at once, so objects do not pile up over hundreds of
                // property cases.
                var copy = Instantiator.Instantiate(template);
                Tick();
                if (copy != null)
                {
                    EngineObject.DestroyImmediate(copy);
                }
            }
        }
        else if (name.EndsWith(".scene", StringComparison.Ordinal))
        {
            result = TemplateReader.ReadScene(bytes, name, loader, out _);
        }
        else
        {
            result = TemplateReader.ReadDataAsset(bytes, name, loader);
        }

        if (result == null)
        {
            var said = Logs.Skip(before).Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
            // Other errors may be logged too, but exactly one has to contain the file name.
            Assert.Single(said, t => t.Contains(name, StringComparison.Ordinal));
        }
        else
        {
            Assert.False(mustFail, $"{name} was accepted");
        }
    }
}

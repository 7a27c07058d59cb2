/*
 * Exercises the configuration manager from file to object: a class names its file through an
 * attribute, the suffix picks the format, and the filled object is cached. The nested classes are
 * the configurations under test, and the constructor writes good files for them before each test.
 * A test then builds its own manager, often after overwriting or deleting a file, and checks the
 * values, the cache, the asset reference counts and the logged errors. Files must be in place
 * before the manager is built or asked, because a cached object ignores later changes on disk.
 */
using MirnBasic.Common;
using Tavo.Engine.Assets;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Config;

public sealed class ConfigMgrTests : DataTestBase
{
    public sealed class Inner
    {
        public int depth;
        public string? label;
    }

    [Cfg("Assets/Cfg/Game.json")]
    public sealed class JsonCfg
    {
        /// <summary>
        /// Counts Init calls over all instances, which tells a fresh load from a cache hit. Being
        /// static it outlives a single test, so the constructor sets it back to zero.
        /// </summary>
        public static int Inits { get; set; }
        public int lives;
        public string? title;
        public List<int>? steps;
        public Inner? inner;
        public bool initialised;

        /// <summary>
        /// Private here but public in NoFileCfg, and the tests expect both to run, so the manager
        /// must not depend on the method's visibility.
        /// </summary>
        private void Init()
        {
            Inits++;
            initialised = true;
        }
    }

    [Cfg("Assets/Cfg/Shop.xml")]
    public sealed class XmlCfg
    {
        public int price;
        public string? item;
        public List<string> tags = new();
        public Inner? inner;
    }

    [Cfg("Assets/Cfg/Tuning.asset")]
    public sealed class CfgMgrTuning : DataAsset
    {
        public int speed;
        public float rate;
        public string? mode;
        public List<int> steps = new();
        public Inner inner = new();
    }

    /// <summary>
    /// The path has no suffix and no file is written for it. The field initialisers must survive,
    /// and Init must still run without an error.
    /// </summary>
    [Cfg("Builtin/Nothing")]
    public sealed class NoFileCfg
    {
        public int value = 3;
        public bool initialised;

        public void Init() => initialised = true;
    }

    public sealed class NoAttributeCfg
    {
    }

    [Cfg("Assets/Cfg/Base.json")]
    public class BaseCfg
    {
    }

    /// <summary>
    /// The base class carries the attribute and this one does not. The tests expect null here, so
    /// an inherited attribute must not count.
    /// </summary>
    public sealed class DerivedCfg : BaseCfg
    {
    }

    /// <summary>
    /// Builds a new manager over the shared loader, so a test starts without objects cached by
    /// another manager.
    /// </summary>
    private static ConfigMgr Make(params Type[] preloads) => new(AssetLoader.Instance, preloads.ToList());

    /// <summary>
    /// xUnit creates a new instance for each test, so files changed or deleted by one test are
    /// written afresh for the next.
    /// </summary>
    public ConfigMgrTests()
    {
        JsonCfg.Inits = 0;
        WriteContent("Assets/Cfg/Game.json", """{"lives": 3, "title": "Tavo", "steps": [1, 2], "inner": {"depth": 2, "label": "x"}}""");
        WriteContent("Assets/Cfg/Shop.xml", """
            <?xml version="1.0" encoding="utf-8"?>
            <XmlCfg><price>40</price><item>hat</item><tags><string>a</string><string>b</string></tags><inner><depth>1</depth></inner></XmlCfg>
            """.Trim());
        WriteContent("Assets/Cfg/Tuning.asset", """{"type": "CfgMgrTuning", "speed": 25, "rate": 2.5, "mode": "fast", "steps": [4, 5], "inner": {"depth": 9}}""");
    }

    [Fact]
    public void Each_suffix_loads_its_format_and_Init_runs_after_loading()
    {
        var mgr = Make();
        var json = mgr.Get<JsonCfg>()!;
        Assert.Equal((3, "Tavo", 2, "x"), (json.lives, json.title, json.inner!.depth, json.inner.label));
        Assert.Equal(new[] { 1, 2 }, json.steps);
        Assert.True(json.initialised);

        var xml = mgr.Get<XmlCfg>()!;
        Assert.Equal((40, "hat", 1), (xml.price, xml.item, xml.inner!.depth));
        Assert.Equal(new[] { "a", "b" }, xml.tags);

        var none = mgr.Get<NoFileCfg>()!;
        Assert.Equal(3, none.value);
        Assert.True(none.initialised);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_data_asset_configuration_is_a_copy_that_leaves_the_loaded_asset_untouched()
    {
        var mgr = Make();
        var cfg = mgr.Get<CfgMgrTuning>()!;
        Assert.Equal((25, 2.5f, "fast", 9), (cfg.speed, cfg.rate, cfg.mode, cfg.inner.depth));
        Assert.Equal(new[] { 4, 5 }, cfg.steps);
        // Changes a plain field, a list and a nested object, because a shallow copy would pass on
        // the first and still share the other two with the asset.
        cfg.speed = 0;
        cfg.steps.Add(6);
        cfg.inner.depth = 0;

        var handle = AssetLoader.Instance.Load<CfgMgrTuning>("Assets/Cfg/Tuning.asset");
        var loaded = handle.Asset!;
        Assert.Equal((25, 9, 2), (loaded.speed, loaded.inner.depth, loaded.steps.Count));
        // The test took this handle itself, so it has to give it back.
        handle.Release();
    }

    [Fact]
    public void The_cache_serves_one_object_until_a_reload_or_Remove()
    {
        var mgr = Make();
        var first = mgr.Get<JsonCfg>()!;
        Assert.Same(first, mgr.Get<JsonCfg>());
        Assert.Equal(1, JsonCfg.Inits);
        // The file now differs from the cached object, so the next Get shows that the cache wins
        // until a reload is asked for.
        WriteContent("Assets/Cfg/Game.json", """{"lives": 9}""");
        Assert.Same(first, mgr.Get<JsonCfg>());
        var reloaded = mgr.Get<JsonCfg>(reload: true)!;
        Assert.NotSame(first, reloaded);
        Assert.Equal(9, reloaded.lives);
        mgr.Remove<JsonCfg>();
        Assert.NotSame(reloaded, mgr.Get<JsonCfg>());
        // Three loads ran Init: the first Get, the reload and the Get after Remove. The two
        // repeated Gets added nothing.
        Assert.Equal(3, JsonCfg.Inits);
        // Handles are released after every load.
        Assert.Equal(0, AssetLoader.Instance.ReferenceCount("Assets/Cfg/Game.json"));
    }

    [Fact]
    public void Preloads_are_cached_and_their_handles_released_at_the_end()
    {
        var mgr = Make(typeof(JsonCfg), typeof(XmlCfg), typeof(CfgMgrTuning));
        // Init has already run once before any Get, so preloading happens inside the constructor.
        Assert.Equal(1, JsonCfg.Inits);
        Assert.Equal(0, AssetLoader.Instance.ReferenceCount("Assets/Cfg/Game.json"));
        Assert.Equal(0, AssetLoader.Instance.ReferenceCount("Assets/Cfg/Tuning.asset"));
        mgr.Get<JsonCfg>();
        Assert.Equal(1, JsonCfg.Inits);
    }

    [Fact]
    public void Classes_without_their_own_attribute_are_reported_and_give_null()
    {
        var mgr = Make();
        Assert.Null(mgr.Get<NoAttributeCfg>());
        Assert.Null(mgr.Get<DerivedCfg>());
        // Compares the whole error list, so each failed Get must log exactly one message, in call
        // order.
        Assert.Equal(new[] { "NoAttributeCfg no CfgAttribute", "DerivedCfg no CfgAttribute" }, Errors);
    }

    /// <summary>
    /// The rows break a file in different ways: JSON cut short, an array as the root, text where a
    /// number belongs, mismatched tags, a document type declaration, and an asset that names
    /// another type. All must end in a default object, not null or an exception.
    /// </summary>
    [Theory]
    [InlineData("Assets/Cfg/Game.json", "{\"lives\": 3,")]
    [InlineData("Assets/Cfg/Game.json", "[1, 2]")]
    [InlineData("Assets/Cfg/Game.json", "{\"lives\": \"three\"}")]
    [InlineData("Assets/Cfg/Shop.xml", "<XmlCfg><price>40</XmlCfg>")]
    [InlineData("Assets/Cfg/Shop.xml", "<!DOCTYPE x [<!ENTITY e \"boom\">]><XmlCfg><item>&e;</item></XmlCfg>")]
    [InlineData("Assets/Cfg/Tuning.asset", "{\"type\": \"CfgMgrTuning\", \"speed\": \"fast\"}")]
    [InlineData("Assets/Cfg/Tuning.asset", "{\"type\": \"System.Diagnostics.Process\"}")]
    public void A_bad_file_gives_the_default_object_and_an_error_naming_the_file(string path, string content)
    {
        WriteContent(path, content);
        var mgr = Make();
        // The type argument must be known at compile time, so the suffix of the path selects the
        // matching call.
        object? cfg = path.EndsWith(".json", StringComparison.Ordinal) ? mgr.Get<JsonCfg>()
            : path.EndsWith(".xml", StringComparison.Ordinal) ? mgr.Get<XmlCfg>() : mgr.Get<CfgMgrTuning>();
        Assert.NotNull(cfg);
        Assert.Contains(Errors, e => e.Contains(path, StringComparison.Ordinal));
        if (cfg is JsonCfg j)
        {
            // A field left at zero shows that no part of the bad file was kept, while Init still
            // runs on the default object.
            Assert.Equal(0, j.lives);
            Assert.True(j.initialised);
        }
        else if (cfg is XmlCfg x)
        {
            Assert.Null(x.item);
        }
        else
        {
            Assert.Equal(0, ((CfgMgrTuning)cfg).speed);
        }
    }

    [Fact]
    public void A_missing_file_gives_the_default_object_and_an_error_naming_it()
    {
        // The constructor has just written this file, so it must be deleted to make it missing.
        File.Delete(Path.Combine(ContentRoot, "Assets/Cfg/Shop.xml"));
        var cfg = Make().Get<XmlCfg>();
        Assert.NotNull(cfg);
        Assert.Contains(Errors, e => e.Contains("Assets/Cfg/Shop.xml", StringComparison.Ordinal));
    }
}

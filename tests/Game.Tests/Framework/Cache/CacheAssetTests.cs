/*
 * Runs real files through CacheCenter using the synchronous and asynchronous asset items. The
 * constructor writes two text files and records each finished key and the end of the queue; the
 * tests then queue items, call StartDown and drive the queue with OnUpdate. Loader reference
 * counts show who still holds an asset.
 */
using MirnBasic.Common;
using Tavo.Engine.Assets;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Cache;

public sealed class CacheAssetTests : DataTestBase
{
    private readonly CacheCenter _cc = new();
    private readonly List<string> _finished = new();
    private bool _all;

    public CacheAssetTests()
    {
        WriteContent("Assets/Data/a.txt", "alpha");
        WriteContent("Assets/Data/b.txt", "beta");
        _cc.OnCacheDownOver += i => _finished.Add(i.Key);
        _cc.OnDownOver += () => _all = true;
    }

    [Fact]
    public void Synchronous_assets_finish_one_per_update_with_a_wait_in_between()
    {
        // The shared loader counts references, so the test can follow the cache taking a.txt and
        // giving it back.
        var loader = AssetLoader.Instance;
        _cc.AddReadyCache(new CacheAsset("a", "Assets/Data/a.txt", typeof(TextAsset), loader));
        _cc.AddReadyCache(new CacheWait("w", 3));
        _cc.AddReadyCache(new CacheAsset("b", "Assets/Data/b.txt", typeof(TextAsset), loader));
        _cc.StartDown();
        var finishedAt = new List<(string, int)>();
        for (var call = 1; call <= 6; call++)
        {
            var before = _finished.Count;
            _cc.OnUpdate();
            finishedAt.AddRange(_finished.Skip(before).Select(k => (k, call)));
        }

        // Item a finishes on call 1, the wait uses calls 2, 3 and 4, and b follows on call 5. Call
        // 6 shows that nothing finishes twice.
        Assert.Equal(new[] { ("a", 1), ("w", 4), ("b", 5) }, finishedAt);
        Assert.True(_all);
        var a = (CacheAsset)_cc.Get("a")!;
        Assert.Equal("alpha", ((TextAsset)a.asset!).Text);
        Assert.Same(a.asset, a.Asset!.Asset);
        Assert.Equal(1, loader.ReferenceCount("Assets/Data/a.txt"));

        // Clear must release the loader's reference as well as empty the cache; otherwise the
        // count would stay at 1 and the asset would remain loaded.
        _cc.Clear(null);
        Assert.Null(a.asset);
        Assert.Equal(0, loader.ReferenceCount("Assets/Data/a.txt"));
    }

    [Fact]
    public void A_missing_asset_is_stored_with_no_asset_and_the_queue_goes_on()
    {
        var loader = AssetLoader.Instance;
        var missing = new CacheAsset("gone", "Assets/Data/none.txt", typeof(TextAsset), loader);
        _cc.AddReadyCache(missing);
        _cc.AddReadyCache(new CacheAsset("b", "Assets/Data/b.txt", loader));
        _cc.StartDown();
        _cc.OnUpdate();
        _cc.OnUpdate();
        Assert.Equal(new[] { "gone", "b" }, _finished);
        // A failed load still counts as finished: the item is stored with its Error, and b gets
        // its turn on the next update.
        Assert.Equal("no asset", _cc.Get("gone")!.Error);
        Assert.Contains("[sys]no asset:gone", Errors);
        Assert.NotNull(_cc.Get("b")!.asset);
    }

    [Fact]
    public void An_asynchronous_asset_holds_the_queue_until_the_loader_delivers_it()
    {
        var loader = AssetLoader.Instance;
        var item = new CacheAssetAsync("a", "Assets/Data/a.txt", typeof(TextAsset), loader);
        _cc.AddReadyCache(item);
        _cc.AddReadyCache(new CacheAsset("b", "Assets/Data/b.txt", typeof(TextAsset), loader));
        _cc.StartDown();
        // StartDown itself begins the first item: state is 1 before any update and 2 once the
        // asset has arrived.
        Assert.Equal(1, item.state);
        // The file is read in the background: frames go on until it arrives (bounded, never asserted on).
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Tick lets the engine deliver the file and OnUpdate lets the queue notice it, so both are
        // needed in each pass. After 30 seconds the loop gives up and the check on _all fails
        // instead of the test hanging.
        while (!_all && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            Tick();
            _cc.OnUpdate();
            if (!_all)
            {
                Thread.Sleep(1);
            }

            // Until its finish is announced, the item must not be readable through Get.
            if (_finished.Count == 0)
            {
                Assert.Null(_cc.Get("a"));
            }
        }

        Assert.True(_all);
        Assert.Equal(new[] { "a", "b" }, _finished);
        Assert.Equal(2, item.state);
        Assert.Equal("alpha", ((TextAsset)item.asset!).Text);
        Assert.Null(item.Error);
    }
}

using BenchmarkDotNet.Attributes;
using MirnBasic.Common;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Storage;

namespace Tavo.Bench;

/// <summary>
/// Stored values read from the in-memory preferences store, and a stored linked list appended to and
/// loaded back at two sizes (twice the elements should take about twice the time).
/// </summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    private string _folder = string.Empty;
    private EngineStorage? _sb;
    private SInt? _value;
    private PreferencesStore? _listStore;

    [Params(10_000, 20_000)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _folder = Path.Combine(Path.GetTempPath(), "tavo-bench-" + Guid.NewGuid().ToString("N"));
        var store = new PreferencesStore(Path.Combine(_folder, "prefs.json"));
        for (var i = 0; i < 100; i++)
        {
            store.SetInt("key" + i, i);
        }

        _sb = new EngineStorage(store);
        _value = new SInt();
        _value.Init(_sb, "key42");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A bound stored value's <c>Value</c>.</summary>
    [Benchmark]
    public int StoredValueRead() => _value!.Value;

    /// <summary>A typed read through the storage interface (kind check and lookup in the store).</summary>
    [Benchmark]
    public int StorageGetInt() => _sb!.GetInt("key42", 0);

    [IterationSetup(Target = nameof(AppendAndReload))]
    public void FreshStore() => _listStore = new PreferencesStore(Path.Combine(_folder, "list.json"));

    /// <summary>Appends the elements (each a two-field record) and loads the list back from the store.</summary>
    [Benchmark]
    public int AppendAndReload()
    {
        var sb = new EngineStorage(_listStore!);
        var list = new SLinkList<Entry>();
        list.Init(sb, "L");
        for (var i = 0; i < Elements; i++)
        {
            var e = list.AddLast();
            e.Score!.Value = i;
        }

        var again = new SLinkList<Entry>();
        again.Init(sb, "L");
        return again.Count;
    }

    public sealed class Entry : SStruct
    {
        public SInt? Score;
        public SString? Name;
    }
}

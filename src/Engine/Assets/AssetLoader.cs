using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;

namespace Tavo.Engine.Assets;

/// <summary>
/// Loads assets from the content folder by project path ("Assets/…/UIHall.prefab" is the file
/// content/Assets/…/UIHall.prefab), synchronously or in the background, and caches them by path with a
/// count of the handles that hold them. Paths that are absolute, contain ".." or leave the folder
/// through a link are refused with one log line and an empty handle. Which importer reads a file is
/// <see cref="AssetImporterRegistry"/>'s choice; content/Resources/ lookups go through <see cref="ResourceFolder"/>.
/// </summary>
public sealed class AssetLoader : EngineSystem
{
    /// <summary>Largest content file read; a device, pipe or bigger file fails with a message instead of blocking or filling memory.</summary>
    public const int MaxFileBytes = 64 << 20;

    private readonly ContentFolder _folder;
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);

    // The loaded entry a path was last asked for as a type: a repeat load of a loaded asset reads no file, so it
    // skips resolving the path again (link by link, on disk); every load that reads a file resolves in full.
    private readonly Dictionary<(string Path, Type Type), Entry> _loadedAs = new();
    private readonly List<Entry> _pending = new();
    private readonly List<(AssetHandle Handle, Entry Entry, int Frame)> _ready = new();
    private readonly List<(AssetHandle Handle, Action<AssetHandle> Listener, int Frame)> _lateListeners = new();
    private readonly HashSet<string> _importing = new(StringComparer.Ordinal);

    // Text served in place of a file, by normal path: a level played as edited, before it is saved.
    private readonly Dictionary<string, byte[]> _overrides = new(StringComparer.Ordinal);
    private readonly ResourceFolder _resources;
    private EngineRuntime? _runtime;

    /// <param name="contentRoot">The content folder; null or empty uses content/ beside the program.</param>
    public AssetLoader(string? contentRoot = null)
    {
        var root = string.IsNullOrEmpty(contentRoot) ? DefaultContentRoot : contentRoot;
        _folder = new ContentFolder(root);
        _resources = new ResourceFolder(this, _folder);
    }

    /// <summary>The running engine's loader, made on first use over <see cref="EngineOptions.ContentRoot"/>.</summary>
    public static AssetLoader Instance
    {
        get
        {
            var rt = EngineRuntime.Require();
            return rt.GetOrAddSystem(() => new AssetLoader(rt.Options.ContentRoot));
        }
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string ContentRoot => _folder.Root;

    /// <summary>The content/ folder beside the program, where the build puts its copy of the game's content.</summary>
    public static string DefaultContentRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Reads files from <paramref name="contentRoot"/> from now on (a developer's edited copy); what is
    /// cached stays until it is forgotten or released.
    /// </summary>
    public void UseContentRoot(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        _folder.MoveTo(contentRoot);
    }

    /// <summary>Assets loaded and held by at least one handle.</summary>
    public int LoadedCount => _cache.Count;

    /// <summary>Background loads not yet delivered.</summary>
    public int PendingCount => _pending.Count;

    public override int Order => -900;

    /// <summary>Assets the loaded scene's file refers to; released when the next scene replaces it.</summary>
    internal List<AssetHandle> SceneDependencies { get; set; } = new();

    /// <summary>
    /// Teaches the loader a file type: files ending in <paramref name="extension"/> load as
    /// <paramref name="assetType"/> through <paramref name="importer"/>. Later registrations of the same
    /// pair replace earlier ones.
    /// </summary>
    public static void RegisterImporter(string extension, Type assetType, AssetImporter importer) =>
        AssetImporterRegistry.Register(extension, assetType, importer);

    public AssetHandle<T> Load<T>(string path)
        where T : class
    {
        var handle = new AssetHandle<T>(this, path);
        LoadInto(handle, log: true);
        return handle;
    }

    public AssetHandle Load(string path, Type type)
    {
        var handle = new AssetHandle(this, path, type ?? typeof(Asset));
        LoadInto(handle, log: true);
        return handle;
    }

    /// <summary>Starts a background load; the handle completes on the main thread in a later frame.</summary>
    public AssetHandle<T> LoadAsync<T>(string path)
        where T : class
    {
        var handle = new AssetHandle<T>(this, path);
        StartAsync(handle);
        return handle;
    }

    public AssetHandle LoadAsync(string path, Type type)
    {
        var handle = new AssetHandle(this, path, type ?? typeof(Asset));
        StartAsync(handle);
        return handle;
    }

    /// <summary>Releases <paramref name="handle"/> when <paramref name="instance"/> is destroyed (at once if it already is).</summary>
    public void TieToInstance(AssetHandle? handle, SceneObject? instance)
    {
        if (handle == null || handle.Status is AssetStatus.Released or AssetStatus.Failed)
        {
            return;
        }

        if (instance is null || !instance)
        {
            handle.Release();
            return;
        }

        var tie = instance.GetComponent<AssetTie>();
        if (tie == null)
        {
            tie = new AssetTie();
            instance.AddComponentInstance(tie);
        }

        tie.Add(handle);
    }

    /// <summary>True when <paramref name="path"/> is an acceptable project path of an existing file (or of an override).</summary>
    public bool Exists(string path) => _folder.TryResolve(path, out var norm, out var full, out _) && (_overrides.ContainsKey(norm) || File.Exists(full));

    /// <summary>
    /// Serves <paramref name="bytes"/> in place of the file at <paramref name="path"/> (which need not exist)
    /// until <see cref="ClearOverride"/>: every load reads them, the file on disk is never touched. The
    /// cached copy is forgotten, so the next load reads the override. False (logged) for a refused path.
    /// </summary>
    public bool Override(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!_folder.TryResolve(path, out var norm, out _, out var error))
        {
            EngineLog.LogWarning($"Asset '{path}': cannot be overridden: {error}.");
            return false;
        }

        _overrides[norm] = bytes.ToArray();
        Forget(norm);
        return true;
    }

    /// <summary>Ends an override: the cached copy is forgotten and the next load reads the file again. False when there was none.</summary>
    public bool ClearOverride(string path)
    {
        if (!_folder.TryResolve(path, out var norm, out _, out _) || !_overrides.Remove(norm))
        {
            return false;
        }

        Forget(norm);
        return true;
    }

    /// <summary>Whether loads of <paramref name="path"/> read an override instead of the file.</summary>
    public bool IsOverridden(string path) => _folder.TryResolve(path, out var norm, out _, out _) && _overrides.ContainsKey(norm);

    /// <summary>Handles currently holding the asset at <paramref name="path"/> (any type), for diagnostics and tests.</summary>
    public int ReferenceCount(string path)
    {
        if (!_folder.TryResolve(path, out var norm, out _, out _))
        {
            return 0;
        }

        var n = 0;
        foreach (var e in _cache.Values)
        {
            if (e.Path == norm)
            {
                n += e.Refs;
            }
        }

        return n;
    }

    public override void FrameStart()
    {
        var frame = CurrentFrame();
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Cancelled)
            {
                _pending.RemoveAt(i--);
                continue;
            }

            if (e.RequestFrame >= frame)
            {
                continue;
            }

            // A load lands on the frame after its request however long the read takes, so the same
            // input gives the same game on any machine and in any process (replays rely on it).
            if (e.Asset == null && e.Read is { IsCompleted: false })
            {
                try
                {
                    e.Read.Wait();
                }
                catch (AggregateException)
                {
                    // CompletePending reports the failure.
                }
            }

            _pending.RemoveAt(i--);
            CompletePending(e);
        }

        if (_ready.Count > 0)
        {
            var ready = _ready.ToArray();
            _ready.Clear();
            foreach (var (h, e, f) in ready)
            {
                if (f >= frame)
                {
                    _ready.Add((h, e, f));
                    continue;
                }

                if (h.Status == AssetStatus.Released)
                {
                    continue;
                }

                CheckType(h, e);
                h.RaiseCompleted();
            }
        }

        if (_lateListeners.Count > 0)
        {
            var late = _lateListeners.ToArray();
            _lateListeners.Clear();
            foreach (var (h, l, f) in late)
            {
                if (f >= frame)
                {
                    _lateListeners.Add((h, l, f));
                }
                else if (h.Status != AssetStatus.Released)
                {
                    h.Invoke(l);
                }
            }
        }
    }

    public override void Shutdown()
    {
        foreach (var h in SceneDependencies)
        {
            h.Release();
        }

        SceneDependencies.Clear();
        _resources.ReleaseAll();
        foreach (var e in _cache.Values.ToArray())
        {
            e.Refs = 0;
            e.Cancelled = true;
            e.Asset?.Unload();
        }

        _cache.Clear();
        _loadedAs.Clear();
        _pending.Clear();
        _ready.Clear();
        _lateListeners.Clear();
    }

    /// <summary>
    /// Drops the cached copy of <paramref name="path"/>, and of every template it names (recursively),
    /// so the next load reads the files again: for rebuilding a level edited on disk. Handles and
    /// instances that hold the old copy keep it until they let go. A load still in flight is left
    /// alone. Returns how many cached assets were dropped.
    /// </summary>
    public int Forget(string path)
    {
        if (!_folder.TryResolve(path, out var norm, out _, out var error))
        {
            EngineLog.LogWarning($"Asset '{path}': cannot be dropped from the cache: {error}.");
            return 0;
        }

        var dropped = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>();
        todo.Push(norm);
        while (todo.Count > 0)
        {
            var next = todo.Pop();
            if (!seen.Add(next))
            {
                continue;
            }

            foreach (var entry in _cache.Values.Where(e => e.Path == next && e.Asset != null).ToList())
            {
                _cache.Remove(entry.Key);
                dropped++;
                if (entry.Asset is Template template)
                {
                    foreach (var d in template.Dependencies)
                    {
                        if (typeof(Template).IsAssignableFrom(d.AssetType) && _folder.TryResolve(d.Path, out var dn, out _, out _))
                        {
                            todo.Push(dn);
                        }
                    }
                }
            }
        }

        return dropped;
    }

    /// <summary>Reads a file's bytes through the same path checks as a load.</summary>
    public bool TryReadBytes(string path, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        if (!_folder.TryResolve(path, out var norm, out var full, out error))
        {
            return false;
        }

        if (_overrides.TryGetValue(norm, out var given))
        {
            bytes = given;
            return true;
        }

        try
        {
            bytes = RegularFile.ReadAll(full, MaxFileBytes);
            return true;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            error = "no such file in content/";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "the file cannot be read (" + ex.Message + ")";
            return false;
        }
    }

    // ---- resources folder (see ResourceFolder) ----

    /// <summary>Loads from content/Resources/, extension optional; kept loaded for the loader's life.</summary>
    internal Asset? LoadResource(string path, Type type) => _resources.Load(path, type);

    internal AssetHandle<T> LoadResourceAsync<T>(string path)
        where T : class => _resources.LoadAsync<T>(path);

    internal List<Asset> LoadAllResources(string folder, Type type) => _resources.LoadAll(folder, type);

    // ---- core ----

    /// <summary>Loads without logging; the caller reports <paramref name="error"/> in its own message.</summary>
    internal AssetHandle LoadQuiet(string path, Type type, out string? error)
    {
        var handle = new AssetHandle(this, path, type);
        LoadInto(handle, log: false);
        error = handle.Error;
        return handle;
    }

    private void LoadInto(AssetHandle handle, bool log)
    {
        if (_loadedAs.TryGetValue((handle.Path, handle.AssetType), out var known))
        {
            if (known.Asset is { IsDestroyed: false } && _cache.TryGetValue(known.Key, out var current) && ReferenceEquals(current, known))
            {
                Attach(handle, known, log);
                return;
            }

            _loadedAs.Remove((handle.Path, handle.AssetType));
        }

        if (!Prepare(handle, out var norm, out var full, out var importer, out var key, log))
        {
            return;
        }

        if (_cache.TryGetValue(key, out var entry) && entry.Asset is { IsDestroyed: true })
        {
            // Destroyed by hand while cached: load it afresh.
            _cache.Remove(key);
            entry = null;
        }

        if (entry?.Asset != null)
        {
            _loadedAs[(handle.Path, handle.AssetType)] = entry;
            Attach(handle, entry, log);
            return;
        }

        if (entry == null)
        {
            entry = new Entry(key, norm, full, importer!);
            _cache[key] = entry;
        }

        // A pending background load is overtaken: the asset is made now and its waiting handles get it next frame.
        if (!ImportNow(entry, handle.AssetType, out var error, out var reported))
        {
            _cache.Remove(key);
            entry.Cancelled = true;
            FailWaiting(entry, error);
            Fail(handle, error, log && !reported);
            return;
        }

        _loadedAs[(handle.Path, handle.AssetType)] = entry;
        Attach(handle, entry, log);
    }

    private void StartAsync(AssetHandle handle)
    {
        if (!Prepare(handle, out var norm, out var full, out var importer, out var key, log: true))
        {
            return;
        }

        var frame = RequestFrame();
        if (_cache.TryGetValue(key, out var entry) && entry.Asset is { IsDestroyed: true })
        {
            _cache.Remove(key);
            entry = null;
        }

        if (entry != null)
        {
            if (entry.Asset != null)
            {
                entry.Refs++;
                handle.Entry = entry;
                _ready.Add((handle, entry, frame));
                return;
            }

            entry.Refs++;
            handle.Entry = entry;
            entry.Waiting.Add(handle);
            return;
        }

        entry = new Entry(key, norm, full, importer!) { RequestFrame = frame, Refs = 1 };
        entry.Read = _overrides.TryGetValue(norm, out var given) ? Task.FromResult(given) : Task.Run(() => RegularFile.ReadAll(full, MaxFileBytes));
        entry.Waiting.Add(handle);
        handle.Entry = entry;
        _cache[key] = entry;
        _pending.Add(entry);
    }

    /// <summary>Settles a delivered background handle: the asset, or a failure when it is of another type.</summary>
    private void CheckType(AssetHandle handle, Entry entry)
    {
        if (handle.AssetType.IsInstanceOfType(entry.Asset))
        {
            handle.Succeed(entry.Asset!);
            return;
        }

        var error = $"it is a {entry.Asset!.GetType().Name}, not a {handle.AssetType.Name}";
        handle.Entry = null;
        ReleaseEntry(entry);
        handle.Fail(error);
        EngineLog.LogError($"Asset '{handle.Path}': {error}.");
    }

    private void CompletePending(Entry e)
    {
        if (e.Asset == null)
        {
            string? error = null;
            var reported = false;
            if (e.Read!.IsFaulted)
            {
                var ex = e.Read.Exception!.GetBaseException();
                error = ex is FileNotFoundException or DirectoryNotFoundException ? "no such file in content/" : "the file cannot be read (" + ex.Message + ")";
            }
            else if (!Import(e, e.Read.Result, e.Waiting.Count > 0 ? e.Waiting[0].AssetType : typeof(Asset), out error, out reported))
            {
                error ??= "it could not be imported";
            }

            if (e.Asset == null)
            {
                _cache.Remove(e.Key);
                e.Cancelled = true;
                if (!reported)
                {
                    EngineLog.LogError($"Asset '{e.Path}': {error}.");
                }

                FailWaiting(e, error!);
                return;
            }
        }

        e.Read = null;
        var waiting = e.Waiting.ToArray();
        e.Waiting.Clear();
        foreach (var h in waiting)
        {
            if (h.Status == AssetStatus.Released)
            {
                continue;
            }

            CheckType(h, e);
            h.RaiseCompleted();
        }
    }

    private void FailWaiting(Entry e, string error)
    {
        var waiting = e.Waiting.ToArray();
        e.Waiting.Clear();
        foreach (var h in waiting)
        {
            if (h.Status == AssetStatus.Released)
            {
                continue;
            }

            h.Entry = null;
            h.Fail(error);
            h.RaiseCompleted();
        }
    }

    private bool Prepare(AssetHandle handle, out string norm, out string full, out RegisteredImporter? importer, out string key, bool log)
    {
        importer = null;
        key = string.Empty;
        if (!_folder.TryResolve(handle.Path, out norm, out full, out var error))
        {
            Fail(handle, error, log);
            return false;
        }

        importer = AssetImporterRegistry.Pick(norm, handle.AssetType, out error);
        if (importer == null)
        {
            Fail(handle, error, log);
            return false;
        }

        key = norm + "|" + importer.AssetType.FullName;
        return true;
    }

    private bool ImportNow(Entry entry, Type requested, out string error, out bool reported)
    {
        reported = false;
        if (!TryReadBytes(entry.Path, out var bytes, out error))
        {
            return false;
        }

        if (!Import(entry, bytes, requested, out var importError, out reported))
        {
            error = importError ?? "it could not be imported";
            return false;
        }

        error = string.Empty;
        return true;
    }

    private bool Import(Entry entry, byte[] bytes, Type requested, out string? error, out bool reported)
    {
        reported = false;
        if (!_importing.Add(entry.Key))
        {
            error = "it refers back to itself (a template cannot contain a reference to its own file)";
            return false;
        }

        var ctx = new AssetImportContext(this, entry.Path, bytes, requested);
        Asset? asset;
        try
        {
            asset = entry.Importer.Import(ctx);
        }
        catch (Exception ex)
        {
            asset = null;
            ctx.Error = "the importer failed (" + ex.GetType().Name + ": " + ex.Message + ")";
        }
        finally
        {
            _importing.Remove(entry.Key);
        }

        if (asset == null)
        {
            ctx.ReleaseDependencies();
            error = ctx.Error ?? "it could not be imported";
            reported = ctx.Reported;
            return false;
        }

        asset.ProjectPath = entry.Path;
        asset.Name = Asset.NameFromPath(entry.Path);
        if (asset is MaterialAsset m)
        {
            ValueCodec.RememberShared(m.Material, m);
        }
        foreach (var d in ctx.Dependencies)
        {
            asset.AddDependency(d);
        }

        entry.Asset = asset;
        error = null;
        return true;
    }

    private void Attach(AssetHandle handle, Entry entry, bool log)
    {
        if (!handle.AssetType.IsInstanceOfType(entry.Asset))
        {
            Fail(handle, $"it is a {entry.Asset!.GetType().Name}, not a {handle.AssetType.Name}", log);
            if (entry.Refs == 0)
            {
                _cache.Remove(entry.Key);
                entry.Asset!.Unload();
            }

            return;
        }

        entry.Refs++;
        handle.Entry = entry;
        handle.Succeed(entry.Asset!);
    }

    private static void Fail(AssetHandle handle, string error, bool log)
    {
        handle.Fail(error);
        if (log)
        {
            EngineLog.LogError($"Asset '{handle.Path}': {error}.");
        }
    }

    internal void ReleaseEntry(Entry entry)
    {
        if (entry.Refs <= 0)
        {
            return;
        }

        entry.Refs--;
        if (entry.Refs > 0)
        {
            return;
        }

        if (_cache.TryGetValue(entry.Key, out var current) && ReferenceEquals(current, entry))
        {
            _cache.Remove(entry.Key);
        }

        entry.Cancelled = true;
        entry.Asset?.Unload();
    }

    internal void QueueLateListener(AssetHandle handle, Action<AssetHandle> listener) => _lateListeners.Add((handle, listener, RequestFrame()));

    private int CurrentFrame() => (_runtime ??= EngineRuntime.Current)?.Clock.FrameCount ?? 0;

    /// <summary>The frame a request belongs to; outside a frame that is the frame before the next.</summary>
    private int RequestFrame()
    {
        var clock = (_runtime ??= EngineRuntime.Current)?.Clock;
        if (clock == null)
        {
            return -1;
        }

        return clock.InFrame ? clock.FrameCount : clock.FrameCount - 1;
    }

    /// <summary>One cached asset (or one in flight) and the handles that hold it.</summary>
    internal sealed class Entry
    {
        public Entry(string key, string path, string fullPath, RegisteredImporter importer)
        {
            Key = key;
            Path = path;
            FullPath = fullPath;
            Importer = importer;
        }

        public string Key { get; }

        public string Path { get; }

        public string FullPath { get; }

        public RegisteredImporter Importer { get; }

        public Asset? Asset { get; set; }

        public int Refs { get; set; }

        public Task<byte[]>? Read { get; set; }

        public int RequestFrame { get; set; }

        public List<AssetHandle> Waiting { get; } = new();

        public bool Cancelled { get; set; }
    }
}

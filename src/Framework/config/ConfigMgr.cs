using System.Reflection;
using System.Text.Json;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// Loads configuration classes, one object per class, from the asset their <see cref="CfgAttribute"/>
/// names: ".xml", ".json" or a data asset (".asset"); any other path gives a default object. A
/// parameterless "Init" method of the loaded object runs after loading. A file that cannot be read
/// gives the default object and an error naming the file. The owner creates it; main thread only.
/// </summary>
public class ConfigMgr
{
    private const string TYPE_XML = ".xml";
    private const string TYPE_JSON = ".json";
    private const string DataAssetSuffix = ".asset";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private readonly AssetLoader m_assets;
    private readonly Dictionary<Type, object> cfgDic = new();
    private readonly Queue<AssetHandle> resQeuue = new();
    private bool __openrelease = true;

    /// <summary>
    /// Loads every class of <paramref name="preloads"/> in order (null list or entries are skipped) and releases the
    /// loader handles once at the end. Throws <see cref="ArgumentNullException"/> for a null loader <paramref name="a"/>.
    /// </summary>
    public ConfigMgr(AssetLoader a, List<Type>? preloads)
    {
        ArgumentNullException.ThrowIfNull(a);
        m_assets = a;
        __openrelease = false;
        try
        {
            if (preloads != null)
            {
                foreach (var t in preloads)
                {
                    if (t != null)
                    {
                        LoadCfg(t);
                    }
                }
            }
        }
        finally
        {
            ClearCacheRes();
            __openrelease = true;
        }
    }

    /// <summary>
    /// The configuration of class <paramref name="t"/>, loaded on first use or again when <paramref name="reload"/>. A class
    /// without <see cref="CfgAttribute"/> logs "{name} no CfgAttribute" and gives null; an unreadable file gives the default
    /// object with the error logged; null when the class has no parameterless constructor. Throws for a null <paramref name="t"/>.
    /// </summary>
    public object? Get(Type t, bool reload = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (reload || !cfgDic.ContainsKey(t))
        {
            LoadCfg(t);
        }

        return cfgDic.TryGetValue(t, out var cfg) ? cfg : null;
    }

    /// <summary>As <see cref="Get(Type, bool)"/> for <typeparamref name="T"/>.</summary>
    public T? Get<T>(bool reload = false)
        where T : class => Get(typeof(T), reload) as T;

    /// <summary>Forgets the cached object of <paramref name="t"/>, so the next <see cref="Get(Type, bool)"/> loads again; null or an unknown class does nothing.</summary>
    public void Remove(Type t)
    {
        if (t != null)
        {
            cfgDic.Remove(t);
        }
    }

    /// <summary>As <see cref="Remove(Type)"/> for <typeparamref name="T"/>.</summary>
    public void Remove<T>() => Remove(typeof(T));

    private void LoadCfg(Type t)
    {
        var attr = t.GetCustomAttribute<CfgAttribute>(inherit: false);
        if (attr == null)
        {
            EngineLog.LogError(t.Name + " no CfgAttribute");
            return;
        }

        var cfg = LoadRes(attr.path ?? string.Empty, t);
        if (cfg != null)
        {
            cfgDic[t] = cfg;
        }
    }

    private object? LoadRes(string path, Type t)
    {
        object? cfg = null;
        try
        {
            if (path.EndsWith(TYPE_XML, StringComparison.Ordinal))
            {
                if (LoadText(path) is { } xml)
                {
                    cfg = XmlTool.LoadFromXml(xml, t, path);
                }
            }
            else if (path.EndsWith(TYPE_JSON, StringComparison.Ordinal))
            {
                if (LoadText(path) is { } json)
                {
                    cfg = ReadJson(json, t, path);
                }
            }
            else if (path.EndsWith(DataAssetSuffix, StringComparison.Ordinal))
            {
                cfg = LoadDataAsset(path, t);
            }
            else
            {
                // A configuration without a file.
                cfg = CreateDefault(t, null);
            }

            cfg ??= CreateDefault(t, path);
            if (cfg != null)
            {
                RunInit(cfg, t);
            }
        }
        finally
        {
            if (__openrelease)
            {
                ClearCacheRes();
            }
        }

        return cfg;
    }

    private string? LoadText(string path)
    {
        var handle = m_assets.Load<TextAsset>(path);
        resQeuue.Enqueue(handle);
        if (handle.Asset is not { } text)
        {
            EngineLog.LogError($"{path}: the configuration could not be loaded ({handle.Error ?? "no asset"}).");
            return null;
        }

        return text.Text;
    }

    private static object? ReadJson(string json, Type t, string path)
    {
        try
        {
            var cfg = JsonSerializer.Deserialize(json, t, JsonOptions);
            if (cfg == null)
            {
                EngineLog.LogError($"{path}: the configuration is null, not a {t.Name}.");
            }

            return cfg;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            EngineLog.LogError($"{path}: not a valid {t.Name} in JSON: {ex.Message}");
            return null;
        }
    }

    private object? LoadDataAsset(string path, Type t)
    {
        if (!typeof(DataAsset).IsAssignableFrom(t))
        {
            EngineLog.LogError($"{path}: {t.Name} is not a data asset type, so it cannot be loaded from a data asset.");
            return null;
        }

        var handle = m_assets.Load(path, t);
        resQeuue.Enqueue(handle);
        if (handle.Asset is not DataAsset loaded)
        {
            EngineLog.LogError($"{path}: the configuration could not be loaded ({handle.Error ?? "no asset"}).");
            return null;
        }

        // A copy, so that changes made at run time never reach the loaded asset.
        return DataAssetCopy.Copy(loaded);
    }

    // The object a configuration without a readable file gets; null when the class cannot be made.
    private static object? CreateDefault(Type t, string? failedPath)
    {
        if (t.IsAbstract || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            EngineLog.LogError($"{t.Name}: no parameterless constructor, so no default configuration can be made" + (failedPath != null ? $" for {failedPath}." : "."));
            return null;
        }

        if (failedPath != null)
        {
            EngineLog.LogWarning($"{failedPath}: the default {t.Name} is used.");
        }

        return Activator.CreateInstance(t, nonPublic: true);
    }

    private static void RunInit(object cfg, Type t)
    {
        var init = t.GetMethod("Init", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (init == null)
        {
            return;
        }

        try
        {
            init.Invoke(cfg, null);
        }
        catch (TargetInvocationException ex)
        {
            EngineLog.LogError($"{t.Name}.Init failed: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    private void ClearCacheRes()
    {
        while (resQeuue.Count > 0)
        {
            resQeuue.Dequeue().Release();
        }
    }
}

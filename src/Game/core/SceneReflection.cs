using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Serialization;

/// <summary>Scene objects looked up by key ("Canvas", "UICamera", ...), set in the start scene.</summary>
public class SceneReflection : Behaviour
{
    public ReflectObject[] reflectObject = Array.Empty<ReflectObject>();

    [DoNotSerialize]
    public Dictionary<string, SceneObject> reflectObjectDic = new(StringComparer.Ordinal);

    /// <summary>Builds the lookup; a record without a key or object, or a repeated key, is reported and skipped.</summary>
    public void Init()
    {
        reflectObjectDic.Clear();
        foreach (var r in reflectObject)
        {
            if (r is null || string.IsNullOrEmpty(r.key) || r.sceneObject is null)
            {
                EngineLog.LogError($"SceneReflection on '{Name}': a record without a key or a scene object is skipped.");
                continue;
            }

            if (!reflectObjectDic.TryAdd(r.key, r.sceneObject))
            {
                EngineLog.LogError($"SceneReflection on '{Name}': key \"{r.key}\" is listed twice; the first entry is kept.");
            }
        }
    }

    /// <summary>The component of type T on the object stored under <paramref name="key"/>, or null.</summary>
    public T? Get<T>(string key) where T : Component
    {
        if (key is null || !reflectObjectDic.TryGetValue(key, out var obj) || obj is null || !obj.IsAlive)
        {
            return null;
        }

        return obj.GetComponent<T>();
    }
}

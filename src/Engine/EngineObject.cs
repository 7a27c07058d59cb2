namespace Tavo.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and is false
/// in a boolean test, so game code can hold references to objects that may be gone.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per process; stable for the object's life.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>False once destruction has completed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>True between a Destroy call and the end of the frame that carries it out.</summary>
    internal bool DestroyPending { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return IsDestroyed;
        }

        return ReferenceEquals(this, obj);
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        EngineRuntime.Require().Destroyer.Schedule(target, delay);
    }

    /// <summary>Destroys now. Prefer <see cref="Destroy"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        EngineRuntime.Require().Destroyer.DestroyNow(target);
    }

    /// <summary>A deep copy of <paramref name="original"/>'s tree; creation hooks run before it returns.</summary>
    public static SceneObject? Instantiate(SceneObject original, Transform? parent = null) =>
        Serialization.Instantiator.Instantiate(original, parent);

    /// <summary>Copies the component's object tree and returns the copy's matching component.</summary>
    public static T? Instantiate<T>(T original, Transform? parent = null)
        where T : Component => Serialization.Instantiator.Instantiate(original, parent);

    /// <summary>A new instance of a template; creation hooks run before it returns.</summary>
    public static SceneObject? Instantiate(Assets.Template template, Transform? parent = null) =>
        Serialization.Instantiator.Instantiate(template, parent);

    public static SceneObject? Instantiate(Assets.Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Serialization.Instantiator.Instantiate(template, position, rotation, parent);

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (obj is null)
        {
            return;
        }

        obj.Transform.Root.SceneObject.SurvivesSceneLoad = true;
    }
}

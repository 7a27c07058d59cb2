/*
 * Keeps scene objects in a list in creation order, with a dictionary from each object to its slot
 * so removal needs no search. Remove leaves a null hole rather than shifting later slots, so slot
 * numbers hold until Compact closes the gaps and rewrites the dictionary. Every walk over the list
 * therefore has to skip nulls. The finds scan linearly and, where they return one result, the
 * earliest created match wins.
 */
namespace Tavo.Engine;

/// <summary>Every live scene object in creation order, for finds by name and by type.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject?> _objects = new(1024);
    /// <summary>
    /// The comparer interface is contravariant, so the cast succeeds and keys match by identity,
    /// whatever equality SceneObject defines.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _index = new(ReferenceEqualityComparer.Instance as IEqualityComparer<SceneObject> ?? EqualityComparer<SceneObject>.Default);
    private int _holes;

    public int Count => _objects.Count - _holes;

    /// <summary>Slots to walk with <see cref="At"/>, holes of destroyed objects included.</summary>
    public int Slots => _objects.Count;

    /// <summary>The object in slot <paramref name="slot"/> (creation order), or null for a hole.</summary>
    public SceneObject? At(int slot) => _objects[slot];

    public void Add(SceneObject o)
    {
        _index[o] = _objects.Count;
        _objects.Add(o);
    }

    public void Remove(SceneObject o)
    {
        // An object that is not registered, or was already removed, changes nothing, so _holes
        // counts each hole once.
        if (_index.Remove(o, out var i))
        {
            _objects[i] = null;
            _holes++;
        }
    }

    /// <summary>Bumped whenever an object changes parent or order, so systems can notice re-parenting.</summary>
    public int HierarchyVersion { get; private set; }

    public void OnHierarchyChanged() => HierarchyVersion++;

    /// <summary>Drops the holes left by destroyed objects; called between frames.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var w = 0;
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null)
            {
                continue;
            }

            // w never passes i, so no unread slot is overwritten. With [A, null, B], B moves to
            // slot 1, its index entry follows, and the one leftover slot is cut off below.
            _index[o] = w;
            _objects[w++] = o;
        }

        _objects.RemoveRange(w, _objects.Count - w);
        _holes = 0;
    }

    public SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (name.Contains('/'))
        {
            // "/Room/Lamp" becomes root name "Room" and child path "Lamp"; "/Room" has no further
            // slash and yields the root itself. If a matching root lacks an active target, the
            // scan goes on to the next root of that name.
            var trimmed = name.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var o in _objects)
            {
                if (o is null || o.Transform.Parent != null || o.Name != rootName)
                {
                    continue;
                }

                var t = slash < 0 ? o.Transform : o.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }

            return null;
        }

        foreach (var o in _objects)
        {
            if (o is not null && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o is null || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o is null || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                // One object can contribute several matches; components already marked destroyed
                // are left out.
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }

        return list.ToArray();
    }

    public void Snapshot(List<SceneObject> into)
    {
        // The caller's list is overwritten, and later adds or removes here do not alter it.
        into.Clear();
        foreach (var o in _objects)
        {
            if (o is not null)
            {
                into.Add(o);
            }
        }
    }
}

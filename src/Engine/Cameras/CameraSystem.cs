/*
 * Tracks registered cameras in two lists: one in registration order, and a depth-sorted copy
 * rebuilt on demand. Registering, unregistering or changing a depth only raises a dirty flag, and
 * the next read of Sorted pays for the sort. Main ignores depth and walks the registration list.
 */
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Cameras;

/// <summary>The running engine's cameras, kept in drawing order (depth, then creation).</summary>
internal sealed class CameraSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sorted = new();
    private bool _dirty;

    public static CameraSystem? Current => EngineRuntime.Current?.GetSystem<CameraSystem>();

    public static CameraSystem Require() => EngineRuntime.Require().GetOrAddSystem(static () => new CameraSystem());

    public void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
            _dirty = true;
        }
    }

    public void Unregister(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            _dirty = true;
        }
    }

    public void MarkOrderDirty() => _dirty = true;

    /// <summary>Every registered camera (enabled or not) in drawing order.</summary>
    public List<Camera> Sorted
    {
        get
        {
            if (_dirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_cameras);
                // Insertion sort: stable, allocation-free, and the list is short.
                for (var i = 1; i < _sorted.Count; i++)
                {
                    var c = _sorted[i];
                    var j = i - 1;
                    // The strict comparison leaves equal depths in registration order: depths 1,
                    // 0, 1 become 0, 1, 1 with the two 1s unswapped.
                    while (j >= 0 && _sorted[j].Depth > c.Depth)
                    {
                        _sorted[j + 1] = _sorted[j];
                        j--;
                    }

                    _sorted[j + 1] = c;
                }

                _dirty = false;
            }

            // This is the live list, not a copy. A read while dirty refills it, which would break
            // a caller still enumerating it.
            return _sorted;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" created first, else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsUsable)
                {
                    continue;
                }

                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }

                // Remembered only as a fallback, since a tagged camera may still follow.
                first ??= c;
            }

            return first;
        }
    }

    public override void Shutdown()
    {
        _cameras.Clear();
        _sorted.Clear();
    }
}

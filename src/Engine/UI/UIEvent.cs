using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and the
/// rest still run; listeners added or removed during a call take effect from the next call.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listener is not null && _listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var l in _snapshot)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Tavo.Engine.Desktop;
using Tavo.Engine.Input;

namespace Tavo.Desktop.Tests.Support;

/// <summary>
/// A window pointer and keyboard set by the test, in window units from the top left. Setting a key
/// down queues its press as the real window does; <see cref="TapKey"/> and <see cref="Click"/> queue a
/// press and its release that both fall between two frames.
/// </summary>
internal sealed class ScriptedWindowDevice : IWindowDevice
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly List<KeyCode> _pendingKeys = new();
    private readonly List<PointerEdge> _pendingEdges = new();
    private readonly List<KeyCode> _frameKeys = new();
    private readonly List<PointerEdge> _frameEdges = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>The sampled button; changing it queues no edge (a device that only samples).</summary>
    public bool MouseDown { get; set; }

    public List<(int Id, Vector2 Position)> Touches { get; } = new();

    public int TouchCount => Touches.Count;

    public Vector2 GetTouchPosition(int index) => Touches[index].Position;

    public int GetTouchId(int index) => Touches[index].Id;

    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);

    public Vector2 GamepadLeftStick { get; set; }

    public ReadOnlySpan<KeyCode> KeyPresses => CollectionsMarshal.AsSpan(_frameKeys);

    public ReadOnlySpan<PointerEdge> PointerEdges => CollectionsMarshal.AsSpan(_frameEdges);

    public void BeginFrame()
    {
        _frameKeys.Clear();
        _frameKeys.AddRange(_pendingKeys);
        _frameEdges.Clear();
        _frameEdges.AddRange(_pendingEdges);
        _pendingKeys.Clear();
        _pendingEdges.Clear();
    }

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            if (_keys.Add(key))
            {
                _pendingKeys.Add(key);
            }
        }
        else
        {
            _keys.Remove(key);
        }
    }

    /// <summary>A press and release of <paramref name="key"/> before the next frame.</summary>
    public void TapKey(KeyCode key) => _pendingKeys.Add(key);

    /// <summary>A press and release of the mouse button at <paramref name="at"/> before the next frame.</summary>
    public void Click(Vector2 at)
    {
        MousePosition = at;
        _pendingEdges.Add(new PointerEdge(true, at));
        _pendingEdges.Add(new PointerEdge(false, at));
    }
}

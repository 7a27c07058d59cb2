using System.Numerics;
using Tavo.Engine.Desktop;
using Tavo.Engine.Input;

namespace Tavo.Desktop.Tests.Support;

/// <summary>A window pointer and keyboard set by the test, in window units from the top left.</summary>
internal sealed class ScriptedWindowDevice : IWindowDevice
{
    private readonly HashSet<KeyCode> _keys = new();

    public Vector2 MousePosition { get; set; }

    public bool MouseDown { get; set; }

    public List<(int Id, Vector2 Position)> Touches { get; } = new();

    public int TouchCount => Touches.Count;

    public Vector2 GetTouchPosition(int index) => Touches[index].Position;

    public int GetTouchId(int index) => Touches[index].Id;

    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);

    public Vector2 GamepadLeftStick { get; set; }

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }
}

using System.Numerics;
using Tavo.Engine.Gui;
using Tavo.Engine.Input;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Feeds the window's pointer, touches and keys into the engine: the mouse is finger 0 (a press starts
/// only inside the game view, then follows the pointer until release), touch points are fingers 1 and
/// up, positions are game pixels with the origin at the bottom left. The device's queued presses and
/// releases of the frame go in first, in order, so that a click or key tap shorter than a frame is
/// seen; the state sampled now then settles anything the queue did not say.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private const int MaxTouches = 9;
    private static readonly KeyCode[] _keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private readonly IWindowDevice _device;
    private readonly Func<GameView> _view;
    private readonly DebugGui? _gui;
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly bool[] _touchSeen = new bool[MaxTouches];
    private readonly Vector2[] _touchLast = new Vector2[MaxTouches];
    private bool _pressing;

    public WindowInput(IWindowDevice device, Func<GameView> view, DebugGui? gui = null)
    {
        _device = device;
        _view = view;
        _gui = gui;
        Array.Fill(_touchIds, -1);
    }

    /// <summary>Keys the host keeps for itself (pause, screenshot, mute) are still reported to the game.</summary>
    public void Poll(int frame, InputState input)
    {
        var view = _view();
        var released = false;
        Vector2? releasedAt = null;
        foreach (var edge in _device.PointerEdges)
        {
            if (edge.Down && !_pressing && view.Contains(edge.Position))
            {
                _pressing = true;
                input.FingerDown(0, view.WindowToGame(edge.Position));
            }
            else if (!edge.Down && _pressing)
            {
                _pressing = false;
                released = true;
                releasedAt = view.WindowToGame(edge.Position);
                input.FingerUp(0, releasedAt.Value);
            }
        }

        var mouse = _device.MousePosition;
        var point = view.WindowToGame(mouse);
        var down = _device.MouseDown;
        if (down && !_pressing && view.Contains(mouse))
        {
            _pressing = true;
            input.FingerDown(0, point);
        }
        else if (down && _pressing)
        {
            input.FingerMove(0, point);
        }
        else if (!down && _pressing)
        {
            _pressing = false;
            released = true;
            input.FingerUp(0, point);
        }
        else
        {
            input.Hover(point);
        }

        PollTouches(view, input);
        foreach (var key in _device.KeyPresses)
        {
            input.PressKey(key);
        }

        foreach (var key in _keys)
        {
            input.SetKey(key, _device.IsKeyDown(key));
        }

        // Pads report y down; the game's steering is y up.
        var stick = _device.GamepadLeftStick;
        input.SetLeftStick(new Vector2(stick.X, -stick.Y));

        // The debug GUI works in game pixels from the top left.
        var gui = releasedAt ?? point;
        _gui?.SetPointer(new Vector2(gui.X, view.PixelHeight - gui.Y), _pressing, released);
    }

    private void PollTouches(GameView view, InputState input)
    {
        Array.Clear(_touchSeen);
        var count = Math.Min(_device.TouchCount, MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var id = _device.GetTouchId(i);
            var pos = view.WindowToGame(_device.GetTouchPosition(i));
            var slot = Array.IndexOf(_touchIds, id);
            if (slot < 0)
            {
                slot = Array.IndexOf(_touchIds, -1);
                if (slot < 0)
                {
                    continue;
                }

                _touchIds[slot] = id;
                input.FingerDown(slot + 1, pos);
            }
            else
            {
                input.FingerMove(slot + 1, pos);
            }

            _touchSeen[slot] = true;
            _touchLast[slot] = pos;
        }

        for (var slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchIds[slot] >= 0 && !_touchSeen[slot])
            {
                _touchIds[slot] = -1;
                input.FingerUp(slot + 1, _touchLast[slot]);
            }
        }
    }
}

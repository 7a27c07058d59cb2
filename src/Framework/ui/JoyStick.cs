using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;
using Tavo.Engine.UI.EventSystems;

/// <summary>
/// The floating stick: appears where a finger touches down outside the UI, follows the first finger
/// within <see cref="m_radius"/> pixels and reports the offset (length at most 1) through <see cref="onMove"/>.
/// Finger 0 drives it. It reports only through its callback fields, which may be left null.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens name the joystick unqualified
public class JoyStick : Behaviour
{
    /// <summary>Where the stick is in its touch.</summary>
    public enum JoyStickState
    {
        /// <summary>Idle: no finger, ring hidden.</summary>
        None = 0,

        /// <summary>A finger went down outside the UI; the ring shows from the second frame on.</summary>
        OnEnter = 1,

        /// <summary>Held: the ring shows at the anchor and <see cref="onMove"/> reports every frame.</summary>
        OnStay = 2,

        /// <summary>Let go: the ring is hidden until the next touch.</summary>
        OnLeave = 3,
    }

    /// <summary>The ring, shown only while the stick is held; placed at the anchor, measured from the screen centre in pixels.</summary>
    public Transform? m_background;

    /// <summary>Turned so that its own up axis points along the stick.</summary>
    public Transform? m_foreground;

    /// <summary>The knob, at the clamped offset from the anchor in pixels.</summary>
    public Transform? m_arrow;

    /// <summary>The largest knob offset, in screen pixels; must be positive, else <see cref="onMove"/> is never called.</summary>
    public float m_radius;

    /// <summary>Called when any finger touches down outside the UI.</summary>
    public Action? onEnter;

    /// <summary>Called every frame the stick is held with offset / <see cref="m_radius"/>: x right, y up, length at most 1.</summary>
    public Action<Vector2>? onMove;

    /// <summary>Called when the tracked finger lifts or is cancelled while held, or on <see cref="BreakeJoyStick"/>.</summary>
    public Action? onLeave;

    private JoyStickState _js_state;
    private Touch m_touch;
    private int m_touch_ID = 0;
    private float m_timer;
    private int _enterFrame;
    private Vector2 point_pre;
    private Vector2 point_now;

    /// <summary>When false the stick still shows and moves but <see cref="onMove"/> is not called.</summary>
    public bool m_force = true;

    /// <summary>The stick's state now.</summary>
    public JoyStickState State => _js_state;

    private JoyStickState js_state
    {
        get => _js_state;
        set
        {
            if (value == _js_state)
            {
                return;
            }

            _js_state = value;
            switch (value)
            {
                case JoyStickState.OnEnter:
                    m_timer = Time.Now;
                    _enterFrame = Time.FrameCount;
                    break;
                case JoyStickState.OnStay:
                    SetActive(true, new Vector3(point_pre, 0f));
                    break;
                case JoyStickState.OnLeave:
                    SetActive(false, Vector3.Zero);
                    _js_state = JoyStickState.OnLeave;
                    break;
            }
        }
    }

    /// <summary>Ends a held stick from outside: calls <see cref="onLeave"/> and enters <see cref="JoyStickState.OnLeave"/>; an idle or released stick is left alone.</summary>
    public void BreakeJoyStick()
    {
        // A stick that is held (even before its ring shows) is always let go, so nothing keeps moving.
        if (IsHeld || (FirstChildActive && js_state != JoyStickState.OnLeave && js_state != JoyStickState.None))
        {
            onLeave?.Invoke();
            js_state = JoyStickState.OnLeave;
        }
    }

    /// <summary>Hides the ring; the stick starts <see cref="JoyStickState.None"/>.</summary>
    protected override void Awake()
    {
        SetActive(false, Vector3.Zero);
    }

    /// <summary>Reads the frame's touches, in the engine's order, and moves the stick through its states.</summary>
    protected override void Update()
    {
        if (GameInput.TouchCount == 0)
        {
            return;
        }

        for (var i = 0; i < GameInput.TouchCount; i++)
        {
            m_touch = GameInput.GetTouch(i);
            switch (m_touch.Phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (m_touch.FingerId != m_touch_ID)
                    {
                        break;
                    }

                    if (js_state == JoyStickState.OnStay)
                    {
                        point_now = GameInput.MousePosition;
                        var offset = Get_Postion(new Vector3(point_now, 0f), new Vector3(point_pre, 0f));
                        if (m_foreground != null)
                        {
                            m_foreground.LocalEulerAngles = Get_Rotation(new Vector2(offset.X, offset.Y));
                        }

                        if (m_arrow != null)
                        {
                            m_arrow.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
                        }

                        if (m_force && onMove != null && m_radius > 0f)
                        {
                            onMove(new Vector2(offset.X, offset.Y) / m_radius);
                        }
                    }
                    else if (js_state == JoyStickState.OnEnter)
                    {
                        // From the second frame after touch-down on (counted in frames, so it holds at any frame rate).
                        if (Time.FrameCount - _enterFrame >= 2)
                        {
                            point_pre = GameInput.MousePosition;
                            js_state = JoyStickState.OnStay;
                        }
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (m_touch.FingerId != m_touch_ID)
                    {
                        break;
                    }

                    if (IsHeld)
                    {
                        // Reported even when the ring never showed: a quick tap must not leave the character moving.
                        onLeave?.Invoke();
                        js_state = JoyStickState.OnLeave;
                        break;
                    }

                    if (!FirstChildActive)
                    {
                        return;
                    }

                    if (js_state != JoyStickState.OnLeave)
                    {
                        onLeave?.Invoke();
                        js_state = JoyStickState.OnLeave;
                    }

                    break;
                case TouchPhase.Began:
                    var es = EventSystem.Current;
                    if (es == null || !es.IsPointerOverGameObject(m_touch.FingerId))
                    {
                        onEnter?.Invoke();
                        js_state = JoyStickState.OnEnter;
                    }

                    break;
            }
        }
    }

    private bool IsHeld => _js_state is JoyStickState.OnEnter or JoyStickState.OnStay;

    private bool FirstChildActive => Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveSelf;

    private void SetActive(bool state, Vector3 pos)
    {
        if (state)
        {
            if (m_background != null)
            {
                m_background.LocalPosition = new Vector3(pos.X - (Screen.Width * 0.5f), pos.Y - (Screen.Height * 0.5f), pos.Z);
            }
        }
        else if (_js_state != JoyStickState.None)
        {
            _js_state = JoyStickState.None;
        }

        if (m_background != null && m_background.SceneObject.ActiveSelf != state)
        {
            m_background.SceneObject.SetActive(state);
        }
    }

    private Vector3 Get_Postion(Vector3 point_now, Vector3 point_pre)
    {
        var v = point_now - point_pre;
        var d = Vector3.Distance(point_now, point_pre);
        return d >= m_radius && d > 0f ? v * (m_radius / d) : v;
    }

    private Vector3 Get_Rotation(Vector2 position)
    {
        if (position == Vector2.Zero)
        {
            return Vector3.Zero;
        }

        var look = Rotation.LookRotation(new Vector3(position.X, 0f, position.Y), Vector3.UnitY);
        var theta = Rotation.ToEuler(look).Y;
        return new Vector3(0f, 0f, -theta);
    }
}

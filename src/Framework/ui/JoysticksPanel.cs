using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

/// <summary>
/// A drag-driven stick on a UI panel: reports a horizontal and a vertical value and an angle (clockwise
/// from up) while the panel is dragged; in floating mode it jumps to where a drag on its parent begins.
/// It hears pointer events through the <see cref="Event_OnEngineEvent"/> relay it adds to the object it
/// listens on. Missing rectangles or a panel of no width make a drag step do nothing.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens name the joystick unqualified
public class JoysticksPanel : Behaviour
{
    /// <summary>Floating mode: listens on the parent, jumps to where a drag there begins and returns home when it ends.</summary>
    public bool isMove;

    private Vector3 oldPos;
    private float _horizontal;
    private float _vertical;
    private float _angle;

    /// <summary>True from the begin of a drag in floating mode until the drag ends.</summary>
    public bool isEnter;

    /// <summary>An invisible handle that follows the pointer.</summary>
    public RectTransform? handlerbarRect;

    /// <summary>The visible knob, kept within the radius (half the panel's width).</summary>
    public RectTransform? barRect;

    /// <summary>The ring; its position is the stick's centre.</summary>
    public RectTransform? rectTransform;

    private float radius;

    /// <summary>True when a drag starts; false when it ends or the pointer is lifted.</summary>
    public Action<bool>? BeginJoysticks;

    /// <summary>Gets <see cref="Horizontal"/> after each drag step (called last of the three).</summary>
    public Action<float>? UpdateHorizontal;

    /// <summary>Gets <see cref="Vertical"/> after each drag step.</summary>
    public Action<float>? UpdateVertical;

    /// <summary>Gets <see cref="Angle"/> after each drag step (called first of the three).</summary>
    public Action<float>? UpdateAngle;

    /// <summary>Called on a click on the listened object.</summary>
    public Action<PointerEventData>? OnPointEnter;

    private RectTransform? canvasRect;
    private float yScreenHRadio;
    private float xSreenWRadio;
    private Event_OnEngineEvent? _listening;

    /// <summary>The handle's x offset from the ring / radius; not capped, so beyond the ring it exceeds 1 in size. 0 after a drag.</summary>
    public float Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>The knob's y offset from the ring / radius, within -1..1. 0 after a drag.</summary>
    public float Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>Degrees clockwise from up, of the previous step's direction: right 90, down 180, left 270, up 360. Kept after a drag.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = value;
    }

    /// <summary>Takes the radius and home position from the panel's rectangle and the pixel-to-canvas factors from "Canvas" (1 without it).</summary>
    protected override void Start()
    {
        var own = SceneObject.GetComponent<RectTransform>();
        if (own != null)
        {
            radius = own.SizeDelta.X / 2f;
            var p = own.AnchoredPosition;
            oldPos = new Vector3(p.X, p.Y, 0f);
        }

        // The root canvas rectangle, registered in the scene as "Canvas".
        canvasRect = SceneObject.Find("Canvas")?.GetComponent<RectTransform>();
        var cam = Camera.Main;
        var pixelW = cam != null ? cam.PixelWidth : Screen.Width;
        var pixelH = cam != null ? cam.PixelHeight : Screen.Height;
        if (canvasRect != null && pixelW > 0 && pixelH > 0)
        {
            xSreenWRadio = canvasRect.SizeDelta.X / pixelW;
            yScreenHRadio = canvasRect.SizeDelta.Y / pixelH;
        }
        else
        {
            xSreenWRadio = yScreenHRadio = 1f;
        }
    }

    /// <summary>Subscribes to the relay on the parent (floating mode) or on its own object; without a parent nothing is heard.</summary>
    protected override void OnEnable()
    {
        var target = ListeningObject();
        if (target is null)
        {
            return;
        }

        _listening = Event_OnEngineEvent.Add(target);
        if (isMove)
        {
            _listening.OnBeginDragEvent += OnParentPanelPointEnter;
            _listening.OnDragEvent += OnDrag;
            _listening.OnEndDragEvent += OnEndDrag;
            _listening.OnPointerClickEvent += OnOnPointerClick;
            _listening.OnPointerEventUpEvent += OnOnPointerUp;
        }
        else
        {
            _listening.OnPointerClickEvent += OnOnPointerClick;
            _listening.OnBeginDragEvent += OnBeginDragEvent;
            _listening.OnDragEvent += OnDrag;
            _listening.OnEndDragEvent += OnEndDrag;
            _listening.OnPointerEventUpEvent += OnOnPointerUp;
        }
    }

    /// <summary>Removes the subscriptions made on enable.</summary>
    protected override void OnDisable()
    {
        var relay = _listening;
        _listening = null;
        if (relay == null)
        {
            return;
        }

        relay.OnBeginDragEvent -= OnParentPanelPointEnter;
        relay.OnBeginDragEvent -= OnBeginDragEvent;
        relay.OnDragEvent -= OnDrag;
        relay.OnEndDragEvent -= OnEndDrag;
        relay.OnPointerClickEvent -= OnOnPointerClick;
        relay.OnPointerEventUpEvent -= OnOnPointerUp;
    }

    /// <summary>One drag step: the handle goes to the pointer, the knob follows within the radius, the outputs update and are reported.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (handlerbarRect == null || barRect == null || rectTransform == null || radius <= 0f)
        {
            return;
        }

        var hl = handlerbarRect.Transform.LocalPosition;
        var rl = rectTransform.Transform.LocalPosition;
        var u = MathX.SafeNormalize(new Vector2(hl.X - rl.X, hl.Y - rl.Y));
        var alpha = MathX.Angle(u, Vector2.UnitY);
        var a = u.X > 0f ? alpha : 360f - alpha;
        TransfomToUguiPos(handlerbarRect);
        var b = MathF.Min(Vector2.Distance(handlerbarRect.AnchoredPosition, rectTransform.AnchoredPosition), radius);
        var rad = a * 0.017453292f;
        barRect.AnchoredPosition = rectTransform.AnchoredPosition + new Vector2(b * MathF.Sin(rad), b * MathF.Cos(rad));
        Angle = a;
        Horizontal = (handlerbarRect.Transform.LocalPosition.X - rectTransform.Transform.LocalPosition.X) / radius;
        Vertical = (barRect.Transform.LocalPosition.Y - rectTransform.Transform.LocalPosition.Y) / radius;
        UpdateAngle?.Invoke(Angle);
        UpdateVertical?.Invoke(Vertical);
        UpdateHorizontal?.Invoke(Horizontal);
    }

    /// <summary>Centres handle and knob, zeroes <see cref="Horizontal"/> and <see cref="Vertical"/>, goes home in floating mode, reports <see cref="BeginJoysticks"/> false.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (handlerbarRect != null)
        {
            handlerbarRect.Transform.LocalPosition = Vector3.Zero;
        }

        if (barRect != null)
        {
            barRect.Transform.LocalPosition = Vector3.Zero;
        }

        Horizontal = 0f;
        Vertical = 0f;
        if (isMove)
        {
            var home = new Vector2(oldPos.X, oldPos.Y);
            if (rectTransform != null)
            {
                rectTransform.AnchoredPosition = home;
            }

            if (handlerbarRect != null)
            {
                handlerbarRect.AnchoredPosition = home;
            }

            if (barRect != null)
            {
                barRect.AnchoredPosition = home;
            }
        }

        isEnter = false;
        BeginJoysticks?.Invoke(false);
    }

    /// <summary>Begin of a drag in floating mode: the ring jumps to the pointer, <see cref="BeginJoysticks"/> gets true, <see cref="isEnter"/> is set.</summary>
    public void OnParentPanelPointEnter(PointerEventData eventData)
    {
        if (isMove && rectTransform != null)
        {
            TransfomToUguiPos(rectTransform);
        }

        BeginJoysticks?.Invoke(true);
        isEnter = true;
    }

    private void OnBeginDragEvent(PointerEventData eventData) => BeginJoysticks?.Invoke(true);

    private void OnOnPointerUp(PointerEventData eventData) => BeginJoysticks?.Invoke(false);

    private void OnOnPointerClick(PointerEventData eventData) => OnPointEnter?.Invoke(eventData);

    private void TransfomToUguiPos(RectTransform tagret)
    {
        var pointer = GameInput.MousePosition;
        tagret.AnchoredPosition = new Vector2(pointer.X * xSreenWRadio, pointer.Y * yScreenHRadio);
    }

    private SceneObject? ListeningObject() => isMove ? Transform.Parent?.SceneObject : SceneObject;
}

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
/// </summary>
public class JoysticksPanel : Behaviour
{
    public bool isMove;

    private Vector3 oldPos;
    private float _horizontal;
    private float _vertical;
    private float _angle;

    public bool isEnter;
    public RectTransform? handlerbarRect;
    public RectTransform? barRect;
    public RectTransform? rectTransform;

    private float radius;

    public Action<bool>? BeginJoysticks;
    public Action<float>? UpdateHorizontal;
    public Action<float>? UpdateVertical;
    public Action<float>? UpdateAngle;
    public Action<PointerEventData>? OnPointEnter;

    private RectTransform? canvasRect;
    private float yScreenHRadio;
    private float xSreenWRadio;
    private Event_OnEngineEvent? _listening;

    public float Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public float Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public float Angle
    {
        get => _angle;
        set => _angle = value;
    }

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

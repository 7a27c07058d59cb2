/*
 * Keeps a pressed and a hovered flag from pointer events and shows them as a tint on a graphic.
 * Each change of state ends in ApplyTint, which works the colour out afresh from the flags and
 * Colors. Awake fills in the graphic that OnEnable then tints. On release the event system
 * delivers pointer up before the click, so click listeners run with the pressed flag already
 * cleared.
 */
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.UI;

/// <summary>A clickable element: calls its click listeners when pressed and released on it, tinting its graphic while held.</summary>
public class Button : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;

    public UIEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores the pointer and shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                // Drops a press in progress, so the button does not look held when made
                // interactable again; the hover flag stays.
                _pressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic that takes the tint (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Assigning a block does not retint by itself; the new colours show at the next state change.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable)
        {
            return;
        }

        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Tested again here because the button may have been disabled between press and release.
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        OnClick.Invoke();
    }

    protected override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        // Cleared before tinting, so the graphic is left with the normal or disabled colour.
        _pressed = false;
        _hovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null || !g.IsAlive)
        {
            return;
        }

        var c = Colors;
        // Disabled beats pressed, which beats hovered: a held button under the pointer shows
        // PressedColor.
        var tint = !_interactable ? c.DisabledColor : _pressed ? c.PressedColor : _hovered ? c.HighlightedColor : c.NormalColor;
        g.Tint = tint * (c.ColorMultiplier > 0f ? c.ColorMultiplier : 1f);
    }
}

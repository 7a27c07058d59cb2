using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace MirnBasic.UI;

/// <summary>
/// A horizontal slider from 0 (left) to 1 (right): a press anywhere on its rectangle, or a drag started
/// there, puts the value under the finger; the fill image's fill amount shows it and the knob sits at its
/// place. Its object needs a graphic that takes the pointer (the track). Values are clamped to 0..1 and
/// a value that is not a number is ignored. <see cref="onValueChanged"/> hears every change, set by the
/// finger or by <see cref="Value"/>; <see cref="onRelease"/> hears the finger's lift (to play a sample).
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The fill, a filled image whose fill amount is the value; may be empty.</summary>
    public Image? fill;

    /// <summary>The knob, anchored along the slider at the value; may be empty.</summary>
    public RectTransform? knob;

    /// <summary>The value the slider starts with (0..1).</summary>
    public float m_Value;

    /// <summary>Called with the new value whenever it changes.</summary>
    public Action<float>? onValueChanged;

    /// <summary>Called with the value when the finger that moved it lifts.</summary>
    public Action<float>? onRelease;

    private bool _held;

    /// <summary>A slider that is not interactable ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The value, 0..1; setting it moves the fill and the knob and tells the listeners when it changed.</summary>
    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>Whether a finger holds the slider now.</summary>
    public bool IsHeld => _held;

    /// <summary>Sets the value without telling the listeners (to show a stored value).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>Shows the start value.</summary>
    protected override void Awake() => Set(m_Value, false, force: true);

    /// <summary>Takes the value under the finger.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        _held = true;
        Follow(eventData.Position, eventData.PressEventCamera);
    }

    /// <summary>Follows the finger along the slider.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_held)
        {
            return;
        }

        Follow(eventData.Position, eventData.PressEventCamera);
    }

    /// <summary>Lets go and tells <see cref="onRelease"/>.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        onRelease?.Invoke(m_Value);
    }

    /// <summary>The value a screen point stands for: its place between the rectangle's left and right edge.</summary>
    public float ValueAt(Vector2 screenPoint, Camera? camera)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            return m_Value;
        }

        var r = rect.Rect;
        return r.Width > 0f ? Math.Clamp((local.X - r.X) / r.Width, 0f, 1f) : m_Value;
    }

    private void Follow(Vector2 screenPoint, Camera? camera) => Set(ValueAt(screenPoint, camera), true);

    private void Set(float value, bool notify, bool force = false)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var changed = value != m_Value;
        m_Value = value;
        if (changed || force)
        {
            Show();
        }

        if (changed && notify)
        {
            onValueChanged?.Invoke(value);
        }
    }

    private void Show()
    {
        if (fill)
        {
            fill!.FillAmount = m_Value;
        }

        if (knob)
        {
            // Anchored at the value's fraction of the width, whatever the slider's pivot.
            knob!.AnchorMin = new Vector2(m_Value, knob.AnchorMin.Y);
            knob.AnchorMax = new Vector2(m_Value, knob.AnchorMax.Y);
            knob.AnchoredPosition = new Vector2(0f, knob.AnchoredPosition.Y);
        }
    }
}

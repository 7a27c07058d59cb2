using MirnBasic.UI;
using Tavo.Engine.UI;

/// <summary>
/// An optional screen base that wires a close button and a list of buttons to one callback. Both
/// references may be empty; missing buttons are skipped.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens derive from it unqualified, outside MirnBasic.UI
public abstract class CusUIBase : UIBase
{
    /// <summary>Its click closes the screen through <see cref="UIBase.Close"/>; may be empty.</summary>
    public Button? M_CloseButton;

    /// <summary>Buttons whose clicks reach <see cref="OnButtonClickCallBack"/>; may be empty, null entries are skipped.</summary>
    public Button[]? M_Buttons;

    /// <summary>The creation hook: wires the buttons.</summary>
    protected override void Awake()
    {
        if (M_CloseButton != null)
        {
            M_CloseButton.OnClick.AddListener(Close);
        }

        if (M_Buttons is null)
        {
            return;
        }

        for (var k = 0; k < M_Buttons.Length; k++)
        {
            var button = M_Buttons[k];
            if (button == null)
            {
                continue;
            }

            var index = k;
            var buttonName = button.SceneObject.Name;
            // The element is read at click time, so a replaced entry reports the new button.
            button.OnClick.AddListener(() => OnButtonClickCallBack(buttonName, M_Buttons is { } list && index < list.Length ? list[index] : button));
        }
    }

    /// <summary>
    /// A click on an element of <see cref="M_Buttons"/>: <paramref name="buttonName"/> is the name its object
    /// had at creation, <paramref name="button"/> the element at click time (the clicked one when the array shrank).
    /// </summary>
    public abstract void OnButtonClickCallBack(string buttonName, Button button);
}

using MirnBasic.UI;
using Tavo.Engine.UI;

/// <summary>A screen that wires a close button and a list of buttons to one callback.</summary>
public abstract class CusUIBase : UIBase
{
    public Button? M_CloseButton;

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

    public abstract void OnButtonClickCallBack(string buttonName, Button button);
}

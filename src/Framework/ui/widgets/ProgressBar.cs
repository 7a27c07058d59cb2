using Tavo.Engine;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>A progress bar: an image fill and an optional text; either may be missing, and then only the value is kept.</summary>
public class ProgressBar : Behaviour
{
    /// <summary>The fill.</summary>
    public Image? _value;

    /// <summary>The text; may be empty.</summary>
    public Text? _num;

    private float _progress = -1f;

    /// <summary>The fill amount (the image keeps it within 0..1); -1 until first set. Writing the current value again leaves the image alone.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            if (value == _progress)
            {
                return;
            }

            _progress = value;
            if (_value)
            {
                _value!.FillAmount = value;
            }
        }
    }

    /// <summary>Sets the text when there is one.</summary>
    public void SetText(string v)
    {
        if (_num)
        {
            _num!.Content = v;
        }
    }

    /// <summary>Clears the fill image's sprite.</summary>
    protected override void OnDestroy()
    {
        if (_value)
        {
            _value!.Sprite = null;
        }
    }
}

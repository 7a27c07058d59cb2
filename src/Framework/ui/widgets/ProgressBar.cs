using Tavo.Engine;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>A progress bar: an image fill and an optional text.</summary>
public class ProgressBar : Behaviour
{
    /// <summary>The fill.</summary>
    public Image? _value;

    /// <summary>The text; may be empty.</summary>
    public Text? _num;

    private float _progress = -1f;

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

    public void SetText(string v)
    {
        if (_num)
        {
            _num!.Content = v;
        }
    }

    protected override void OnDestroy()
    {
        if (_value)
        {
            _value!.Sprite = null;
        }
    }
}

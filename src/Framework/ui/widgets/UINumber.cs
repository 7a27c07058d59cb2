using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>Shows a number in a fixed row of digit images, aligned right or left; negative values show as 0.</summary>
public class UINumber : UINumBase
{
    public enum AlignType
    {
        rihgt = 0,
        left = 1,
    }

    public AlignType align;

    public NumFont? font;

    /// <summary>The digit slots, left to right.</summary>
    public List<Image?> numbers = new();

    /// <summary>Pad the free slots with zeros (right alignment only).</summary>
    public bool showZreo;

    // The lowest value, so that the first write always draws.
    private long _value = long.MinValue;

    public override long Value
    {
        get => _value;
        set
        {
            if (value == _value)
            {
                return;
            }

            _value = value;
            SetNum(value);
        }
    }

    public void SetNum(long num)
    {
        var n = SplitDigits(Math.Max(0, num));
        var s = numbers.Count;
        // More digits than slots: the leading ones are shown, the rest dropped.
        var i = Math.Min(n, s);
        if (align == AlignType.rihgt)
        {
            for (var j = 0; j < i; j++)
            {
                Show(numbers[s - i + j], Digit(j));
            }

            for (var k = 0; k < s - i; k++)
            {
                if (showZreo)
                {
                    Show(numbers[k], 0);
                }
                else
                {
                    Hide(numbers[k]);
                }
            }
        }
        else
        {
            for (var j = 0; j < i; j++)
            {
                Show(numbers[j], Digit(j));
            }

            for (var k = i; k < s; k++)
            {
                Hide(numbers[k]);
            }
        }
    }

    private void Show(Image? slot, long digit)
    {
        if (slot is null || !slot)
        {
            return;
        }

        slot.SceneObject.SetActive(true);
        slot.Sprite = font ? font!.NumSprite(digit) : null;
    }

    private static void Hide(Image? slot)
    {
        if (slot is not null && slot)
        {
            slot.SceneObject.SetActive(false);
        }
    }
}

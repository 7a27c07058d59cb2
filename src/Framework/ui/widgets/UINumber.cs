using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>Shows a number in a fixed row of digit images, aligned right or left; negative values show as 0.</summary>
public class UINumber : UINumBase
{
    /// <summary>Which end of the row the number keeps to.</summary>
    public enum AlignType
    {
        /// <summary>Right-aligned: the last digit in the last slot.</summary>
        rihgt = 0,

        /// <summary>Left-aligned: the first digit in the first slot.</summary>
        left = 1,
    }

    /// <summary>Which end of the row the number keeps to.</summary>
    public AlignType align;

    /// <summary>The digit pictures; without it the slots show no sprite.</summary>
    public NumFont? font;

    /// <summary>The digit slots, left to right.</summary>
    public List<Image?> numbers = new();

    /// <summary>Pad the free slots with zeros (right alignment only).</summary>
    public bool showZreo;

    // The lowest value, so that the first write always draws.
    private long _value = long.MinValue;

    /// <summary>The shown number; writing a different value draws it, an equal one does nothing. The first write always draws.</summary>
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

    /// <summary>Draws <paramref name="num"/> (negative as 0) into the slots: digits beyond the slot count are dropped from the end, free slots hidden or zero-padded.</summary>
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

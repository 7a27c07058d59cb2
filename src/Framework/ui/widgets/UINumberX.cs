using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>Shows a number with digit images made as needed and spaced evenly, aligned right, centred or left.</summary>
public class UINumberX : UINumBase
{
    /// <summary>Where the row of digits sits relative to the widget's origin.</summary>
    public enum AlignType
    {
        /// <summary>The last digit at x 0, the others to its left.</summary>
        rihgt = 0,

        /// <summary>The row centred on x 0.</summary>
        center = 1,

        /// <summary>The first digit at x 0, the others to its right.</summary>
        left = 2,
    }

    /// <summary>Where the row of digits sits relative to the widget's origin.</summary>
    public AlignType align;

    /// <summary>The digit pictures; without it the digits show no sprite.</summary>
    public NumFont? font;

    /// <summary>Distance between neighbouring digits, in local units.</summary>
    public float space = 40f;

    private readonly List<Image?> numbers = new();
    private bool inited;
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

    /// <summary>The digit images, index 0 first (for inspection; the widget owns them).</summary>
    public IReadOnlyList<Image?> Numbers => numbers;

    /// <summary>
    /// Draws <paramref name="num"/> (negative as 0): the children's images are taken on first use, missing digit
    /// images are made, and images beyond the number's length are disabled, not removed.
    /// </summary>
    public void SetNum(long num)
    {
        if (!inited)
        {
            inited = true;
            var t = Transform;
            for (var c = 0; c < t.ChildCount; c++)
            {
                numbers.Add(t.GetChild(c).SceneObject.GetComponent<Image>());
            }
        }

        var n = SplitDigits(Math.Max(0, num));
        for (var index = 0; index < n; index++)
        {
            if (index >= numbers.Count)
            {
                numbers.Add(NewDigit(index));
            }
            else if (numbers[index] is not { } existing || !existing)
            {
                numbers[index] = NewDigit(index);
            }

            var image = numbers[index]!;
            var x = align switch
            {
                AlignType.rihgt => space * (index + 1 - n),
                AlignType.center => space * (index - ((n * 0.5f) - 0.5f)),
                _ => space * index,
            };
            image.Enabled = true;
            image.Transform.LocalPosition = new Vector3(x, 1f, 1f);
            image.Sprite = font ? font!.NumSprite(Digit(index)) : null;
            image.SetNativeSize();
        }

        // Only disabled: the objects stay for the next longer number.
        for (var index = n; index < numbers.Count; index++)
        {
            if (numbers[index] is { } spare && spare)
            {
                spare.Enabled = false;
            }
        }
    }

    private Image NewDigit(int index)
    {
        var o = new SceneObject(index.ToString(CultureInfo.InvariantCulture)) { Layer = SceneObject.Layer };
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalScale = Vector3.One;
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}

using Tavo.Engine;

namespace MirnBasic.UI;

/// <summary>The base of sprite-number widgets: a 64-bit value and its split into decimal digits.</summary>
public class UINumBase : Behaviour
{
    private long _value;

    // Digits of the last number split for drawing, most significant first (19 fit any long).
    private readonly long[] _digits = new long[20];

    /// <summary>The number; the base only stores it, the number widgets draw it (negative values as 0).</summary>
    public virtual long Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>The decimal digits of <paramref name="num"/>, most significant first; [0] for 0.</summary>
    public List<long> splitNum(long num)
    {
        var n = SplitDigits(num);
        var list = new List<long>(n);
        for (var i = 0; i < n; i++)
        {
            list.Add(_digits[i]);
        }

        return list;
    }

    /// <summary>As <see cref="splitNum"/>, into a buffer that the widget reuses: drawing allocates nothing.</summary>
    protected int SplitDigits(long num)
    {
        if (num == 0)
        {
            _digits[0] = 0;
            return 1;
        }

        var count = 0;
        var rest = num;
        while (true)
        {
            _digits[count++] = rest % 10;
            if (rest is >= -9 and <= 9)
            {
                break;
            }

            rest /= 10;
        }

        Array.Reverse(_digits, 0, count);
        return count;
    }

    /// <summary>Digit <paramref name="i"/> of the last <see cref="SplitDigits"/>.</summary>
    protected long Digit(int i) => _digits[i];
}

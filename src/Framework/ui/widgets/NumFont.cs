using Tavo.Engine;
using Tavo.Engine.Assets;

namespace MirnBasic.UI;

/// <summary>The ten digit pictures of sprite numbers, the "font" that <see cref="UINumber"/> and <see cref="UINumberX"/> draw with.</summary>
public class NumFont : Behaviour
{
    /// <summary>The picture of digit 0.</summary>
    public Sprite? num_0;

    /// <summary>The picture of digit 1.</summary>
    public Sprite? num_1;

    /// <summary>The picture of digit 2.</summary>
    public Sprite? num_2;

    /// <summary>The picture of digit 3.</summary>
    public Sprite? num_3;

    /// <summary>The picture of digit 4.</summary>
    public Sprite? num_4;

    /// <summary>The picture of digit 5.</summary>
    public Sprite? num_5;

    /// <summary>The picture of digit 6.</summary>
    public Sprite? num_6;

    /// <summary>The picture of digit 7.</summary>
    public Sprite? num_7;

    /// <summary>The picture of digit 8.</summary>
    public Sprite? num_8;

    /// <summary>The picture of digit 9.</summary>
    public Sprite? num_9;

    /// <summary>The picture of a digit 0..9; null for any other number.</summary>
    public Sprite? NumSprite(long num) => num switch
    {
        0 => num_0,
        1 => num_1,
        2 => num_2,
        3 => num_3,
        4 => num_4,
        5 => num_5,
        6 => num_6,
        7 => num_7,
        8 => num_8,
        9 => num_9,
        _ => null,
    };

    /// <summary>Replaces one digit's picture; <paramref name="num"/> must be exactly "0" to "9", anything else is ignored.</summary>
    public void SetSprite(string num, Sprite? sprite)
    {
        switch (num)
        {
            case "0": num_0 = sprite; break;
            case "1": num_1 = sprite; break;
            case "2": num_2 = sprite; break;
            case "3": num_3 = sprite; break;
            case "4": num_4 = sprite; break;
            case "5": num_5 = sprite; break;
            case "6": num_6 = sprite; break;
            case "7": num_7 = sprite; break;
            case "8": num_8 = sprite; break;
            case "9": num_9 = sprite; break;
        }
    }

    /// <summary>Clears all ten sprite references.</summary>
    protected override void OnDestroy()
    {
        num_0 = num_1 = num_2 = num_3 = num_4 = num_5 = num_6 = num_7 = num_8 = num_9 = null;
    }
}

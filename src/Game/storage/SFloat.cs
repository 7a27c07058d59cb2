/*
 * Keeps a float in memory and mirrors it to a keyed store while Bound: Value writes through on a
 * change, Read takes the stored number with def passed along, and Delete removes the key and
 * returns to def.
 */
namespace MirnBasic.Common;

/// <summary>A stored float.</summary>
public class SFloat : SBase
{
    public float value;
    public float def;

    public float Value
    {
        get => value;
        set
        {
            // NaN never equals itself, so assigning NaN writes every time.
            if (this.value == value)
            {
                return;
            }

            this.value = value;
            Write();
        }
    }

    public float Def
    {
        get => def;
        set => def = value;
    }

    protected override void Read()
    {
        if (Bound)
        {
            value = sb!.GetFloat(key!, def);
        }
    }

    protected override void Write()
    {
        if (Bound)
        {
            sb!.SetFloat(key!, value);
        }
    }

    public override void Delete()
    {
        if (Bound)
        {
            sb!.Delete(key!);
        }

        value = def;
    }

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

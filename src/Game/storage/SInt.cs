/*
 * Holds an int in memory and, while Bound, passes each change made through Value to the keyed
 * store; assigning the public field skips the store.
 */
namespace MirnBasic.Common;

/// <summary>A stored int.</summary>
public class SInt : SBase
{
    public int value;
    public int def;

    public int Value
    {
        get => value;
        set
        {
            if (this.value == value)
            {
                return;
            }

            this.value = value;
            Write();
        }
    }

    public int Def
    {
        get => def;
        set => def = value;
    }

    protected override void Read()
    {
        if (Bound)
        {
            value = sb!.GetInt(key!, def);
        }
    }

    protected override void Write()
    {
        if (Bound)
        {
            sb!.SetInt(key!, value);
        }
    }

    public override void Delete()
    {
        if (Bound)
        {
            sb!.Delete(key!);
        }

        // Set on the field, because going through Value would call Write and store the key again
        // right after its deletion.
        value = def;
    }

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

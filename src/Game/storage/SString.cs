/*
 * Holds a nullable string in memory and, while Bound, writes it to the keyed store whenever Value
 * receives different content; Delete drops the key and falls back to def.
 */
namespace MirnBasic.Common;

/// <summary>A stored string; changes are detected by content.</summary>
public class SString : SBase
{
    public string? value;
    public string? def;

    public string? Value
    {
        get => value;
        set
        {
            // Null and an empty string differ here, so going from one to the other is written,
            // although ToString shows both alike.
            if (string.Equals(this.value, value, StringComparison.Ordinal))
            {
                return;
            }

            this.value = value;
            Write();
        }
    }

    public string? Def
    {
        get => def;
        set => def = value;
    }

    protected override void Read()
    {
        if (Bound)
        {
            value = sb!.GetSrting(key!, def);
        }
    }

    protected override void Write()
    {
        if (Bound)
        {
            sb!.SetSrting(key!, value);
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

    public override string ToString() => value ?? string.Empty;
}

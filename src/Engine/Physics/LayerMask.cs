/*
 * Wraps a 32-bit layer set and translates between layer names and indices. The name table is built
 * once and read by NameToLayer and LayerToName; GetMask turns names into bits through NameToLayer.
 * Implicit conversions let a mask and a plain int stand in for each other.
 */
namespace Tavo.Engine.Physics;

/// <summary>A set of the 32 layers, one bit per layer, with the project's layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>
    /// These constants are layer indices, not masks: Ground is 8, while its mask is 1 &lt;&lt; 8 =
    /// 256.
    /// </summary>
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Robot = 10;

    private static readonly string[] Names = CreateNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>
    /// The int is taken as bits, so converting the index 8 selects layer 3, not layer 8.
    /// </summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        // Unnamed layers hold an empty string, so without this check an empty name would match the
        // first of them, layer 3.
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                // "Ground" and "Player" give 256 | 512 = 768.
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>
    /// The range check matters because C# shifts an int by the count modulo 32: layer 32 would
    /// otherwise test layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    private static string[] CreateNames()
    {
        var names = new string[32];
        // Fills the gaps so that LayerToName returns "" and not null for unnamed layers.
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Player] = "Player";
        names[Robot] = "Robot";
        return names;
    }
}

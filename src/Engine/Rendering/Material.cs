using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// How a surface looks: a name, a base colour, an optional texture and an emission colour, plus named
/// colours for effects that ask for them by name ("_TintColor"). "_Color" is the base colour.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    private Dictionary<string, Color>? _colors;

    public Material()
    {
    }

    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name ?? string.Empty;
        Color = color;
        MainTexture = texture;
    }

    /// <summary>A copy of <paramref name="source"/> (named colours included).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Emission = source.Emission;
        Unlit = source.Unlit;
        if (source._colors is not null)
        {
            _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        }
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Light given off regardless of the scene's lights (glowing eyes).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour, ignoring lights.</summary>
    public bool Unlit { get; set; }

    public bool HasColor(string name) =>
        name == ColorProperty || name == EmissionProperty || (_colors?.ContainsKey(name) ?? false);

    /// <summary>The named colour, or clear black when the material has no such colour.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty)
        {
            return Color;
        }

        if (name == EmissionProperty)
        {
            return Emission;
        }

        return _colors is not null && _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            Color = value;
        }
        else if (name == EmissionProperty)
        {
            Emission = value;
        }
        else
        {
            (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
        }
    }

    public override string ToString() => Name;
}

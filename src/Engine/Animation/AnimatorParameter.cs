namespace Tavo.Engine.Animation;

/// <summary>A named boolean that transitions test.</summary>
public sealed class AnimatorParameter
{
    public string Name = string.Empty;

    public bool DefaultValue;
}

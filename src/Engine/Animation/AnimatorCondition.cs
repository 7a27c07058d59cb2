namespace Tavo.Engine.Animation;

/// <summary>Holds while the named parameter has <see cref="Value"/>.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = string.Empty;

    public bool Value = true;
}

namespace Tavo.Engine.Animation;

/// <summary>The states, parameters and transitions an <see cref="Animator"/> runs; plain data kept in the template.</summary>
public sealed class AnimatorController
{
    public string Name = string.Empty;

    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState = string.Empty;

    public List<AnimatorParameter> Parameters = new();

    public List<AnimatorState> States = new();

    /// <summary>Checked in order; the first that fires wins.</summary>
    public List<AnimatorTransition> Transitions = new();
}

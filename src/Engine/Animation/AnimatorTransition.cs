namespace Tavo.Engine.Animation;

/// <summary>
/// Moves from state <see cref="From"/> (empty: from any state) to <see cref="To"/> when every condition holds
/// (and, with <see cref="HasExitTime"/>, once the clip reached <see cref="ExitTime"/> of its length), blending
/// over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = string.Empty;

    public string To = string.Empty;

    public List<AnimatorCondition> Conditions = new();

    /// <summary>Cross-fade in seconds.</summary>
    public float Duration = 0.1f;

    public bool HasExitTime;

    /// <summary>Normalised time (1 = the clip's end) from which an exit-time transition may fire.</summary>
    public float ExitTime = 1f;
}

namespace Tavo.Autoplay;

/// <summary>
/// What a person at the screen cannot do that the perfect bot does: react at once, aim exactly, watch
/// robots off screen, plan far ahead and keep a finger on the glass without a break. One row of the skill
/// table (<see cref="HumanSkillTable"/>).
/// </summary>
public sealed record HumanLimits
{
    /// <summary>Seconds between seeing that the course must change and the finger changing it.</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>Spread (one standard deviation) of the error on the stick's direction, in degrees.</summary>
    public float AimNoiseDegrees { get; init; }

    /// <summary>Only robots inside the camera's view are noticed.</summary>
    public bool OnScreenOnly { get; init; }

    /// <summary>How far ahead the way is judged, in seconds of running.</summary>
    public float PlanSeconds { get; init; }

    /// <summary>How often the finger leaves the glass while steering, per minute.</summary>
    public float LiftsPerMinute { get; init; }

    /// <summary>How long the finger stays off each time, in seconds.</summary>
    public float LiftSeconds { get; init; }

    /// <summary>How far the wanted course must turn, in degrees, before the player bothers to correct it.</summary>
    public float TurnDegrees { get; init; }
}

/*
 * Forwards timing reads and writes to the Clock of the running engine, which is looked up through
 * EngineRuntime.Require() on every access and not cached here. Setting FixedDeltaTime or TimeScale
 * therefore changes the shared clock for all its readers.
 */
namespace Tavo.Engine.Timing;

/// <summary>Static view of the running engine's <see cref="Clock"/>.</summary>
public static class Time
{
    private static Clock C => EngineRuntime.Require().Clock;

    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    /// <summary>Scaled game time since start-up.</summary>
    public static float Now => C.Time;

    public static float UnscaledTime => C.UnscaledTime;

    public static float FixedTime => C.FixedTime;

    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int FrameCount => C.FrameCount;
}

using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Platform;

namespace MirnBasic.Common;

/// <summary>
/// Where the framework reads the device's identity from: the running engine's device information.
/// Tests swap the sources. A source answers null when no engine is running.
/// </summary>
internal static class DeviceIdentity
{
    public static Func<string?> UniqueIdentifier { get; set; } = DefaultUniqueIdentifier;

    public static Func<string?> OperatingSystem { get; set; } = DefaultOperatingSystem;

    public static void Reset()
    {
        UniqueIdentifier = DefaultUniqueIdentifier;
        OperatingSystem = DefaultOperatingSystem;
    }

    private static string? DefaultUniqueIdentifier() => Device()?.DeviceUniqueIdentifier;

    private static string? DefaultOperatingSystem() => Device()?.OperatingSystem;

    private static DeviceInfo? Device()
    {
        if (EngineRuntime.Current is { } runtime)
        {
            return DeviceInfo.For(runtime);
        }

        EngineLog.LogWarning("Device identity asked for while no engine is running.");
        return null;
    }
}

using System.Runtime.InteropServices;

namespace MirnBasic.Common;

/// <summary>
/// Where the framework reads the device's identity from. Tests swap the sources; the defaults
/// ask the engine's platform layer.
/// </summary>
internal static class DeviceIdentity
{
    public static Func<string> UniqueIdentifier { get; set; } = DefaultUniqueIdentifier;

    public static Func<string> OperatingSystem { get; set; } = DefaultOperatingSystem;

    public static void Reset()
    {
        UniqueIdentifier = DefaultUniqueIdentifier;
        OperatingSystem = DefaultOperatingSystem;
    }

    // Until the engine's platform layer lands: the machine and user, which are stable across runs.
    private static string DefaultUniqueIdentifier() => Environment.MachineName + "/" + Environment.UserName;

    private static string DefaultOperatingSystem() => RuntimeInformation.OSDescription;
}

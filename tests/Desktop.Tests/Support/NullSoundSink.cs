using System.Runtime.InteropServices;

namespace Tavo.Desktop.Tests.Support;

/// <summary>
/// Points the sound library's default output at its null device for as long as it is held, so that the
/// window's real mixer runs without a sound card. The null device takes frames as fast as they come:
/// seconds of mixed sound pass in moments, with no frame of the game in between.
/// </summary>
internal sealed class NullSoundSink : IDisposable
{
    public const string SystemConfig = "/usr/share/alsa/alsa.conf";
    private const string Variable = "ALSA_CONFIG_PATH";

    private readonly string _folder;

    private NullSoundSink(string folder) => _folder = folder;

    /// <summary>Why the sink cannot be used here, or null.</summary>
    public static string? Missing =>
        !OperatingSystem.IsLinux() ? "the null sound sink needs Linux"
        : !File.Exists(SystemConfig) || !NativeLibrary.TryLoad("libasound.so.2", out _) ? "ALSA (libasound2, libasound2-data) is not installed"
        : null;

    public static NullSoundSink Use()
    {
        var folder = Directory.CreateTempSubdirectory("tavo-null-sink-").FullName;
        var config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, $"<{SystemConfig}>\npcm.!default {{ type null }}\n");
        // The library reads the process's own environment, not .NET's copy of it.
        Assert.Equal(0, setenv(Variable, config, 1));
        return new NullSoundSink(folder);
    }

    public void Dispose()
    {
        unsetenv(Variable);
        Directory.Delete(_folder, true);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}

/// <summary>A test that needs the null sound sink; skipped with the reason where ALSA is missing, unless CI requires it.</summary>
public sealed class NullSinkFactAttribute : FactAttribute
{
    public NullSinkFactAttribute()
    {
        if (NullSoundSink.Missing is { } reason && Environment.GetEnvironmentVariable("TAVO_REQUIRE_DISPLAY") != "1")
        {
            Skip = reason;
        }
    }
}

namespace Tavo.Engine.Hosting;

/// <summary>Application-wide settings and requests the host honours.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Require().TargetFrameRate;
        set => EngineRuntime.Require().TargetFrameRate = value;
    }

    public static ScreenOrientation Orientation
    {
        get => EngineRuntime.Require().Orientation;
        set => EngineRuntime.Require().Orientation = value;
    }

    public static string Version => EngineRuntime.Require().Options.Version;

    /// <summary>Package name of the application.</summary>
    public static string Identifier => EngineRuntime.Require().Options.Identifier;

    public static bool IsPlaying => EngineRuntime.Current is { IsRunning: true };

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => EngineRuntime.Require().RequestQuit();
}

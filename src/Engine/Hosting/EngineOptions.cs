namespace Tavo.Engine.Hosting;

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine random generator.</summary>
    public int Seed { get; set; }

    /// <summary>Real-time source in seconds; null uses the machine's clock.</summary>
    public Func<double>? RealTime { get; set; }

    public string Version { get; set; } = "1.0.0";

    public string Identifier { get; set; } = "com.tavo.game";

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Preferences file; null uses the user's configuration folder.</summary>
    public string? PreferencesPath { get; set; }

    /// <summary>Debug drawing (lines, circles, spheres and the behaviours' gizmos) on from the start; off unless asked.</summary>
    public bool DebugDraw { get; set; }

    /// <summary>Folder the asset loader reads (the game's content/); null uses content/ beside the program.</summary>
    public string? ContentRoot { get; set; }
}

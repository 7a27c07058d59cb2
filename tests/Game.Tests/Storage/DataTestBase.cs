using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Storage;

/// <summary>
/// The game test base with a hand-stepped real clock and the statics of the data facilities reset.
/// </summary>
public abstract class DataTestBase : GameTestBase
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavo-data-" + Guid.NewGuid().ToString("N"));
    private double _real;

    protected DataTestBase()
    {
        ResetStatics();
    }

    /// <summary>Real seconds since start-up as the engine sees them.</summary>
    protected double RealNow => _real;

    /// <summary>The preferences file of this test's engine, in a temporary folder of its own.</summary>
    protected string PrefsPath => Path.Combine(_folder, "prefs.json");

    protected override EngineOptions CreateOptions()
    {
        Directory.CreateDirectory(_folder);
        return new() { Seed = 1, RealTime = () => _real, PreferencesPath = PrefsPath, ContentRoot = ContentRoot };
    }

    /// <summary>This test's content folder.</summary>
    protected string ContentRoot => Path.Combine(_folder, "content");

    /// <summary>Writes a file at a project path ("Assets/…") of the content folder.</summary>
    protected void WriteContent(string projectPath, string text)
    {
        var full = Path.Combine(ContentRoot, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>One frame of <paramref name="seconds"/>: real time and (scaled) game time move together.</summary>
    protected void Step(float seconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _real += seconds;
            Runtime.Frame(seconds);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    private static void ResetStatics()
    {
        TimerCountDown.Timer.m_TimerManager = null;
        MirnBasic.Common.Timer.ClearAll();
        MirnBasic.FSM.ParameterManager.Reset();
        MirnBasic.Common.LogicBlockMgr.Reset();
        // Framework channels on, so their messages can be checked.
        LogHelper.Init();
    }
}

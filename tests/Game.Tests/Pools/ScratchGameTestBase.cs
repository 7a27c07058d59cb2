using System.Text;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Pools;

/// <summary>The game test base with a content folder and a preferences file of its own in a temp folder.</summary>
public abstract class ScratchGameTestBase : GameTestBase
{
    // Initialised before the base constructor asks for the options.
    private readonly string _scratch = Directory.CreateTempSubdirectory("tavo-game1-").FullName;

    protected string Scratch => _scratch;

    protected string ContentRoot => Path.Combine(_scratch, "content");

    protected string PrefsPath => Path.Combine(_scratch, "prefs", "prefs.json");

    protected override EngineOptions CreateOptions()
    {
        Directory.CreateDirectory(ContentRoot);
        return new EngineOptions { Seed = 1, ContentRoot = ContentRoot, PreferencesPath = PrefsPath };
    }

    /// <summary>Writes a file at a project path inside the content folder.</summary>
    protected string Put(string projectPath, string text)
    {
        var full = Path.Combine(ContentRoot, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Encoding.UTF8.GetBytes(text));
        return full;
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_scratch, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}

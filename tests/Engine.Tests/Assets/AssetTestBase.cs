using System.Text;
using Tavo.Engine.Assets;
using Tavo.Engine.Hosting;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Assets;

/// <summary>An engine whose content folder is a fresh temporary folder.</summary>
public abstract class AssetTestBase : EngineTestBase
{
    // Initialised before the base constructor asks for the options.
    private readonly string _scratch = Directory.CreateTempSubdirectory("tavo-assets-").FullName;

    protected string Scratch => _scratch;

    protected string ContentRoot => Path.Combine(_scratch, "content");

    protected AssetLoader Loader => AssetLoader.Instance;

    protected override EngineOptions CreateOptions()
    {
        Directory.CreateDirectory(Path.Combine(_scratch, "content"));
        return new EngineOptions { Seed = 1, ContentRoot = Path.Combine(_scratch, "content") };
    }

    /// <summary>Writes a file at a project path inside the content folder.</summary>
    protected string Put(string projectPath, string text) => Put(projectPath, Encoding.UTF8.GetBytes(text));

    protected string Put(string projectPath, byte[] bytes)
    {
        var full = Path.Combine(ContentRoot, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    protected static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", name));

    /// <summary>Ticks until <paramref name="done"/> holds (background reads finish on the thread pool).</summary>
    protected void TickUntil(Func<bool> done, int maxFrames = 500)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Tick();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(done(), "condition not reached in time");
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
        }
    }
}

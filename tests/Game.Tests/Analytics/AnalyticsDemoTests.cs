/*
 * Runs a whole session in analytics demo mode and checks the event names left on disk.
 * CreateOptions puts the preferences file in a folder unique to the test instance, the analytics
 * file lands beside it, and Dispose removes the folder.
 */
using System.Text.Json;
using IC.Analytics;
using Tavo.Demos;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Analytics;

public sealed class AnalyticsDemoTests : GameTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so CreateOptions finds the path set
    /// even when called from there.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavo-game1-" + Guid.NewGuid().ToString("N"));

    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = Path.Combine(_folder, "prefs.json") };

    [Fact]
    public void The_demo_writes_its_sample_calls_once_the_sdk_is_ready()
    {
        var session = new GameSession(Runtime, new TavoOptions { Demo = "analytics" });
        session.Start();
        Tick(4);
        session.Stop();
        Runtime.Shutdown();

        // File.ReadAllLines does not share the file with a writer, so the shutdown has to come
        // first.
        var names = File.ReadAllLines(Path.Combine(_folder, FacebookSdkSystem.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .ToArray();
        Assert.Equal(new[] { "fb_mobile_activate_app", "Start", "LoginTime", "fb_mobile_purchase", "GameOver", "GameTime" }, names);
        Assert.Empty(Errors);
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}

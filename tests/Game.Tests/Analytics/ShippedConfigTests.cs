/*
 * Starts the game on its own content folder and checks that the hub builds exactly one adapter,
 * the Facebook one, without an error. The preferences go to a temp folder that is deleted after
 * the base class has been disposed.
 */
using IC.Analytics;
using InformationCollection;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Analytics;

/// <summary>The game's own content folder, as shipped.</summary>
public sealed class ShippedConfigTests : GameTestBase
{
    /// <summary>
    /// A GUID for each test instance keeps runs from reading each other's preferences.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "tavo-game1-" + Guid.NewGuid().ToString("N"), "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = _prefs };

    [Fact]
    public void The_shipped_configuration_turns_the_facebook_adapter_on()
    {
        var hub = ICMgr.Creat();
        Assert.IsType<FacebookAnalyticsMgr>(Assert.Single(hub.ICBases));
        Assert.Empty(Errors);
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(Path.GetDirectoryName(_prefs)!, true);
        }
        catch (IOException)
        {
            // Nothing was written, or the temp cleanup gets it.
        }
    }
}

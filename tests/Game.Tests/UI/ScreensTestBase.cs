using System.Numerics;
using MirnBasic.UI;
using Tavo.Autoplay;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.UI;

/// <summary>The shipped start scene, screens and levels over a preferences file of the test's own, driven by taps.</summary>
public abstract class ScreensTestBase : GameTestBase
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-screens-").FullName;

    protected string PrefsPath => Path.Combine(_dir, "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 7, PreferencesPath = PrefsPath };

    protected GameMain Start(string? prefsJson = null)
    {
        if (prefsJson is not null)
        {
            File.WriteAllText(PrefsPath, prefsJson);
        }

        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        return GameMain.Ins;
    }

    protected T Open<T>(string path) where T : UIBase =>
        Assert.IsType<T>(GameMain.Ins.UIMgr.GetUIByPath(path));

    protected UIHall Hall => Open<UIHall>(GameMain.UIHallPath);

    /// <summary>A tap of <paramref name="finger"/> on the middle of a screen element, and a few frames for it to land.</summary>
    protected void Tap(Component? element, int finger = 0)
    {
        Assert.NotNull(element);
        Assert.True(AutoplayBot.ScreenCentre(element, out var point));
        Host.Input.Tap(Host.Frames, point, finger);
        Tick(3);
    }

    protected void Key(KeyCode key)
    {
        Host.Input.KeyDown(Host.Frames, key);
        Host.Input.KeyUp(Host.Frames + 1, key);
        Tick(3);
    }

    /// <summary>START from the hall, and through the guide into play.</summary>
    protected UIPlay Play()
    {
        Tap(Hall.start);
        Tick((int)(UIPlay.GuideSeconds * 60f) + 5);
        var play = Open<UIPlay>(GameMain.UIPlayPath);
        Assert.Null(play.Guide);
        return play;
    }

    protected byte[] StoredBytes() => File.ReadAllBytes(PrefsPath);

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    protected static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);
}

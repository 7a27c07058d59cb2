using System.Numerics;
using Tavo.Autoplay;
using Tavo.Editor;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Editor;

/// <summary>
/// The editor over a copy of the shipped content in a folder of the test's own, driven as a person
/// would: taps and drags at the screen points of the level and of the panel's buttons, and keys.
/// </summary>
public abstract class EditorTestBase : GameTestBase
{
    protected const string LevelFolder = "Assets/DodovAred/Resources/Game/Level";

    private readonly string _dir = CopyContent();

    protected string Content => Path.Combine(_dir, "content");

    protected override EngineOptions CreateOptions() => new() { Seed = 3, PreferencesPath = Path.Combine(_dir, "prefs.json") };

    protected static string LevelFile(string content, int level) => Path.Combine(content, LevelFolder, $"Level_{level}.prefab");

    private static string CopyContent()
    {
        var dir = Directory.CreateTempSubdirectory("tavo-editor-").FullName;
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, "content", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return dir;
    }

    protected EditorSession Session { get; private set; } = null!;

    protected LevelEditor Editor => Session.Editor;

    protected EditorScreen Screen => Session.Screen!;

    protected EditorSession Open(int level)
    {
        var session = EditorSession.Open(Runtime, Content, level, out var error);
        Assert.True(session is not null, error);
        Session = session;
        Tick(2);
        return session;
    }

    /// <summary>The screen point (game pixels) where a point of the ground shows.</summary>
    protected Vector2 At(float x, float z)
    {
        var p = Screen.ViewCamera!.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    protected void Tap(float x, float z)
    {
        Host.Input.Tap(Host.Frames, At(x, z));
        Tick(3);
    }

    protected void Drag(Vector2 from, Vector2 to, int moveFrames = 12)
    {
        var end = Host.Input.Drag(Host.Frames, 0, from, to, moveFrames);
        Tick(end - Host.Frames + 3);
    }

    protected void Press(Component button)
    {
        Assert.True(AutoplayBot.ScreenCentre(button, out var point));
        Host.Input.Tap(Host.Frames, point);
        Tick(3);
    }

    protected void Key(KeyCode key, bool control = false)
    {
        var f = Host.Frames;
        if (control)
        {
            Host.Input.KeyDown(f, KeyCode.LeftControl);
        }

        Host.Input.KeyDown(f + 1, key);
        Host.Input.KeyUp(f + 2, key);
        if (control)
        {
            Host.Input.KeyUp(f + 3, KeyCode.LeftControl);
        }

        Tick(5);
    }

    /// <summary>Past the checks' delay, so that they have run on the last edit.</summary>
    protected void Settle() => Tick((int)(EditorScreen.CheckDelay * 60f) + 3);

    public override void Dispose()
    {
        EditorSession.Current?.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

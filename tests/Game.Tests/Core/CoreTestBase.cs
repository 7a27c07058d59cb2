/*
 * Gives the derived tests a disposable game: StartGame writes the preferences and content into a
 * temporary folder, loads the Start scene, ticks one frame and returns GameMain.Ins. CreateOptions
 * points the engine at the same folder, so what a test writes with Put is what the game reads. A
 * file put before StartGame survives unless WriteContent writes the same path, so an edited level
 * has to be put afterwards. Dispose tears down the base first and then removes the folder.
 */
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Core;

/// <summary>
/// A headless game over a small content folder of its own: the start scene's objects, the four screens
/// as plain templates, three levels, and the tuning and level list, with the preferences in a real file.
/// </summary>
public abstract class CoreTestBase : GameTestBase
{
    /// <summary>
    /// Level fills in the {0} with a number that starts at 1: Level(2) gives
    /// Assets/Test/Level_2.prefab.
    /// </summary>
    public const string LevelPath = "Assets/Test/Level_{0}.prefab";

    /// <summary>
    /// Field initialisers run before the base constructor, so this folder exists even if
    /// CreateOptions is called while GameTestBase is being constructed.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tavo-core-").FullName;

    protected string ContentRoot => Path.Combine(_root, "content");

    protected string PrefsPath => Path.Combine(_root, "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 3, ContentRoot = ContentRoot, PreferencesPath = PrefsPath };

    /// <summary>Writes the content (and, when given, a preferences file), then loads the start scene.</summary>
    protected GameMain StartGame(string? prefsJson = null, int levels = 3)
    {
        // Written before the scene loads, because the gold and level index in it decide what the
        // start shows. With null no file is written, which is the state of a first start: gold 0
        // and Level_1.
        if (prefsJson is not null)
        {
            File.WriteAllText(PrefsPath, prefsJson);
        }

        WriteContent(levels);
        // The collected errors become the assertion's message, so a mistake in the content shows
        // its cause and not just a failed load.
        Assert.True(SceneLoader.Load("Start"), string.Join("\n", Errors));
        Tick(1);
        return GameMain.Ins;
    }

    /// <summary>
    /// Takes a path with forward slashes below the content root, creates missing folders and
    /// overwrites an existing file, which is how the reload tests edit a level.
    /// </summary>
    protected void Put(string projectPath, string text)
    {
        var full = Path.Combine(ContentRoot, projectPath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected static string Level(int i) => string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelPath, i);

    /// <summary>The preferences as written on disk.</summary>
    protected System.Text.Json.JsonElement StoredPrefs()
    {
        // The document is disposed on return, and Clone detaches the element from it; reading an
        // element that was not cloned would throw.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        return doc.RootElement.Clone();
    }

    private void WriteContent(int levels)
    {
        // The network tables are read once per process from whichever content runs first: ship the real ones.
        var map = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "NetByteMap.json");
        Put("Resources/NetByteMap.json", File.ReadAllText(map));
        foreach (var sound in new[] { SoundPathConst.Music, SoundPathConst.ButtonTap, SoundPathConst.Win, SoundPathConst.Lose })
        {
            var to = Path.Combine(ContentRoot, sound);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", sound), to, true);
        }
        // The list index starts at 0 and the level number at 1: with levels = 2 the entries are L1
        // for Level_1 and L2 for Level_2, at indexes 0 and 1.
        var list = string.Join(", ", Enumerable.Range(1, levels).Select(i => $$"""{ "key": "L{{i}}", "TaskPath": "{{Level(i)}}" }"""));
        Put("Assets/Test/TaskCfg.asset", $$"""{ "type": "TaskCfg", "taskStructs": [ {{list}} ] }""");
        Put("Assets/Test/UserCfg.asset", """
            { "type": "UserCfg", "BSUp_Interval_Stand": 0.5, "BSUp_Speed_Stand": 0.3, "BSUp_Speed_Move": 0.004, "Player_Move_Speed": 5,
              "Robot_Move_Speed": 1.5, "Robot_Catch_Speed": 3.5, "Robot_Catch_Distance": 5, "Robot_JumpPrepare_Time": 0.5, "Robot_Jump_Time": 1.2 }
            """);
        for (var i = 1; i <= levels; i++)
        {
            // The level has no player and no robots, so tests on this content end a run by
            // switching the status themselves.
            Put(Level(i), $$"""{ "name": "Level_{{i}}", "components": [ { "type": "TaskMgr" } ], "children": [ { "name": "Ground" } ] }""");
        }

        // Label is two components joined by a comma, so it fits only inside a components array;
        // Stretch is a single one that fills its parent.
        const string Stretch = """{ "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] }""";
        const string Label = """{ "type": "RectTransform", "SizeDelta": [300, 60] }, { "type": "Text" }""";
        Put(GameMain.UIHallPath, $$"""
            { "name": "UIHall", "components": [ {{Stretch}}, { "type": "UIHall", "gold": "Gold", "start": "Start" } ],
              "children": [
                { "name": "Gold", "components": [ {{Label}} ] },
                { "name": "Start", "components": [ { "type": "RectTransform", "SizeDelta": [240, 100] }, { "type": "Image" }, { "type": "Button" } ] } ] }
            """);
        // The paths in the fields start at the template's root, even for the JoyStick that sits on
        // Stick itself: its ring is Stick/Ring, not Ring. Renaming a child means changing these
        // strings too.
        Put(GameMain.UIPlayPath, $$"""
            { "name": "UIPlay", "components": [ {{Stretch}}, { "type": "UIPlay", "joyStick": "Stick", "sliderPar": "Slider", "sliderFillImg": "Slider/Fill", "sliderText": "Slider/Text" } ],
              "children": [
                { "name": "Stick", "components": [ {{Stretch}}, { "type": "JoyStick", "m_background": "Stick/Ring", "m_foreground": "Stick/Ring/Fore", "m_radius": 100 } ],
                  "children": [ { "name": "Ring", "components": [ { "type": "RectTransform", "SizeDelta": [200, 200] } ], "children": [ { "name": "Fore", "components": [ { "type": "RectTransform" } ] } ] } ] },
                { "name": "Slider", "components": [ { "type": "RectTransform", "SizeDelta": [160, 30] } ],
                  "children": [ { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image", "Type": "Filled" } ] }, { "name": "Text", "components": [ {{Label}} ] } ] } ] }
            """);
        Put(GameMain.UIGuidPath, $$"""{ "name": "UIGuid", "components": [ {{Stretch}} ] }""");
        Put(GameMain.UIOverPath, $$"""
            { "name": "UIOver", "components": [ {{Stretch}}, { "type": "UIOver", "title": "Mid/Title", "reset": "Mid/Reset", "lvText": "Mid/Lv", "coinText": "Mid/Coin", "midBG": "Mid", "titleImg": "Mid/TitleImg" } ],
              "children": [ { "name": "Mid", "components": [ { "type": "RectTransform", "SizeDelta": [400, 500] } ],
                "children": [
                  { "name": "TitleImg", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                  { "name": "Title", "components": [ {{Label}} ] }, { "name": "Lv", "components": [ {{Label}} ] }, { "name": "Coin", "components": [ {{Label}} ] },
                  { "name": "Reset", "components": [ { "type": "RectTransform", "SizeDelta": [240, 100] }, { "type": "Image" }, { "type": "Button" } ] } ] } ] }
            """);
        // GameScene is left empty because the run's GameLogic object is parented under it. The two
        // asset paths on GameMain must match the ones put above.
        Put("Scenes/Start.scene", """
            { "name": "Start", "roots": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 12, -10], "rotation": [50, 0, 0], "components": [ { "type": "Camera" } ] },
                { "name": "Canvas", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "CanvasScaler", "ReferenceResolution": [540, 960] }, { "type": "GraphicRaycaster" } ],
                  "children": [ { "name": "Main", "layer": 5, "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ] } ] },
                { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
                { "name": "GameScene" },
                { "name": "Game", "components": [
                    { "type": "SceneReflection", "reflectObject": [ { "key": "Canvas", "sceneObject": "Canvas" }, { "key": "UICamera", "sceneObject": "Main Camera" } ] },
                    { "type": "GameMain", "SceneReflection": "Game", "userCfg": "Assets/Test/UserCfg.asset", "taskCfg": "Assets/Test/TaskCfg.asset" } ] } ] }
            """);
    }

    public override void Dispose()
    {
        // The base goes first, so the game is torn down before its folder is deleted. An
        // IOException from the delete is swallowed, so a folder that stays behind does not fail a
        // test.
        base.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}

/*
 * Checks the content validator from the outside: a test lays out a small content folder, runs the
 * validator over it, and compares the exit code and the printed lines. Write puts a text file in
 * that folder, WriteLevelContent adds a start scene, a level list and a level, and Validate runs
 * the check and splits its output, with the summary as the last line. Broken cases mostly start
 * from content that passes and spoil one thing, so two lines of output mean one fault was reported
 * once. Some cases take their material from the shipped content beside the test program. The tests
 * that give no folder go through ContentLocation, whose static overrides have to be put back
 * afterwards.
 */
using Tavo.Game.Tests.Support;
using Tavo.Validate;

namespace Tavo.Game.Tests.TavoCommand;

public sealed class ValidateCommandTests : GameTestBase
{
    /// <summary>
    /// The smallest scene these tests use that passes. It mostly stands in as Scenes/Start.scene,
    /// because a missing start scene is a problem of its own and would add a line to the output.
    /// </summary>
    private const string GoodScene = "{ \"name\": \"Good\", \"roots\": [ { \"name\": \"Cam\", \"components\": [ { \"type\": \"Camera\", \"fieldOfView\": 60 } ] } ] }";

    private string Content => Path.Combine(ScratchFolder, "content");

    /// <summary>
    /// Takes a path relative to the content folder, makes the folders on the way and replaces a
    /// file already there. Nothing else needs to create the content folder first.
    /// </summary>
    private void Write(string projectPath, string text)
    {
        var full = Path.Combine(Content, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// A row gives the file to spoil, its text and a part of the problem line it must cause. The
    /// last row asks only for "$.type", so the wording after that path is free to change.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Bad.scene", "{ \"name\": \"Bad\", \"roots\": [ { \"name\": \"Cam\", \"components\": [ { \"type\": \"Camera\", \"fieldOfView\": \"wide\" } ] } ] }", "$.roots[0].components[0].fieldOfView: expected a number")]
    [InlineData("Assets/Robots/Broken.prefab", "{ \"name\": \"X\", \"components\": [ ", "expected valid JSON")]
    [InlineData("Assets/Robots/Unknown.prefab", "{ \"name\": \"X\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "$.components[0].type: expected a registered component type")]
    [InlineData("Assets/Robots/Missing.prefab", "{ \"name\": \"X\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"Assets/Robots/gone.png\" } ] }", "$.components[0].sprite: expected a project path of a Sprite")]
    [InlineData("Resources/Cfg.asset", "{ \"type\": \"IC.Analytics.FacebookAnalyticsConfig\", \"isEnabled\": 3 }", "$.isEnabled: expected true or false")]
    [InlineData("Resources/Wrong.asset", "{ \"type\": \"Camera\" }", "$.type")]
    public void Each_kind_of_fault_is_printed_with_its_file_and_json_path_and_fails(string file, string text, string expected)
    {
        Write("Scenes/Start.scene", GoodScene);
        Write("Resources/Fine.asset", "{ \"type\": \"IC.Analytics.FacebookAnalyticsConfig\", \"isEnabled\": true }");
        Write(file, text);
        // This file must be left out of the count: the summary below says 3 files, which are the
        // start scene, Fine.asset and the spoiled one.
        Write("Fonts/readme.txt", "not content the checker reads");

        var output = new StringWriter();
        var code = ContentValidator.Run(Content, output);

        // TrimEnd drops the final newline, which would otherwise give an empty last entry, and the
        // '\r' is cut so that the comparison also holds where lines end in "\r\n".
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(1, code);
        // One problem line and the summary: a fault reported twice, or one that sets off a second
        // complaint, fails here.
        Assert.Equal(2, lines.Length);
        Assert.Contains(file, lines[0]);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("validate: 3 files checked", lines[1]);
        Assert.EndsWith("1 problem in 1 file", lines[1]);
    }

    /// <summary>
    /// The one place WriteLevelContent puts the level, and the path its list names unless a test
    /// passes another.
    /// </summary>
    private const string LevelFile = "Assets/Levels/Level_1.prefab";
    /// <summary>
    /// Centred at height -0.25 and 0.5 thick, so its top is at 0 and its underside at -0.5. It
    /// spans -5 to 5 in x and z, which puts both the player's spawn at z -3 and the robot at (2, 0,
    /// 3) above it.
    /// </summary>
    private const string Ground = """{ "name": "Ground", "layer": 8, "position": [0, -0.25, 0], "components": [ { "type": "BoxCollider", "Size": [10, 0.5, 10] } ] }""";
    private const string Player = """{ "name": "Player", "layer": 9, "position": [0, 0, -3], "components": [ { "type": "PlayerCtrl" } ] }""";
    /// <summary>
    /// The trigger sits on the child LeapZone and not on the robot itself, so the sound level also
    /// shows that a trigger further down the robot's tree is enough.
    /// </summary>
    private const string Robot = """{ "name": "Robot", "layer": 10, "position": [2, 0, 3], "components": [ { "type": "RobotCtrl" } ], "children": [ { "name": "LeapZone", "components": [ { "type": "SphereCollider", "IsTrigger": true, "Radius": 3 } ] } ] }""";
    /// <summary>
    /// Centred at -1.75 and 2.5 high, so it reaches from -3 up to -0.5, just touching the ground's
    /// underside. At 60 by 60 it lies under the whole ground and beyond its edges.
    /// </summary>
    private const string FallZone = """{ "name": "FallZone", "position": [0, -1.75, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [60, 2.5, 60] }, { "type": "PlayerFall" } ] }""";

    /// <summary>A small level that passes every check: ground, one player, a robot with its trigger, a kill plane under it all.</summary>
    private static string Level(string root = """{ "type": "TaskMgr" }""", params string[] children) =>
        $$"""{ "name": "Level_1", "components": [ {{root}} ], "children": [ {{string.Join(", ", children.Length == 0 ? new[] { Ground, Player, Robot, FallZone } : children)}} ] }""";

    /// <summary>
    /// The level goes to LevelFile whatever taskPath says; taskPath changes only what the list
    /// names. A wrong path therefore leaves a sound level on disk, and the fault belongs to the
    /// list alone.
    /// </summary>
    private void WriteLevelContent(string level, string taskPath = LevelFile)
    {
        Write("Scenes/Start.scene", GoodScene);
        Write("Assets/Levels/TaskCfg.asset", $$"""{ "type": "TaskCfg", "taskStructs": [ { "key": "One", "TaskPath": "{{taskPath}}" } ] }""");
        Write(LevelFile, level);
    }

    /// <summary>
    /// Runs the validator in this process on the test's own folder. With one fault the array holds
    /// the problem at index 0 and the summary at index 1; with none it holds the summary alone.
    /// </summary>
    private (int Code, string[] Lines) Validate()
    {
        var output = new StringWriter();
        var code = ContentValidator.Run(Content, output);
        return (code, output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void A_sound_level_and_its_level_list_pass()
    {
        WriteLevelContent(Level());

        var (code, lines) = Validate();

        // The printed lines serve as the failure message, so a level that stops passing shows its
        // problem in the test report.
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal("validate: 3 files checked (1 scene, 1 template, 1 data asset), no problems", Assert.Single(lines));
    }

    /// <summary>
    /// A row holds a label for the failure message, the level's text, the file to be named and a
    /// part of the expected line. Faults are made by replacing text in the pieces above, so a
    /// replacement that no longer matches leaves the level sound and the row fails on its exit
    /// code. For the tower, centre 9 plus half of height 3 gives the reported 10.5. For the hole,
    /// ground moved to z 6 covers z 1 to 11: the robot at z 3 keeps its footing while the spawn at
    /// z -3 loses it.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLevels => new()
    {
        { "no TaskMgr on the root", Level("""{ "type": "BlobShadow" }"""), LevelFile, "the root 'Level_1' has no TaskMgr" },
        { "no player", Level(children: [Ground, Robot, FallZone]), LevelFile, "no player: a level needs exactly one object with a PlayerCtrl" },
        { "two players", Level(children: [Ground, Player, Player.Replace("[0, 0, -3]", "[1, 0, -3]"), Robot, FallZone]), LevelFile, "2 players ('Player', 'Player')" },
        { "ground off layer 8", Level(children: [Ground.Replace("\"layer\": 8", "\"layer\": 0"), Player, Robot, FallZone]), LevelFile, "no ground: no solid collider on layer 8 (\"Ground\")" },
        { "ground too high", Level(children: [Ground, Ground.Replace("\"Ground\"", "\"Tower\"").Replace("[0, -0.25, 0]", "[4, 9, 4]").Replace("[10, 0.5, 10]", "[1, 3, 1]"), Player, Robot, FallZone]), LevelFile, "ground 'Tower' reaches height 10.5: ground must lie below 10" },
        { "robot without its trigger", Level(children: [Ground, Player, """{ "name": "Robot", "components": [ { "type": "RobotCtrl" }, { "type": "BoxCollider" } ] }""", FallZone]), LevelFile, "robot 'Robot' at (0, 0, 0) has no trigger collider" },
        { "fall zone without a trigger", Level(children: [Ground, Player, Robot, FallZone.Replace("\"IsTrigger\": true", "\"IsTrigger\": false")]), LevelFile, "fall zone 'FallZone' has no trigger collider" },
        { "spawn over a hole", Level(children: [Ground.Replace("[0, -0.25, 0]", "[0, -0.25, 6]"), Player, Robot, FallZone]), LevelFile, "fall zone 'FallZone' lies under the player's spawn point (0, 0, -3) with no ground above it" },
        { "spawn over nothing", Level(children: [Ground.Replace("[0, -0.25, 0]", "[0, -0.25, 6]"), Player, Robot]), LevelFile, "no ground under the player's spawn point (0, 0, -3)" },
        { "missing asset", Level(children: [Ground, Player, Robot, FallZone, """{ "name": "Sign", "components": [ { "type": "SpriteRenderer", "sprite": "Assets/Levels/gone.png" } ] }"""]), LevelFile, "$.children[4].components[0].sprite: expected a project path of a Sprite" },
    };

    /// <summary>
    /// The level is spoiled but its list entry is right, so the problem must be charged to the
    /// level's file and not to the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void Each_kind_of_level_fault_is_printed_with_the_level_file_and_fails(string fault, string level, string file, string expected)
    {
        WriteLevelContent(level);

        var (code, lines) = Validate();

        Assert.True(code == 1, fault);
        Assert.True(lines.Length == 2, $"{fault}:\n{string.Join("\n", lines)}");
        Assert.Contains(file, lines[0]);
        Assert.Contains(expected, lines[0]);
        Assert.EndsWith("1 problem in 1 file", lines[1]);
    }

    /// <summary>
    /// Three ways to name no level: a file that does not exist, an empty path, and a file that
    /// exists but is of the wrong kind, for which the list names itself.
    /// </summary>
    [Theory]
    [InlineData("Assets/Levels/Level_9.prefab", "$.taskStructs[0].TaskPath: \"Assets/Levels/Level_9.prefab\" names no file in content/")]
    [InlineData("", "$.taskStructs[0].TaskPath: expected the project path of a level template, found none")]
    [InlineData("Assets/Levels/TaskCfg.asset", "$.taskStructs[0].TaskPath: expected a level template (.prefab)")]
    public void A_level_list_entry_that_names_no_level_is_a_problem_of_the_list(string taskPath, string expected)
    {
        WriteLevelContent(Level(), taskPath);

        var (code, lines) = Validate();

        Assert.Equal(1, code);
        Assert.Equal(2, lines.Length);
        // The line must start with the list's path, since the level on disk is sound and the entry
        // is what has to be changed.
        Assert.StartsWith("Assets/Levels/TaskCfg.asset: ", lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    /// <summary>
    /// With no TaskCfg written, the TaskMgr on the root is what marks the template as a level.
    /// There is no start scene here either, so the test looks at the first line and does not count
    /// the lines.
    /// </summary>
    [Fact]
    public void A_template_with_a_TaskMgr_is_checked_as_a_level_even_when_no_list_names_it()
    {
        Write("Assets/Levels/Spare.prefab", Level(children: [Ground, Robot, FallZone]));

        var (code, lines) = Validate();

        Assert.Equal(1, code);
        Assert.StartsWith("Assets/Levels/Spare.prefab: no player", lines[0]);
    }

    /// <summary>
    /// Finds a file in the content copied beside the test program, not in the test's scratch
    /// folder.
    /// </summary>
    private static string Shipped(string projectPath) => Path.Combine(AppContext.BaseDirectory, "content", projectPath);

    /// <summary>
    /// Gives the shipped tuning with one setting changed, so the other values stay real and valid.
    /// The text to replace must match the file to the letter, spaces included; when a shipped value
    /// changes, the row that quotes it has to follow, or it carries no fault.
    /// </summary>
    private static string ShippedTuning(string from, string to) => File.ReadAllText(Shipped("Assets/DodovAred/Resources/Game/Config/UserCfg.asset")).Replace(from, to, StringComparison.Ordinal);

    /// <summary>
    /// Builds tables with "recv" as the plain sequence 0 to 255 and "send" computed from each
    /// index. The row that sends 7 to 8 makes 8 appear twice and 7 not at all, while the length
    /// stays at 256, so only the permutation rule is broken.
    /// </summary>
    private static string ByteMap(Func<int, int> send) =>
        $$"""{ "send": [{{string.Join(",", Enumerable.Range(0, 256).Select(send))}}], "recv": [{{string.Join(",", Enumerable.Range(0, 256))}}] }""";

    /// <summary>
    /// Content is given as bytes because fonts and images are not text. The number rows write valid
    /// JSON that overflows: 1e999 is beyond a double, and 1e39 is beyond a float's largest value of
    /// about 3.4e38. Cutting a real font to 2000 bytes, or an image to half, keeps a believable
    /// beginning, so the check must look past the first bytes to find the fault.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        static byte[] T(string text) => System.Text.Encoding.UTF8.GetBytes(text);
        var font = File.ReadAllBytes(Shipped("Fonts/Quicksand-Bold.ttf"));
        var png = File.ReadAllBytes(Shipped("Assets/DodovAred/Resources/Game/UI/Sprites/coin.png"));
        return new TheoryData<string, byte[], string>
        {
            { "Assets/Config/UserCfg.asset", T(ShippedTuning("\"Player_Move_Speed\": 5", "\"Player_Move_Speed\": 1e999")), "$.Player_Move_Speed: expected a finite number, found 1e999" },
            { "Assets/Config/UserCfg.asset", T(ShippedTuning("\"Robot_Move_Speed\": 1.5", "\"Robot_Move_Speed\": -1.5")), "$.Robot_Move_Speed: expected a positive speed, found -1.5" },
            { "Assets/Config/UserCfg.asset", T(ShippedTuning("\"Robot_Catch_Distance\": 4.5", "\"Robot_Catch_Distance\": 0")), "$.Robot_Catch_Distance: expected a positive distance, found 0" },
            { "Assets/Config/UserCfg.asset", T(ShippedTuning("\"Robot_JumpPrepare_Time\": 0.5", "\"Robot_JumpPrepare_Time\": 2")), "the leap (2 s) must come before the fall-down" },
            { "Assets/Robots/Far.prefab", T("""{ "name": "X", "position": [0, 1e39, 0] }"""), "$.position[1]: expected a finite number, found 1e39" },
            { "Resources/NetByteMap.json", T("garbage"), "substitution tables 'Resources/NetByteMap.json' are not valid JSON" },
            { "Resources/NetByteMap.json", T(ByteMap(i => i == 7 ? 8 : i)), "field 'send' repeats a value; it must be a permutation of 0..255" },
            { "Resources/NetByteMap.json", T("""{ "send": [1, 2], "recv": [] }"""), "field 'send' must be an array of 256 numbers" },
            { "Resources/ADRuleCfg_Android.json", T("""{ "ADInfo": 7 }"""), "not a rule document" },
            { "Resources/ADRuleCfg_Android.json", T("""{ "ADInfo": [], "RuleInfo": [ { "Id": 1, "Ads": [ 4 ], "PlayDur": 30 } ] }"""), "RuleInfo[0].Ads[0] names ad 4, which ADInfo does not list" },
            { "Resources/ADRuleCfg_Android.json", T("""{ "RuleInfo": [ { "Id": 1, "Ads": [], "PlayDur": -1 } ] }"""), "RuleInfo[0].PlayDur -1 is out of range" },
            { "Fonts/Round.ttf", T("garbage"), "not a font: 7 bytes is too short" },
            { "Fonts/Round.ttf", font[..2000], "table runs past the end of the file" },
            { "Fonts/Round.ttf", T("wOFF and more bytes after it"), "a web font (WOFF)" },
            { "Assets/UI/icon.png", png[..(png.Length / 2)], "not a usable image" },
            { "Assets/UI/icon.png", T("not a picture"), "not a usable image: not a recognised image format" },
            { "Assets/UI/icon.png.json", T("{ \"border\": [16, 16, "), "not valid JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_tuning_table_rule_document_font_or_image_is_one_line_naming_its_file(string file, byte[] bytes, string expected)
    {
        // Without this the missing start scene would be reported too, and the count of two lines
        // below would fail.
        Write("Scenes/Start.scene", GoodScene);
        var full = Path.Combine(Content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written as raw bytes: passing through Write, which takes text, would change a font or an
        // image.
        File.WriteAllBytes(full, bytes);

        var (code, lines) = Validate();

        Assert.True(code == 1, string.Join("\n", lines));
        Assert.True(lines.Length == 2, string.Join("\n", lines));
        Assert.Contains(file, lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    /// <summary>
    /// Works in two steps on the same folder: first without a start scene, then with one that holds
    /// a GameMain, whose presence brings in the files the game opens by path.
    /// </summary>
    [Fact]
    public void The_start_scene_and_each_file_the_game_opens_by_path_must_exist()
    {
        Write("Scenes/Other.scene", GoodScene);
        var (code, lines) = Validate();
        Assert.Equal(1, code);
        Assert.Equal("Scenes/Start.scene: the start scene is missing: the game would start on an empty scene", lines[0]);

        // A start scene that starts the game needs its screens, effects, sounds, font and tables too.
        Write("Scenes/Start.scene", """{ "name": "Start", "roots": [ { "name": "Game", "components": [ { "type": "GameMain" } ] } ] }""");
        (code, lines) = Validate();
        Assert.Equal(1, code);
        // The search is over the array, so a line must match as a whole, including the name of the
        // constant or part that opens the path.
        Assert.Contains("Assets/DodovAred/Resources/Game/UI/UIHall.prefab: missing: GameMain.UIHallPath opens it by this path", lines);
        Assert.Contains("Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_coke_pen.prefab: missing: EffectPathConst.CokeShoot opens it by this path", lines);
        Assert.Contains("Sounds/leap.wav: missing: SoundPathConst.Leap opens it by this path", lines);
        Assert.Contains("Fonts/Quicksand-Bold.ttf: missing: the window's text opens it by this path", lines);
        Assert.Contains("Resources/NetByteMap.json: missing: NetMgr opens it by this path", lines);
    }

    /// <summary>
    /// Opening a pipe to read waits until something writes to it, so a validator that opened this
    /// one would hang here instead of failing an assert.
    /// </summary>
    [SkippableFact]
    public void A_pipe_in_the_content_folder_is_a_problem_line_and_is_never_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Named pipes in the file system are made with mkfifo, which this system lacks.");
        Write("Scenes/Start.scene", GoodScene);
        Directory.CreateDirectory(Path.Combine(Content, "Assets"));
        // The pipe carries the name of an ordinary template, so its extension alone would have it
        // read.
        Engine.Tests.Services.RegularFileTests.MakeFifo(Path.Combine(Content, "Assets", "Level.prefab"));

        var (code, lines) = Validate();

        Assert.Equal(1, code);
        Assert.Equal("Assets/Level.prefab: not a regular file (a device, pipe or socket); it was not read", lines[0]);
        Assert.Equal(2, lines.Length);
    }

    [SkippableFact]
    public void An_unreadable_folder_is_a_problem_line_and_the_rest_is_still_checked()
    {
        // Throwing behind a plain platform test also lets the platform analyzer see that the Unix
        // file mode calls below run on Linux only.
        if (!OperatingSystem.IsLinux())
        {
            throw new SkipException("Folder permissions are made with chmod and setpriv, which this system lacks.");
        }

        Write("Scenes/Start.scene", GoodScene);
        // Bad JSON behind the closed folder: if it were read after all, it would add a problem of
        // its own and upset the final count.
        Write("Locked/Broken.prefab", "{ not json");
        Write("Resources/Bad.asset", "{ \"type\": \"Camera\" }");
        var locked = Path.Combine(Content, "Locked");
        // The mode is taken away only now, because the file inside had to be written first.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // Root reads any folder: the check then runs as an unprivileged user, in a process of its own.
        var root = Environment.UserName == "root";
        Skip.If(root && !File.Exists("/usr/bin/setpriv"), "Running as root without setpriv (util-linux), so no folder can be made unreadable.");
        // Walks from the content folder up to the root and opens the folders within the scratch
        // folder to other users, so the unprivileged process can reach the content. Folders above
        // are left as they are, and Locked is not on this path, so it stays closed.
        for (var d = Content; d.Length > 1; d = Path.GetDirectoryName(d)!)
        {
            if (d.StartsWith(ScratchFolder, StringComparison.Ordinal))
            {
                File.SetUnixFileMode(d, File.GetUnixFileMode(d) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            }
        }

        string output;
        int code;
        if (root)
        {
            (code, output, var error) = TavoCommand.RunProcessAs("65534", "validate", Content);
            Assert.True(error.Length == 0, error);
        }
        else
        {
            // A user other than root is refused by the empty mode even as the folder's owner, so
            // the check can run in this process.
            var writer = new StringWriter();
            code = ContentValidator.Run(Content, writer);
            output = writer.ToString();
        }

        // Access is restored before the asserts, so a failed one does not leave behind a folder
        // that its owner can neither list nor empty.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var lines = output.TrimEnd().Split('\n');
        Assert.Equal(1, code);
        // The system's own reason stands between the two fixed parts and is not compared.
        Assert.Contains(lines, l => l.StartsWith("Locked/: the folder could not be read (", StringComparison.Ordinal) && l.EndsWith("the files in it were not checked", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Resources/Bad.asset", StringComparison.Ordinal));
        // Stack trace lines begin this way; the refusal must be told as a problem and not as a
        // dumped exception.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        // The closed folder counts as one problem and Bad.asset as the other.
        Assert.EndsWith("2 problems in 2 files", lines[^1]);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        // Without a folder: the repository's source content, or the copy beside the program.
        var output = new StringWriter();
        var code = ContentValidator.Run(null, output);

        Assert.True(code == 0, output.ToString());
        // The count must not start with 0, so an empty folder cannot pass for checked content. The
        // dot does not match a newline, so the summary must also be the only line.
        Assert.Matches("^validate: [1-9][0-9]* files? checked .*, no problems$", output.ToString().TrimEnd());
    }

    // Without a folder, from inside a repository the source is checked, else the build's copy; the log says which.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_folder_the_repositorys_source_is_checked_when_run_from_one(bool fromRepository)
    {
        var repository = Path.Combine(ScratchFolder, "repo");
        var source = Path.Combine(repository, ContentLocation.SourceFolder);
        Directory.CreateDirectory(Path.Combine(source, "Assets"));
        // The two folders are made to disagree: the source holds a broken template and the build's
        // copy only a sound scene, so the exit code shows which one was checked.
        File.WriteAllText(Path.Combine(source, "Assets", "Edited.prefab"), "{ \"name\": \"X\", \"components\": [ ");
        // An empty file is enough, as the solution file marks the repository by being there.
        File.WriteAllText(Path.Combine(repository, ContentLocation.SolutionFile), string.Empty);
        Write("Scenes/Start.scene", GoodScene);
        Directory.CreateDirectory(Path.Combine(repository, "bin"));
        ContentLocation.BuildCopyOverride = Content;
        // The search begins in a "bin" folder. From repo/bin the solution file is one level up;
        // from the scratch folder's own "bin" the repository is a sibling, which a search going
        // upwards does not meet.
        ContentLocation.StartsOverride = new[] { Path.Combine(fromRepository ? repository : ScratchFolder, "bin") };
        try
        {
            var output = new StringWriter();
            var code = ContentValidator.Run(null, output);

            var checkedFolder = fromRepository ? source : Content;
            Assert.Contains(Logs, l => l.Text.StartsWith($"validate: checking '{checkedFolder}'", StringComparison.Ordinal));
            Assert.Equal(fromRepository ? 1 : 0, code);
            Assert.Equal(fromRepository, output.ToString().Contains("Assets/Edited.prefab", StringComparison.Ordinal));
        }
        finally
        {
            // The overrides are static, so leaving them set would send later runs without a
            // folder, such as the one over the shipped content, to this test's folders.
            ContentLocation.BuildCopyOverride = null;
            ContentLocation.StartsOverride = null;
        }
    }

    [Fact]
    public void A_missing_content_folder_is_a_problem_not_a_crash()
    {
        var output = new StringWriter();
        // The path is never created, and Run has to return 1 and print the reason instead of
        // letting an exception out.
        Assert.Equal(1, ContentValidator.Run(Path.Combine(ScratchFolder, "nowhere"), output));
        Assert.Contains("does not exist", output.ToString());
    }
}

using Tavo.Game.Tests.Support;
using Tavo.Validate;

namespace Tavo.Game.Tests.TavoCommand;

public sealed class ValidateCommandTests : GameTestBase
{
    private const string GoodScene = "{ \"name\": \"Good\", \"roots\": [ { \"name\": \"Cam\", \"components\": [ { \"type\": \"Camera\", \"fieldOfView\": 60 } ] } ] }";

    private string Content => Path.Combine(ScratchFolder, "content");

    private void Write(string projectPath, string text)
    {
        var full = Path.Combine(Content, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Theory]
    [InlineData("Scenes/Bad.scene", "{ \"name\": \"Bad\", \"roots\": [ { \"name\": \"Cam\", \"components\": [ { \"type\": \"Camera\", \"fieldOfView\": \"wide\" } ] } ] }", "$.roots[0].components[0].fieldOfView: expected a number")]
    [InlineData("Assets/Robots/Broken.prefab", "{ \"name\": \"X\", \"components\": [ ", "expected valid JSON")]
    [InlineData("Assets/Robots/Unknown.prefab", "{ \"name\": \"X\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "$.components[0].type: expected a registered component type")]
    [InlineData("Assets/Robots/Missing.prefab", "{ \"name\": \"X\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"Assets/Robots/gone.png\" } ] }", "$.components[0].sprite: expected a project path of a Sprite")]
    [InlineData("Resources/Cfg.asset", "{ \"type\": \"IC.Analytics.FacebookAnalyticsConfig\", \"isEnabled\": 3 }", "$.isEnabled: expected true or false")]
    [InlineData("Resources/Wrong.asset", "{ \"type\": \"Camera\" }", "$.type")]
    public void Each_kind_of_fault_is_printed_with_its_file_and_json_path_and_fails(string file, string text, string expected)
    {
        Write("Scenes/Good.scene", GoodScene);
        Write("Resources/Fine.asset", "{ \"type\": \"IC.Analytics.FacebookAnalyticsConfig\", \"isEnabled\": true }");
        Write(file, text);
        Write("Fonts/readme.txt", "not content the checker reads");

        var output = new StringWriter();
        var code = ContentValidator.Run(Content, output);

        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(1, code);
        Assert.Equal(2, lines.Length);
        Assert.Contains(file, lines[0]);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("validate: 3 files checked", lines[1]);
        Assert.EndsWith("1 problem in 1 file", lines[1]);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        // content/ beside the program is the game's content as it ships.
        var output = new StringWriter();
        var code = ContentValidator.Run(null, output);

        Assert.True(code == 0, output.ToString());
        Assert.Matches("^validate: [1-9][0-9]* files? checked .*, no problems$", output.ToString().TrimEnd());
    }

    [Fact]
    public void A_missing_content_folder_is_a_problem_not_a_crash()
    {
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.Run(Path.Combine(ScratchFolder, "nowhere"), output));
        Assert.Contains("does not exist", output.ToString());
    }
}

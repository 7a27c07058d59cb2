/*
 * Checks that data assets, materials, templates and scenes are read from JSON into live objects
 * and written back, and that faulty files yield nothing but a clear message. Tests write files
 * into the temporary content folder with Put, load them through Loader, Resources or SceneLoader,
 * and compare the objects or the recorded errors. TemplateWriter closes the circle by turning
 * loaded objects back into JSON, with references as paths. The last test feeds bytes straight to
 * the image decoder.
 */
using Tavo.Engine.Assets;
using Tavo.Engine.Imaging;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.Tests.Assets;

public sealed class DataAndSceneTests : AssetTestBase
{
    [Fact]
    public void A_data_asset_loads_as_its_record_type_and_writes_back_the_same()
    {
        // The file behind "level" must exist, as loading the record loads that template too; L1
        // and L2 below are not written, since the list just carries their paths.
        Put("Assets/Level.prefab", """{ "name": "Level" }""");
        Put("Assets/Cfg/Tuning.asset", """
            { "type": "TuningCfg", "speed": 2.5, "level": "Assets/Level.prefab",
              "levels": [ { "key": "one", "path": "Assets/L1.prefab" }, { "key": "two", "path": "Assets/L2.prefab" } ] }
            """);
        var cfg = Loader.Load<TuningCfg>("Assets/Cfg/Tuning.asset").Asset!;
        Assert.Equal(2.5f, cfg.speed);
        Assert.Equal(new[] { "one", "two" }, cfg.levels.Select(l => l.key));
        Assert.Equal("Level", cfg.level!.Name);
        // The JSON gives no name, so the record takes it from the file name without its extension.
        Assert.Equal("Tuning", cfg.Name);
        // Asking by the base type finds the cached record and does not build a second one.
        Assert.Same(cfg, Loader.Load<DataAsset>("Assets/Cfg/Tuning.asset").Asset);

        var json = TemplateWriter.WriteDataAsset(cfg, indented: false);
        // The type comes first and the other fields follow in the writer's order, not the file's;
        // the loaded template goes back to its path.
        Assert.Equal("""{"type":"TuningCfg","speed":2.5,"levels":[{"key":"one","path":"Assets/L1.prefab"},{"key":"two","path":"Assets/L2.prefab"}],"level":"Assets/Level.prefab"}""", json);
    }

    [Fact]
    public void Material_files_are_shared_by_reference_and_inline_materials_are_copied_per_instance()
    {
        Put("Assets/tex/dot.png", Png.Make(1, 1));
        Put("Assets/Materials/Red 1.mat", """{ "Name": "Red", "Color": [1, 0, 0, 1], "MainTexture": "Assets/tex/dot.png", "colors": { "_TintColor": "#00FF00" } }""");
        // The misspelt field is the fault under test: an unknown field fails the whole material
        // and is not skipped.
        Put("Assets/Materials/Bad.mat", """{ "Colour": [1, 0, 0] }""");
        Put("Assets/Ball.prefab", """
            { "name": "Ball", "components": [ { "type": "Walker", "look": "Assets/Materials/Red 1.mat" } ],
              "children": [ { "name": "Inline", "components": [ { "type": "Walker", "look": { "Name": "Blue", "Color": [0, 0, 1, 1] } } ] } ] }
            """);

        var red = Loader.Load<MaterialAsset>("Assets/Materials/Red 1.mat").Asset!.Material;
        Assert.Equal("Red", red.Name);
        Assert.Equal(1, red.MainTexture!.Width);
        Assert.Equal(Mathematics.Color.Green, red.GetColor("_TintColor"));

        var template = Loader.Load<Template>("Assets/Ball.prefab").Asset!;
        var a = template.Instantiate()!;
        // The second object is a copy of an instance, not another build from the template, so
        // sharing and copying must hold on that route as well.
        var b = EngineObject.Instantiate(a)!;
        Assert.Same(red, a.GetComponent<Walker>()!.look);
        Assert.Same(red, b.GetComponent<Walker>()!.look);
        var inlineA = a.Transform.GetChild(0).GetComponent<Walker>()!.look!;
        var inlineB = b.Transform.GetChild(0).GetComponent<Walker>()!.look!;
        Assert.Equal("Blue", inlineA.Name);
        Assert.NotSame(inlineA, inlineB);
        // A material that came from a file is written as its path, not spelled out field by field.
        Assert.Contains("\"look\": \"Assets/Materials/Red 1.mat\"", TemplateWriter.Write(a));

        Assert.Null(Loader.Load<MaterialAsset>("Assets/Materials/Bad.mat").Asset);
        Assert.Null(Loader.Load<MaterialAsset>("Assets/Materials/Missing.mat").Asset);
        // Collection demands exactly these two errors in this order, so the good loads above must
        // have logged none.
        Assert.Collection(
            Errors,
            e => Assert.Contains("Material 'Assets/Materials/Bad.mat': $.Colour: unknown field", e),
            e => Assert.Contains("'Assets/Materials/Missing.mat': no such file", e));
    }

    [Fact]
    public void Loading_all_records_of_a_type_from_a_resource_folder_skips_other_record_types()
    {
        // The files are written b before a, so the expected 1, 2 shows that results are ordered by
        // path and not by creation.
        Put("Resources/Info/b.asset", """{ "type": "TuningCfg", "speed": 2 }""");
        Put("Resources/Info/a.asset", """{ "type": "TuningCfg", "speed": 1 }""");
        Put("Resources/Info/c.asset", """{ "type": "OtherCfg", "value": 3 }""");
        Assert.Equal(new[] { 1f, 2f }, Resources.LoadAll<TuningCfg>("Info").Select(c => c.speed));
        Assert.Equal(3, Resources.LoadAll<DataAsset>("Info").Length);
        Assert.Equal(3, Resources.Load<OtherCfg>("Info/c")!.value);
        // Passing over records of another type is normal and must not be logged as an error.
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("""{ "type": "OtherCfg", "value": 1 }""", "$.type", "expected a TuningCfg, found a OtherCfg")]
    [InlineData("""{ "type": "Walker" }""", "$.type", "not one")]
    [InlineData("""{ "type": "TuningCfg", "levels": [ { "key": 3 } ] }""", "$.levels[0].key", "expected a string")]
    [InlineData("""{ "speed": 1 }""", "$.type", "expected a \"type\"")]
    public void A_faulty_data_asset_yields_nothing_and_one_message(string json, string jsonPath, string expected)
    {
        Put("Assets/Cfg/Bad.asset", json);
        Assert.Null(Loader.Load<TuningCfg>("Assets/Cfg/Bad.asset").Asset);
        // Single fails on none and on several, so a fault may not be reported again by an outer
        // step of the load.
        var error = Assert.Single(Errors);
        Assert.Contains("'Assets/Cfg/Bad.asset'", error);
        Assert.Contains(jsonPath, error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_keeps_survivors_and_resolves_paths_across_roots()
    {
        var survivor = Create("Keeper");
        EngineObject.DontDestroyOnLoad(survivor);
        var doomed = Create("Doomed");
        // The target path leads into another root, so it has to be looked up from the scene's
        // roots and not below Game.
        Put("Scenes/Play.scene", """
            { "name": "Play", "roots": [
                { "name": "Main Camera", "tag": "MainCamera" },
                { "name": "Canvas", "children": [ { "name": "Main" } ] },
                { "name": "Game", "components": [ { "type": "Walker", "target": "Canvas/Main" } ] } ] }
            """);

        Assert.True(SceneLoader.Load("Play"));
        // An engine object converts to false once destroyed, though the C# reference is not null.
        Assert.False(doomed);
        Assert.True(survivor);
        Assert.Equal("Play", Runtime.Scene.Name);
        Assert.Equal("Scenes/Play.scene", Runtime.Scene.Path);
        // The survivor stands first, followed by the new roots in file order; the Skip(1) below
        // relies on that.
        Assert.Equal(new[] { "Keeper", "Main Camera", "Canvas", "Game" }, Runtime.Scene.Roots.Select(r => r.Name));
        Assert.Same(SceneObject.Find("Canvas/Main"), SceneObject.Find("Game")!.GetComponent<Walker>()!.target);

        // Keeper is left out, as it outlives the next load anyway and would otherwise exist twice.
        var json = TemplateWriter.WriteScene(Runtime.Scene.Roots.Skip(1), "Play");
        Put("Scenes/Copy.scene", json);
        Assert.True(SceneLoader.Load("Scenes/Copy.scene"));
        // The target was saved as a path, so it must now point at the Main of the copy, not at the
        // one just destroyed.
        Assert.Same(SceneObject.Find("Canvas/Main"), SceneObject.Find("Game")!.GetComponent<Walker>()!.target);
    }

    [Fact]
    public void A_faulty_or_missing_scene_leaves_the_current_scene_alone()
    {
        var keep = Create("Keep");
        Put("Scenes/Bad.scene", """{ "roots": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        Assert.False(SceneLoader.Load("Bad"));
        Assert.False(SceneLoader.Load("Missing"));
        // A scene that fails to read must be refused before the current one is torn down,
        // otherwise this object would be gone.
        Assert.True(keep);
        Assert.Collection(
            Errors,
            e => Assert.Contains("Scene 'Scenes/Bad.scene': $.roots[0].components[0].type", e),
            e => Assert.Contains("Scene 'Scenes/Missing.scene': no such file", e));
    }

    [Fact]
    public void The_game_start_scene_holds_the_main_camera()
    {
        // The scene carries game components the engine alone does not know; the game's tests load it whole.
        var start = Path.Combine(AppContext.BaseDirectory, "GameContent", "Scenes", "Start.scene");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(start));
        // Single throws if there is no such root or more than one, and GetProperty throws on a
        // root without a name.
        var camera = doc.RootElement.GetProperty("roots").EnumerateArray().Single(r => r.GetProperty("name").GetString() == "Main Camera");
        Assert.Equal("MainCamera", camera.GetProperty("tag").GetString());
    }

    [Fact]
    public void Image_decoding_reports_bad_data_and_decodes_good_data()
    {
        Assert.Null(ImageDecoder.Decode(ReadOnlySpan<byte>.Empty, out var empty));
        Assert.Contains("0 bytes", empty);
        Assert.Null(ImageDecoder.Decode("garbage bytes here"u8, out var garbage));
        Assert.NotNull(garbage);
        // The PNG signature and header chunk take 33 bytes, so a cut at 40 leaves a readable size
        // and breaks off in the next chunk.
        var truncated = Png.Make(4, 4)[..40];
        // Given a name in place of the out parameter, the decoder logs the fault under that name.
        Assert.Null(ImageDecoder.Decode(truncated, "cut.png"));
        Assert.Single(Errors, e => e.Contains("cut.png"));

        var image = ImageDecoder.Decode(Png.Make(5, 3), out var none)!;
        Assert.Null(none);
        // 5 x 3 pixels at 4 bytes each make 60.
        Assert.Equal((5, 3, 60), (image.Width, image.Height, image.Pixels.Length));
        Assert.Equal(30f / 255f, image.GetPixel(4, 2).B, 4);
    }
}

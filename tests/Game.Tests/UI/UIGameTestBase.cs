using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.UI;

/// <summary>A game engine over a temporary content folder, with the start scene's "Canvas"/"Main" and an event system.</summary>
public abstract class UIGameTestBase : GameTestBase
{
    private readonly string _content = Directory.CreateTempSubdirectory("tavo-ui-").FullName;

    protected string ContentRoot => _content;

    protected SceneObject? CanvasObject { get; private set; }

    protected override EngineOptions CreateOptions() => new() { Seed = 1, ContentRoot = _content };

    /// <summary>"Canvas" (canvas, scaler at 1080x1920, ray caster) with "Main" stretched inside, and the event system.</summary>
    protected SceneObject BuildScene(float referenceWidth = 540f, float referenceHeight = 960f)
    {
        var canvas = Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        canvas.AddComponent<GraphicRaycaster>();
        var main = Create("Main", canvas);
        var rt = main.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Create("EventSystem").AddComponent<EventSystem>();
        CanvasObject = canvas;
        Tick(1);
        return canvas;
    }

    protected void WriteTemplate(string projectPath, string json)
    {
        var full = Path.Combine(_content, projectPath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>A screen template: a stretched root with the given extra components and children JSON.</summary>
    protected void WriteScreen(string projectPath, string name, string rootComponents = "", string children = "")
    {
        var extra = rootComponents.Length > 0 ? ", " + rootComponents : string.Empty;
        WriteTemplate(projectPath, $$"""
            {
              "name": "{{name}}",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] }{{extra}}
              ],
              "children": [{{children}}]
            }
            """);
    }

    protected AssetLoader Assets => AssetLoader.Instance;

    /// <summary>Steps frames until <paramref name="done"/> holds; background loads need wall time, so give them up to 10 s.</summary>
    protected void WaitFor(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            Tick(1);
            Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }
}

using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Serialization;

namespace Tavo.Editor;

/// <summary>
/// One level's template tree as the editor holds it: built from the file's text under an inactive holder
/// (so no game code runs on it), edited in place, and written back with the engine's template writer in
/// the generator's format. Nothing touches the disk here; the editor saves <see cref="Text"/>.
/// </summary>
public sealed class LevelDocument : IDisposable
{
    private readonly SceneObject _holder;

    private LevelDocument(SceneObject holder, SceneObject root)
    {
        _holder = holder;
        Root = root;
    }

    /// <summary>The level's root object (the one carrying its <c>TaskMgr</c>).</summary>
    public SceneObject Root { get; }

    /// <summary>Builds a document from template text; null with <paramref name="error"/> when the text does not load.</summary>
    public static LevelDocument? Parse(string text, string sourceName, out string? error)
    {
        var template = Template.FromJson(text, sourceName);
        if (template is null)
        {
            error = $"'{sourceName}' is not a level template that loads";
            return null;
        }

        var holder = new SceneObject("editor document");
        holder.SetActive(false);
        // The document outlives scene loads: a play-test swaps the scene and comes back to the same tree.
        EngineObject.DontDestroyOnLoad(holder);
        var root = template.Instantiate(holder.Transform);
        if (root is null)
        {
            EngineObject.DestroyImmediate(holder);
            error = $"'{sourceName}' could not be built";
            return null;
        }

        error = null;
        return new LevelDocument(holder, root);
    }

    /// <summary>The level as its file holds it: the writer's JSON and the generator's closing newline.</summary>
    public string Text => TemplateWriter.Write(Root) + "\n";

    public void Dispose()
    {
        if (_holder.IsAlive)
        {
            EngineObject.DestroyImmediate(_holder);
        }
    }
}

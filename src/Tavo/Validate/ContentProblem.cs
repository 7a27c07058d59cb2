namespace Tavo.Validate;

/// <summary>
/// One thing wrong with a content file: the file (a project path) and what the loader or a check said.
/// The loader's messages already name the file in quotes; the rest get it put in front.
/// </summary>
public sealed record ContentProblem(string File, string Message)
{
    /// <summary>The object the problem is about, when it is about one (the editor marks it there).</summary>
    public Tavo.Engine.SceneObject? Subject { get; init; }

    public override string ToString() => Message.Contains($"'{File}'", StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}

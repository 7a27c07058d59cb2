namespace Tavo.Validate;

/// <summary>
/// One thing wrong with a content file: the file (a project path) and what the loader or a check said.
/// The loader's messages already name the file in quotes; the rest get it put in front.
/// </summary>
public sealed record ContentProblem(string File, string Message)
{
    public override string ToString() => Message.Contains($"'{File}'", StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}

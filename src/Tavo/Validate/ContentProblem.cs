namespace Tavo.Validate;

/// <summary>One thing wrong with a content file: the file (a project path) and what the loader said.</summary>
public sealed record ContentProblem(string File, string Message)
{
    public override string ToString() => Message.Contains(File, StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}

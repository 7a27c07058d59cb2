namespace Tavo.Engine.Input;

/// <summary>A recording file that cannot be played; the message names the file and the line.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string path, int line, string problem)
        : base($"{path}: line {line}: {problem}")
    {
        FilePath = path;
        Line = line;
        Problem = problem;
    }

    public string FilePath { get; }

    public int Line { get; }

    public string Problem { get; }
}

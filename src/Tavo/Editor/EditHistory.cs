namespace Tavo.Editor;

/// <summary>
/// Undo and redo as whole level texts: each step keeps the level as it was before the edit, so an undo
/// restores it exactly (byte for byte) whatever the edit touched. The oldest steps go past <see cref="Depth"/>.
/// </summary>
public sealed class EditHistory
{
    /// <summary>How many edits can be undone.</summary>
    public const int Depth = 500;

    private readonly LinkedList<string> _undo = new();
    private readonly Stack<string> _redo = new();

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>Records the level before an edit; a new edit drops what could be redone.</summary>
    public void Record(string before)
    {
        _undo.AddLast(before);
        if (_undo.Count > Depth)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
    }

    /// <summary>The level before the last edit (given the level now, kept for redo); null when there is none.</summary>
    public string? Undo(string now)
    {
        if (_undo.Last is not { } last)
        {
            return null;
        }

        _undo.RemoveLast();
        _redo.Push(now);
        return last.Value;
    }

    /// <summary>The level after the last undone edit; null when there is none.</summary>
    public string? Redo(string now)
    {
        if (_redo.Count == 0)
        {
            return null;
        }

        _undo.AddLast(now);
        return _redo.Pop();
    }
}

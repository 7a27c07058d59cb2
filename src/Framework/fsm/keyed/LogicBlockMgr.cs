namespace MirnBasic.Common;

/// <summary>
/// The process's logic blocks: one is current; a parameter set before <see cref="Goto"/> is seen by
/// exactly one block entry. The owner calls <see cref="OnUpdate"/> once per frame.
/// </summary>
public static class LogicBlockMgr
{
    private static StateMachine<string> _stateMachine = new();
    private static object? _parameter;

    public static LogicBlockBase? LastCloseBlock;

    public static LogicBlockBase? CurBlock => _stateMachine.CurState as LogicBlockBase;

    public static object? Parameter
    {
        get => _parameter;
        set => _parameter = value;
    }

    public static void AddState(LogicBlockBase block) => _stateMachine.AddState(block);

    public static LogicBlockBase? Goto(string name)
    {
        var cur = CurBlock;
        if (cur != null && cur.Id == name)
        {
            return cur;
        }

        if (cur != null && cur.HaveCache)
        {
            LastCloseBlock = cur;
        }

        _stateMachine.GoState(name);
        _parameter = null;
        return CurBlock;
    }

    public static void OnUpdate()
    {
        _stateMachine.OnUpdate();
        var last = LastCloseBlock;
        if (last == null)
        {
            return;
        }

        if (last.clearing)
        {
            last.OnUpdate();
        }
        else
        {
            LastCloseBlock = null;
        }
    }

    /// <summary>Forgets every block (a fresh engine in tests).</summary>
    internal static void Reset()
    {
        _stateMachine = new StateMachine<string>();
        _parameter = null;
        LastCloseBlock = null;
    }
}

namespace MirnBasic.Common;

/// <summary>
/// The process's logic blocks: one is current; a parameter set before <see cref="Goto"/> is seen by
/// exactly one block entry. The owner calls <see cref="OnUpdate"/> once per frame.
/// </summary>
public static class LogicBlockMgr
{
    private static StateMachine<string> _stateMachine = new();
    private static object? _parameter;

#pragma warning disable CA2211 // Fixed static field: callers read which left block is still clearing
    /// <summary>The block left while its cache held data; updated while it is still clearing, then set back to null.</summary>
    public static LogicBlockBase? LastCloseBlock;
#pragma warning restore CA2211

    /// <summary>The current block, or null before the first successful <see cref="Goto"/>.</summary>
    public static LogicBlockBase? CurBlock => _stateMachine.CurState as LogicBlockBase;

    /// <summary>A value for the next block entered; read it in its <see cref="StateBase{T}.OnEnter"/>, since <see cref="Goto"/> clears it afterwards.</summary>
    public static object? Parameter
    {
        get => _parameter;
        set => _parameter = value;
    }

    /// <summary>Registers <paramref name="block"/> under its name; null is ignored and a taken name is logged and ignored.</summary>
    public static void AddState(LogicBlockBase block) => _stateMachine.AddState(block);

    /// <summary>
    /// Leaves the current block for the one named <paramref name="name"/>, clears <see cref="Parameter"/> and returns the
    /// current block; the current name returns at once and keeps the parameter, an unknown one is logged and changes no block.
    /// </summary>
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

    /// <summary>Updates the current block, then <see cref="LastCloseBlock"/> while it is clearing; the owner calls it once per frame.</summary>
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

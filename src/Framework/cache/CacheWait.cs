namespace MirnBasic.Common;

/// <summary>An idle item that holds the queue for a number of frames (spreads heavy loads).</summary>
public class CacheWait : CacheBase
{
    public int _frame;
    public int curframe;

    public CacheWait(string key, int frame)
        : base(key)
    {
        _frame = frame;
    }

    /// <summary>Counts one more frame each time it is asked.</summary>
    public override bool IsDone
    {
        get
        {
            curframe++;
            return curframe >= _frame;
        }
    }

    public override int UnloadWait => _frame;
}

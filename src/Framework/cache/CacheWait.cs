namespace MirnBasic.Common;

/// <summary>An idle item that holds the queue for a number of frames (spreads heavy loads).</summary>
public class CacheWait : CacheBase
{
    /// <summary>Queue updates to hold the queue for; values below 1 act as 1.</summary>
    public int _frame;

    /// <summary>Queue updates counted so far.</summary>
    public int curframe;

    /// <summary>A pause of <paramref name="frame"/> queue updates, stored under <paramref name="key"/> when it ends.</summary>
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

    /// <summary>The same frame count as the wait itself.</summary>
    public override int UnloadWait => _frame;
}

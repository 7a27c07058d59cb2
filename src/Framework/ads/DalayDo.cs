using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.AD;

/// <summary>
/// Delayed calls of one owner, counted in update passes or in seconds of game time. Main thread only;
/// the owner calls <see cref="OnUpdata"/> once per update.
/// </summary>
public class DalayDo
{
    private readonly List<DoItem> items = new();

    /// <summary>Calls still waiting.</summary>
    public int Count => items.Count;

    /// <summary>
    /// Runs <paramref name="a"/> at the first update once <paramref name="s"/> seconds of game time have passed
    /// (never while the time scale is 0); a null call is logged and ignored.
    /// </summary>
    public void DoSecond(float s, Action a)
    {
        if (a == null)
        {
            EngineLog.LogWarning("DalayDo.DoSecond: no call given; nothing scheduled");
            return;
        }

        items.Add(new DoItem { type = 1, OnDo = a, float0 = GameTime() + s });
    }

    /// <summary>
    /// Runs <paramref name="a"/> at the <paramref name="f"/>-th following update (0 and 1 both mean the next);
    /// a null call is logged and ignored.
    /// </summary>
    public void DoFrame(int f, Action a)
    {
        if (a == null)
        {
            EngineLog.LogWarning("DalayDo.DoFrame: no call given; nothing scheduled");
            return;
        }

        items.Add(new DoItem { type = 0, OnDo = a, int0 = 0, int1 = f });
    }

    /// <summary>
    /// Runs what is due, in the order it was added; a call that throws is logged and the others still run.
    /// </summary>
    public void OnUpdata()
    {
        if (items.Count == 0)
        {
            return;
        }

        var now = GameTime();
        // Calls added while this pass runs wait for the next pass.
        var remaining = items.Count;
        var i = 0;
        while (remaining > 0 && i < items.Count)
        {
            remaining--;
            var item = items[i];
            bool due;
            if (item.type == 1)
            {
                due = now >= item.float0;
            }
            else
            {
                item.int0++;
                due = item.int0 >= item.int1;
            }

            if (!due)
            {
                i++;
                continue;
            }

            items.RemoveAt(i);
            try
            {
                item.OnDo?.Invoke();
            }
            catch (Exception ex)
            {
                // One failing call must not hold back the others.
                EngineLog.LogException(ex);
            }
        }
    }

    private static float GameTime() => EngineRuntime.Current?.Clock.Time ?? 0f;

    /// <summary>One pending call.</summary>
    public class DoItem
    {
        /// <summary>0 counts update passes, 1 waits for a game time.</summary>
        public int type;

        /// <summary>The call; never null for an item made by <see cref="DoSecond"/> or <see cref="DoFrame"/>.</summary>
        public Action? OnDo;

        /// <summary>Game time at which a type 1 item is due.</summary>
        public float float0;

        /// <summary>Update passes counted so far (type 0).</summary>
        public int int0;

        /// <summary>Update passes to wait (type 0).</summary>
        public int int1;
    }
}

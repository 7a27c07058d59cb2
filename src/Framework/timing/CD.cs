using Tavo.Engine.Timing;

namespace MirnBasic.Common;

/// <summary>
/// One cool-down, measured in real time since start-up (pausing and time scale do not touch it).
/// <see cref="CDMgr"/> makes and updates them; a hand-made one needs <see cref="SetDate"/> and an <see cref="Update"/> per frame.
/// </summary>
public class CD
{
    /// <summary>Called once when <see cref="Update"/> finds the cool-down ended.</summary>
    public Action? OnCDOver;

    /// <summary>Length in seconds.</summary>
    public float time;

    /// <summary>Real time since start-up at the last <see cref="SetDate"/>, seconds.</summary>
    public float startTime;

    /// <summary>Set when the end has been reported; cleared by <see cref="SetDate"/>.</summary>
    public bool isOver;

    /// <summary>Remaining seconds; negative once the cool-down has ended.</summary>
    public float LeftTime() => time - (Time.RealtimeSinceStartup - startTime);

    /// <summary>Remaining fraction, from 1 at the start to 0 at the end (negative after); 0 when <see cref="time"/> is 0.</summary>
    public float Percent() => time == 0f ? 0f : LeftTime() / time;

    /// <summary>Starts or restarts the cool-down with a length of <paramref name="time"/> seconds from now.</summary>
    public void SetDate(float time)
    {
        this.time = time;
        startTime = Time.RealtimeSinceStartup;
        isOver = false;
    }

    /// <summary>Reports the end once: sets <see cref="isOver"/>, then calls <see cref="OnCDOver"/>.</summary>
    public void Update()
    {
        if (!isOver && time <= Time.RealtimeSinceStartup - startTime)
        {
            isOver = true;
            OnCDOver?.Invoke();
        }
    }
}

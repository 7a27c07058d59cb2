using Tavo.Engine.Timing;

namespace MirnBasic.Common;

/// <summary>One cool-down, measured in real time since start-up (pausing and time scale do not touch it).</summary>
public class CD
{
    public Action? OnCDOver;
    public float time;
    public float startTime;
    public bool isOver;

    public float LeftTime() => time - (Time.RealtimeSinceStartup - startTime);

    public float Percent() => time == 0f ? 0f : LeftTime() / time;

    public void SetDate(float time)
    {
        this.time = time;
        startTime = Time.RealtimeSinceStartup;
        isOver = false;
    }

    public void Update()
    {
        if (!isOver && time <= Time.RealtimeSinceStartup - startTime)
        {
            isOver = true;
            OnCDOver?.Invoke();
        }
    }
}

using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Timing;

namespace MirnBasic.UI;

/// <summary>Rolls a number widget from a start value to an end value over a time.</summary>
public class UINumGun : Behaviour
{
    /// <summary>The number widget rolled; without it a roll only logs a warning, once.</summary>
    public UINumBase? num;

    /// <summary>Length of a roll in seconds; 0 (or less) jumps to the end value at the next frame.</summary>
    public float time = 1f;

    /// <summary>The value a roll starts from.</summary>
    public int startValue;

    /// <summary>The value a roll ends at, written exactly on its last frame.</summary>
    public int endValue;

    private float endTime;
    private bool open;
    private bool _warned;

    /// <summary>Whether a roll is running.</summary>
    public bool IsRolling => open;

    /// <summary>Sets the range (and the time unless it is -1) and shows the start value at once.</summary>
    public void SetData(int start, int end, float time = -1)
    {
        startValue = start;
        endValue = end;
        if (time != -1)
        {
            this.time = time;
        }

        if (num)
        {
            num!.Value = start;
        }
    }

    /// <summary>Starts a roll of <see cref="time"/> seconds of game time from <see cref="startValue"/> to <see cref="endValue"/>.</summary>
    public void GunDong()
    {
        open = true;
        endTime = Time.Now + time;
    }

    /// <summary>While rolling, writes the linear value for the time passed, cut toward zero.</summary>
    protected override void Update()
    {
        if (!open)
        {
            return;
        }

        // A roll of no length (or a broken time) ends at once instead of dividing by zero.
        var a = time > 0f && float.IsFinite(time) ? 1f - ((endTime - Time.Now) / time) : 1f;
        if (a >= 1f)
        {
            open = false;
            a = 1f;
        }

        a = Math.Clamp(a, 0f, 1f);
        if (!num)
        {
            if (!_warned)
            {
                _warned = true;
                EngineLog.LogWarning($"UINumGun '{SceneObject.Name}' has no number widget to roll.");
            }

            return;
        }

        num!.Value = (long)(startValue + ((double)endValue - startValue) * a);
    }
}

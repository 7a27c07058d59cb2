using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// Named cool-downs in real time. An ended cool-down is reported through <see cref="OnCDOver"/> and
/// dropped after the frame's pass; a cancelled one (length 0) is reported and dropped at once.
/// One per process, made on first use of the statics; missing and null keys read as 0. Main thread only.
/// </summary>
public class CDMgr : CompSingletion<CDMgr>
{
    /// <summary>Receives the key of a cool-down that ended or was cancelled.</summary>
    public Action<string>? OnCDOver;

    /// <summary>The cool-downs by key: running ones, and ended ones until the end of the frame's pass.</summary>
    public Dictionary<string, CD> cdDic = new();

    /// <summary>Keys whose cool-down ended during the current pass, dropped after it.</summary>
    public Queue<string> removeCD = new();

    // The table is walked through this reused snapshot: end callbacks may add, re-arm or cancel keys.
    private readonly List<KeyValuePair<string, CD>> _pass = new();

    /// <summary>
    /// Starts or restarts the cool-down of <paramref name="key"/> for <paramref name="time"/> real seconds from now;
    /// a <paramref name="time"/> of 0 cancels it, reporting the key at once (a missing key: nothing).
    /// <paramref name="cur"/> is ignored. A null key does nothing.
    /// </summary>
    public static void SetCD(string key, float time, float cur = 0f) => Instance._SetCD(key, time, cur);

    /// <summary>True while the cool-down of <paramref name="key"/> has time left; false for a missing key.</summary>
    public static bool HaveCD(string key) => Instance._LeftTime(key) > 0f;

    /// <summary>Remaining seconds of <paramref name="key"/>; 0 for a missing key, negative for an ended one not yet dropped.</summary>
    public static float LeftTime(string key) => Instance._LeftTime(key);

    /// <summary>Remaining fraction of <paramref name="key"/>, from 1 at the start to 0 at the end; 0 for a missing key or a length of 0.</summary>
    public static float Percent(string key) => Instance._Percent(key);

    /// <summary>The instance part of <see cref="SetCD"/>.</summary>
    public void _SetCD(string key, float time, float cur)
    {
        if (key == null)
        {
            return;
        }

        // `cur` is ignored: a cool-down always starts at the real time of the call.
        if (time != 0f)
        {
            if (!cdDic.TryGetValue(key, out var cd))
            {
                cd = new CD();
                cd.OnCDOver = () =>
                {
                    removeCD.Enqueue(key);
                    OnCDOver?.Invoke(key);
                };
                cdDic[key] = cd;
            }

            cd.SetDate(time);
            return;
        }

        if (cdDic.Remove(key))
        {
            OnCDOver?.Invoke(key);
        }
    }

    /// <summary>The instance part of <see cref="LeftTime"/>.</summary>
    public float _LeftTime(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.LeftTime() : 0f;

    /// <summary>The instance part of <see cref="Percent"/>.</summary>
    public float _Percent(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.Percent() : 0f;

    /// <summary>The frame's pass: updates every cool-down (ended ones report their key), then drops the ended keys.</summary>
    protected override void Update()
    {
        _pass.Clear();
        foreach (var pair in cdDic)
        {
            _pass.Add(pair);
        }

        for (var i = 0; i < _pass.Count; i++)
        {
            var (key, cd) = _pass[i];
            // Skip cool-downs cancelled or replaced by an earlier callback of this pass.
            if (!cdDic.TryGetValue(key, out var current) || !ReferenceEquals(current, cd))
            {
                continue;
            }

            try
            {
                cd.Update();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }

        _pass.Clear();
        while (removeCD.Count > 0)
        {
            var key = removeCD.Dequeue();
            // A key re-armed from its own end callback is running again and stays.
            if (cdDic.TryGetValue(key, out var cd) && cd.isOver)
            {
                cdDic.Remove(key);
            }
        }
    }
}

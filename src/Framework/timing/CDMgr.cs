using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// Named cool-downs in real time. An ended cool-down is reported through <see cref="OnCDOver"/> and
/// dropped after the frame's pass; a cancelled one (length 0) is reported and dropped at once.
/// </summary>
public class CDMgr : CompSingletion<CDMgr>
{
    public Action<string>? OnCDOver;
    public Dictionary<string, CD> cdDic = new();

    /// <summary>Keys whose cool-down ended during the current pass, dropped after it.</summary>
    public Queue<string> removeCD = new();

    // The table is walked through this reused snapshot: end callbacks may add, re-arm or cancel keys.
    private readonly List<KeyValuePair<string, CD>> _pass = new();

    public static void SetCD(string key, float time, float cur = 0f) => Instance._SetCD(key, time, cur);

    public static bool HaveCD(string key) => Instance._LeftTime(key) > 0f;

    public static float LeftTime(string key) => Instance._LeftTime(key);

    public static float Percent(string key) => Instance._Percent(key);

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

    public float _LeftTime(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.LeftTime() : 0f;

    public float _Percent(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.Percent() : 0f;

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

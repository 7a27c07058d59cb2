namespace Tavo.Engine.Tweening;

/// <summary>
/// A keyframed curve (cubic Hermite between keys), used as an ease over 0..1 or wherever a value is
/// drawn over time. Outside its keys it holds the first or last value.
/// </summary>
public sealed class EaseCurve
{
    private EaseKey[] _keys = Array.Empty<EaseKey>();

    public EaseCurve()
    {
    }

    public EaseCurve(params EaseKey[] keys)
    {
        Keys = keys;
    }

    /// <summary>The keys in ascending time (sorted on assignment).</summary>
    public EaseKey[] Keys
    {
        get => _keys;
        set
        {
            var copy = (value ?? Array.Empty<EaseKey>()).Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).ToArray();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = copy;
        }
    }

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static EaseCurve Linear(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
    {
        var slope = MathF.Abs(t1 - t0) < 1e-6f ? 0f : (v1 - v0) / (t1 - t0);
        return new EaseCurve(new EaseKey(t0, v0, 0f, slope), new EaseKey(t1, v1, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static EaseCurve EaseInOut(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f) =>
        new(new EaseKey(t0, v0), new EaseKey(t1, v1));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 1e-9f)
        {
            return b.Value;
        }

        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}

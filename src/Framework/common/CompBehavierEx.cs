using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Routines;
using Tavo.Engine.Input;
using Tavo.Engine.Timing;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

/// <summary>
/// Small helpers used all over the game: delayed calls and countdowns that run as routines on a
/// behaviour (and die with it), random names, number texts, steering and vector helpers. Main thread.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the helpers are namespace-less by contract and called unqualified everywhere.
public static partial class CompBehavierEx
{
    private const string Vowels = "a,a,a,a,a,e,e,e,e,e,e,e,e,e,e,e,i,i,i,o,o,o,u,y,ee,ee,ea,ea,ey,eau,eigh,oa,oo,ou,ough,ay";
    private const string CommonConsonants = "s,s,s,s,t,t,t,t,t,n,n,r,l,d,sm,sl,sh,sh,th,th,th";
    private const string InitialClusters = "sh,sh,st,st,b,c,f,g,h,k,l,m,p,p,ph,wh";
    private const string InnerClusters = "x,ss,ss,ch,ch,ck,ck,dd,kn,rt,gh,mm,nd,nd,nn,pp,ps,tt,ff,rr,rk,mp,ll";
    private const string RareConsonants = "j,j,j,v,v,w,w,w,z,qu,qu";
    private static readonly int[] SyllableCounts = { 2, 2, 2, 2, 2, 2, 3, 3, 3, 4 };

    /// <summary>The matrix <see cref="GetYZeroMatrix4x4"/> fills and returns; all zero until its first call.</summary>
#pragma warning disable CA2211 // Fixed public field: callers may read the matrix GetYZeroMatrix4x4 last filled.
    public static Matrix4x4 YZeroMatrix4x4;
#pragma warning restore CA2211

    private static readonly List<RaycastResult> RaycastResults = new();
    private static PointerEventData? _pointerData;

    /// <summary>Calls <paramref name="func"/> after <paramref name="delayTime"/> seconds of game time, unless
    /// <paramref name="comp"/> is destroyed or deactivated first.</summary>
    public static Routine? Wait(Behaviour comp, float delayTime, Action? func)
    {
        if (comp is null || !comp.IsAlive)
        {
            EngineLog.LogWarning("CompBehavierEx.Wait: no behaviour to run the delayed call on; it is dropped.");
            return null;
        }

        return comp.StartRoutine(WaitRoutine(delayTime, func));
    }

    /// <summary>Reports the remaining time once a second: a countdown of 3 reports 00:03, 00:02, 00:01.</summary>
    public static Routine? CountDown(Behaviour comp, int countDownTime, Action<string>? updateTextFunc)
    {
        if (comp is null || !comp.IsAlive)
        {
            EngineLog.LogWarning("CompBehavierEx.CountDown: no behaviour to run the countdown on; it is dropped.");
            return null;
        }

        return comp.StartRoutine(CountDownRoutine(countDownTime, updateTextFunc));
    }

    /// <summary>Seconds as minutes ":" seconds, each at least two digits: 00:59 for 59, 05:07 for 307, 100:00 for 6000. Countdown texts use it.</summary>
    public static string ConvertIntToTime(int countTime)
    {
        var minutes = countTime / 60;
        var seconds = countTime % 60;
        var m = countTime >= 600 ? minutes.ToString(CultureInfo.InvariantCulture) : "0" + minutes.ToString(CultureInfo.InvariantCulture);
        var s = seconds > 9 ? seconds.ToString(CultureInfo.InvariantCulture) : "0" + seconds.ToString(CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    /// <summary>A random, pronounceable, capitalised surname.</summary>
    public static string GenerateSurname()
    {
        var random = new Random(Guid.NewGuid().GetHashCode());
        var v = Vowels.Split(',');
        var a = CommonConsonants.Split(',');
        var b = InitialClusters.Split(',');
        var c = InnerClusters.Split(',');
        var d = RareConsonants.Split(',');

        var name = new StringBuilder();
        var syllables = SyllableCounts[random.Next(10)];
        for (var s = 0; s < syllables; s++)
        {
            var draw = random.Next(1000);
            var table = draw < 775 ? a : (s > 0 && draw < 875) ? c : draw <= 984 ? b : d;
            name.Append(table[random.Next(table.Length)]);
            name.Append(v[random.Next(v.Length)]);
            if (!GoOn(name.Length, random))
            {
                break;
            }
        }

        var ending = random.Next(1000);
        ending += name.Length < 7 ? name.Length * 10 : -(name.Length * 25);
        if (ending < 400)
        {
        }
        else if (ending <= 774)
        {
            name.Append(a[random.Next(a.Length)]);
        }
        else if (ending <= 824)
        {
            name.Append(b[random.Next(b.Length)]);
        }
        else if (ending < 840)
        {
            name.Append("ski");
        }
        else if (ending < 860)
        {
            name.Append("son");
        }
        else
        {
            var text = name.ToString();
            if (McEnding().IsMatch(text) || text.Length <= 4)
            {
                return "Mc" + Capitalise(text);
            }

            name.Append("ez");
        }

        return Capitalise(name.ToString());
    }

    /// <summary>A random nickname of <paramref name="mix"/> to <paramref name="max"/>-1 characters.</summary>
    public static string RangeANick(ushort mix, ushort max)
    {
        var length = Rng.Range(mix, max);
        var nick = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            nick.Append((char)GetASCLL(Rng.Range(0, 55)));
        }

        return nick.ToString();
    }

    /// <summary>Shows <paramref name="headStr"/> and <paramref name="value"/> in units: 12.3k, 100m, 1000b.</summary>
    public static void TextLongUnit(Text text, long value, int remainder, string headStr)
    {
        if (text is null || !text.IsAlive)
        {
            EngineLog.LogWarning("CompBehavierEx.TextLongUnit: no text element to write to.");
            return;
        }

        text.Content = LongUnitText(value, remainder, headStr);
    }

    /// <summary>Whether the pointer is over at least one UI element that takes pointer ray casts.</summary>
    public static bool CheckGuiRaycastObjects()
    {
        var events = EventSystem.Current;
        if (events is null)
        {
            return false;
        }

        var position = GameInput.MousePosition;
        // Reused while the event system stays the same: callers may ask every frame.
        if (_pointerData is null || !ReferenceEquals(_pointerData.EventSystem, events))
        {
            _pointerData = new PointerEventData(events);
        }

        var data = _pointerData;
        data.Position = position;
        data.PressPosition = position;
        events.RaycastAll(data, RaycastResults);
        var overUi = false;
        foreach (var r in RaycastResults)
        {
            if (r.IsUI)
            {
                overUi = true;
                break;
            }
        }

        RaycastResults.Clear();
        return overUi;
    }

    /// <summary><paramref name="value"/> with group separators when above 1000.</summary>
    public static string TextThousandUnit(long value) =>
        value > 1000 ? value.ToString("###,###", CultureInfo.CurrentCulture) : value.ToString(CultureInfo.CurrentCulture);

    /// <summary>The matrix that drops the y of a direction: (x, y, z) becomes (x, 0, z).</summary>
    public static Matrix4x4 GetYZeroMatrix4x4()
    {
        YZeroMatrix4x4 = default;
        YZeroMatrix4x4.M11 = 1f;
        YZeroMatrix4x4.M33 = 1f;
        return YZeroMatrix4x4;
    }

    /// <summary>Signed steering factor in -1..1 turning the shorter way from <paramref name="playerRotationY"/>
    /// to <paramref name="targetRotation"/>; saturates beyond 10 × <paramref name="turnSpeedFactor"/> degrees.</summary>
    public static float GetTurnFactorForInput(float playerRotationY, float targetRotation, float turnSpeedFactor)
    {
        var p = playerRotationY;
        var t = targetRotation;
        var a = (p <= t ? t : t + 360f) - p;
        var b = p >= t ? p - t : p - t + 360f;
        var m = MathF.Min(a, b);
        var sign = a < b ? 1f : -1f;
        var w = turnSpeedFactor * 10f;
        if (MathF.Abs(m) > w)
        {
            return sign;
        }

        return m / (w * sign);
    }

    /// <summary>A point drawn uniformly inside the circle of <paramref name="radius"/> in the XZ plane.</summary>
    public static Vector3 RandomXZ(float radius)
    {
        var p = Rng.InsideUnitCircle;
        return new Vector3(p.X, 0f, p.Y) * radius;
    }

    /// <summary>
    /// A debug polygon of <paramref name="edgeNumber"/> white lines round a circle in the XZ plane, from
    /// <paramref name="center"/> + (<paramref name="radius"/>, 0, 0); only while debug drawing is on
    /// (<see cref="Tavo.Engine.Rendering.DebugDraw"/>). Fewer than one edge draws nothing.
    /// </summary>
    public static void DrawCircle(Vector3 center, float radius, int edgeNumber)
    {
        if (edgeNumber < 1 || !Tavo.Engine.Rendering.DebugDraw.Enabled)
        {
            return;
        }

        var previous = center + (Vector3.UnitX * radius);
        for (var i = 1; i <= edgeNumber; i++)
        {
            var a = 2f * MathF.PI * i / edgeNumber;
            var next = new Vector3(center.X + (MathF.Cos(a) * radius), center.Y, center.Z + (MathF.Sin(a) * radius));
            Tavo.Engine.Rendering.DebugDraw.Line(previous, next, Tavo.Engine.Mathematics.Color.White);
            previous = next;
        }
    }

    /// <summary>The text of <see cref="TextLongUnit"/> (thousand, million and billion units).</summary>
    internal static string LongUnitText(long value, int remainder, string? headStr)
    {
        remainder = Math.Max(0, remainder);
        long divisor;
        int divisorDigits;
        string unit;
        if (value < 10_000)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}{1}", headStr, value);
        }

        if (value < 100_000_000)
        {
            divisor = 1_000;
            divisorDigits = 3;
            unit = "k";
        }
        else if (value < 1_000_000_000_000)
        {
            divisor = 1_000_000;
            divisorDigits = 6;
            unit = "m";
        }
        else
        {
            divisor = 1_000_000_000;
            divisorDigits = 9;
            unit = "b";
        }

        var whole = value / divisor;
        // More fraction digits than the divisor has are all zero.
        var digits = Math.Min(remainder, divisorDigits);
        var scale = (long)Math.Pow(10, digits);
        var fraction = digits == 0 ? 0 : value / (divisor / scale) % scale;
        var form = fraction == 0
            ? whole.ToString(CultureInfo.InvariantCulture) + unit
            : whole.ToString(CultureInfo.InvariantCulture) + "." + fraction.ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0').PadRight(remainder, '0') + unit;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", headStr, form);
    }

    private static int GetASCLL(int a) => a switch
    {
        0 => 42,
        1 => 46,
        >= 2 and <= 29 => a + 61,
        >= 30 and <= 55 => a + 67,
        _ => 32,
    };

    private static bool GoOn(int length, Random random)
    {
        if (length < 5)
        {
            return true;
        }

        if (random.Next(1000) < 800)
        {
            return false;
        }

        if (length < 7)
        {
            return true;
        }

        if (random.Next(1000) < 950)
        {
            return false;
        }

        return length == 7;
    }

    private static string Capitalise(string text) =>
        text.Length == 0 ? text : char.ToUpper(text[0], CultureInfo.CurrentCulture) + text[1..];

    private static IEnumerator WaitRoutine(float delayTime, Action? func)
    {
        yield return new WaitForSeconds(delayTime);
        func?.Invoke();
    }

    private static IEnumerator CountDownRoutine(int countDownTime, Action<string>? updateTextFunc)
    {
        var wait = new WaitForSeconds(1f);
        for (var i = countDownTime; i > 0; i--)
        {
            yield return wait;
            var text = ConvertIntToTime(i);
            EngineLog.Log(text);
            updateTextFunc?.Invoke(text);
        }
    }

    [GeneratedRegex("(.+)(ay|e|ee|ea|oo)$")]
    private static partial Regex McEnding();
}

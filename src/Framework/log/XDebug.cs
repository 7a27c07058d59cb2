using System.Globalization;
using Tavo.Engine.Diagnostics;

/// <summary>
/// The framework's log front: a message goes to the engine log, prefixed with its channel's name,
/// only when its channel shares a bit with <see cref="curState"/>. Main thread.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the log front is a module of its own, called unqualified across framework and game.
public static class XDebug
{
    private const string NoName = "NoName";

    private static readonly Dictionary<uint, string> keyDic = new();

#pragma warning disable CA2211 // Fixed public fields: callers read the mask and attach the writer directly.
    /// <summary>Mask of the enabled channel bits (see <see cref="LogHelper"/>); 0 at start, so everything is off.</summary>
    public static uint curState;

    /// <summary>The file writer <see cref="SafeReleaseWriteOut"/> releases at the end; null unless a host attaches one.</summary>
    public static LogWriteOut? writeout;
#pragma warning restore CA2211

    /// <summary>Whether a message on channel <paramref name="key"/> would be written: it shares a bit with <see cref="curState"/>. Test it before building an expensive message.</summary>
    public static bool Active(uint key) => (key & curState) != 0;

    /// <summary>Writes "[name]content" at normal level when <paramref name="key"/> is active; an unnamed channel prints as "NoName", null content as nothing.</summary>
    public static void Log(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.Log(Compose(key, content));
        }
    }

    /// <summary>As <see cref="Log"/>, at warning level.</summary>
    public static void LogWarning(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.LogWarning(Compose(key, content));
        }
    }

    /// <summary>As <see cref="Log"/>, at error level.</summary>
    public static void LogError(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.LogError(Compose(key, content));
        }
    }

    /// <summary>
    /// When <paramref name="key"/> is active, writes "[name]" and <paramref name="format"/> filled with <paramref name="args"/>
    /// at error level. A format that does not fit its arguments is written unfilled, marked "(bad log format)", instead of throwing.
    /// </summary>
    public static void LogErrorFormat(uint key, string format, params object?[] args)
    {
        if (!Active(key))
        {
            return;
        }

        // The channel name becomes part of the format: its braces must not be read as holes.
        var name = Key2Name(key).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
        var messageFormat = string.Format(CultureInfo.InvariantCulture, "[{0}]{1}", name, format);
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, messageFormat, args);
        }
        catch (FormatException)
        {
            // A broken format string still reaches the log, unformatted, rather than throwing at the caller.
            text = string.Format(CultureInfo.InvariantCulture, "[{0}]{1} (bad log format)", Key2Name(key), format);
        }

        EngineLog.LogError(text);
    }

    /// <summary>Replaces the mask of enabled channels with <paramref name="state"/> (<see cref="LogHelper.NOLOG"/> to <see cref="LogHelper.ALLLOG"/>).</summary>
    public static void SetLogActive(uint state) => curState = state;

    /// <summary>Names channel <paramref name="key"/> exactly (not by bit); a second call replaces the name.</summary>
    public static void AddKeyInfo(uint key, string name) => keyDic[key] = name;

    /// <summary>Releases <see cref="writeout"/> and clears it; does nothing when no writer is attached, so a second call is harmless.</summary>
    public static void SafeReleaseWriteOut()
    {
        var w = writeout;
        if (w is null)
        {
            return;
        }

        writeout = null;
        w.Release();
    }

    /// <summary>Back to the start state: mask 0, no names, writer released.</summary>
    internal static void Reset()
    {
        SafeReleaseWriteOut();
        keyDic.Clear();
        curState = 0;
    }

    private static string Key2Name(uint key) => keyDic.TryGetValue(key, out var name) ? name : NoName;

    private static string Compose(uint key, object? content) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]{1}", Key2Name(key), content);
}

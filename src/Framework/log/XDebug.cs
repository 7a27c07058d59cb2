using System.Globalization;
using Tavo.Engine.Diagnostics;

/// <summary>
/// The framework's log front: a message goes to the engine log, prefixed with its channel's name,
/// only when its channel shares a bit with <see cref="curState"/>. Main thread.
/// </summary>
public static class XDebug
{
    private const string NoName = "NoName";

    private static readonly Dictionary<uint, string> keyDic = new();

    /// <summary>Mask of the enabled channel bits; everything is off at start.</summary>
    public static uint curState;

    /// <summary>The file writer to release at the end, if one was attached.</summary>
    public static LogWriteOut? writeout;

    public static bool Active(uint key) => (key & curState) != 0;

    public static void Log(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.Log(Compose(key, content));
        }
    }

    public static void LogWarning(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.LogWarning(Compose(key, content));
        }
    }

    public static void LogError(object? content, uint key)
    {
        if (Active(key))
        {
            EngineLog.LogError(Compose(key, content));
        }
    }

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

    public static void SetLogActive(uint state) => curState = state;

    public static void AddKeyInfo(uint key, string name) => keyDic[key] = name;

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

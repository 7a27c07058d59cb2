using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop;

/// <summary>Routes Raylib's own log lines into the engine log, formatted by the C library.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>Raylib's informational chatter is only wanted when asked for (TAVO_RAYLIB_LOG=1).</summary>
    public static bool Verbose { get; set; } = Environment.GetEnvironmentVariable("TAVO_RAYLIB_LOG") == "1";

    /// <summary>Drops every line while set (a failure the caller reports in its own words).</summary>
    public static bool Quiet { get; set; }

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        if (Quiet)
        {
            return;
        }

        try
        {
            var text = Format(format, args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    EngineLog.LogError("[raylib] " + text);
                    break;
                case TraceLogLevel.Warning:
                    if (!LibrarySaveGuard.IsAboutRefusedFile(text))
                    {
                        EngineLog.LogWarning("[raylib] " + text);
                    }

                    break;
                default:
                    if (Verbose)
                    {
                        EngineLog.Log("[raylib] " + text);
                    }

                    break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
        {
            return string.Empty;
        }

        if (!OperatingSystem.IsLinux())
        {
            // The va_list layout differs elsewhere: keep the unformatted text.
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        }

        // One pass only: a va_list cannot be read twice without va_copy.
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = vsnprintf(buffer, size, format, args);
        if (n < 0)
        {
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        }

        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

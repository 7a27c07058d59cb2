using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Refuses every file the window library would write by itself: its built-in F12 screenshot and
/// Ctrl+F12 recording have no switch in the shipped build, and the game saves its own pictures.
/// The game never asks the library to save a file, so nothing of ours is refused. The library's
/// complaints about a refused file are dropped from the log; the guard notes each refusal once.
/// </summary>
internal static unsafe class LibrarySaveGuard
{
    private static bool _installed;
    private static string? _lastRefused;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetSaveFileDataCallback(&OnSave);
    }

    /// <summary>True for the library's own warning that a file the guard refused was not written.</summary>
    public static bool IsAboutRefusedFile(string text) =>
        _lastRefused is { } name && text.Contains(name, StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool OnSave(sbyte* fileName, void* data, int size)
    {
        try
        {
            var name = Marshal.PtrToStringUTF8((nint)fileName) ?? string.Empty;
            _lastRefused = name;
            EngineLog.Log($"The window library's own file '{name}' is not written; F12 saves the game's screenshot.");
        }
        catch
        {
            // An exception must never unwind into native code.
        }

        return false;
    }
}

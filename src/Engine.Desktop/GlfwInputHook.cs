using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Sits in front of the window library's own mouse-button and key handlers. Raylib keeps only the
/// latest state of the mouse button, so a press and release between two frames vanish; this hook
/// queues every edge, in order, with the pointer position of the moment, and hands each event on
/// unchanged. F12 alone is not handed on: the library would take its own screenshot (or start its
/// Ctrl+F12 recording) beside ours. The library's window-system layer is linked into it without
/// exports, so its callback setters are found in the library's symbol table (Linux builds); where
/// they cannot be found the hook stays off and the window falls back to sampling once a frame.
/// Main thread only: the window system calls the handlers while the frame polls its events.
/// </summary>
internal static unsafe class GlfwInputHook
{
    private const int Capacity = 64;
    private const int Press = 1;
    private const int Release = 0;
    private const int LeftButton = 0;
    private const int F12 = (int)KeyboardKey.F12;
    private const string AnchorName = "InitWindow";
    private const string SetMouseButtonName = "glfwSetMouseButtonCallback";
    private const string SetKeyName = "glfwSetKeyCallback";

    private static readonly PointerEdge[] _edges = new PointerEdge[Capacity];
    private static readonly int[] _keys = new int[Capacity];
    private static int _edgeCount;
    private static int _keyCount;
    private static nint _nextMouse;
    private static nint _nextKey;
    private static bool _warned;

    /// <summary>True while the window's handlers go through this hook.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the hook in front of the open window's handlers; false (logged once) when it cannot.</summary>
    public static bool Install()
    {
        Installed = false;
        _edgeCount = 0;
        _keyCount = 0;
        var window = (nint)Raylib.GetWindowHandle();
        string? why = "no window is open";
        if (window == 0 || !TryFindSetters(out var setMouse, out var setKey, out why))
        {
            if (!_warned)
            {
                _warned = true;
                EngineLog.LogWarning($"Window input: {why}; a tap shorter than a frame may be missed, and F12 also saves the window library's own screenshot.");
            }

            return false;
        }

        _nextMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        _nextKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        Installed = true;
        return true;
    }

    /// <summary>Moves the queued mouse edges and key presses (Raylib key codes) out, oldest first, and empties the queue.</summary>
    public static void Drain(PointerEdge[] edges, out int edgeCount, int[] keys, out int keyCount)
    {
        edgeCount = Math.Min(_edgeCount, edges.Length);
        Array.Copy(_edges, edges, edgeCount);
        keyCount = Math.Min(_keyCount, keys.Length);
        Array.Copy(_keys, keys, keyCount);
        _edgeCount = 0;
        _keyCount = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release && _edgeCount < Capacity)
        {
            _edges[_edgeCount++] = new PointerEdge(action == Press, Raylib.GetMousePosition());
        }

        if (_nextMouse != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_nextMouse)(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action == Press && _keyCount < Capacity)
        {
            _keys[_keyCount++] = key;
        }

        if (key != F12 && _nextKey != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_nextKey)(window, key, scancode, action, mods);
        }
    }

    private static bool TryFindSetters(
        out delegate* unmanaged[Cdecl]<nint, nint, nint> setMouse,
        out delegate* unmanaged[Cdecl]<nint, nint, nint> setKey,
        out string? why)
    {
        setMouse = null;
        setKey = null;
        if (!OperatingSystem.IsLinux())
        {
            why = "the window library's input handlers can only be reached on Linux";
            return false;
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, AnchorName, out var anchor)
            || !TryLocate(anchor, out var path, out var loadBase))
        {
            why = "the window library could not be located";
            return false;
        }

        var symbols = ElfSymbols.Find(path, new[] { AnchorName, SetMouseButtonName, SetKeyName });
        // The file read must be the library loaded: its exported entry sits where the table says.
        if (!symbols.TryGetValue(AnchorName, out var anchorAt) || loadBase + (nint)anchorAt != anchor
            || !symbols.TryGetValue(SetMouseButtonName, out var mouseAt) || !symbols.TryGetValue(SetKeyName, out var keyAt))
        {
            why = $"the input handler setters are not listed in '{path}'";
            return false;
        }

        setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)mouseAt);
        setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)keyAt);
        why = null;
        return true;
    }

    /// <summary>The file and load base of the library holding <paramref name="address"/>.</summary>
    private static bool TryLocate(nint address, out string path, out nint loadBase)
    {
        path = string.Empty;
        loadBase = 0;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
        {
            return false;
        }

        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0)
        {
            return false;
        }

        path = Marshal.PtrToStringUTF8(info.FileName) ?? string.Empty;
        loadBase = info.Base;
        return path.Length > 0 && loadBase != 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}

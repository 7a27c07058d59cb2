using System.Runtime.InteropServices;

namespace Tavo.Desktop.Tests.Support;

/// <summary>
/// Presses real keys and mouse buttons on the X display through the XTest extension, so that the
/// window's own event handling is what the test sees. Events sent together reach the window in one
/// batch: a press and its release then land between the same two frames.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    public const ulong KeyM = 0x006d;
    public const ulong KeyEscape = 0xff1b;
    public const ulong KeyF5 = 0xffc2;
    public const ulong KeyF12 = 0xffc9;

    private nint _display;

    private XTestInput(nint display) => _display = display;

    public static XTestInput Open()
    {
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "the X display could not be opened for XTest");
        return new XTestInput(display);
    }

    /// <summary>Moves the pointer to a point of the root window.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>A left-button press and release sent in one batch.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    public void Button(bool press)
    {
        XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>A key press and release sent in one batch.</summary>
    public void Tap(ulong keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        Assert.True(code != 0, $"no key code for keysym 0x{keysym:x}");
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    public void KeyRaw(ulong keysym, bool press)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), press ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}

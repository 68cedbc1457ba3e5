/*
 * Opens its own connection to the X server and sends pointer and key events over it through
 * libXtst. The events name no window: the server delivers them as it would real input, by pointer
 * position and keyboard focus. Each method flushes its request, and Dispose closes the connection,
 * after which the object must not be used.
 */
using System.Runtime.InteropServices;

namespace Zentara.Desktop.Tests.Window;

/// <summary>Real pointer and key events sent through the X server's XTEST extension (as a user's would arrive).</summary>
internal sealed partial class XTest : IDisposable
{
    /// <summary>
    /// Keysyms name a key by meaning; Key translates them to the keycode of the server's current
    /// keyboard mapping.
    /// </summary>
    public const ulong XK_Escape = 0xff1b, XK_Return = 0xff0d, XK_BackSpace = 0xff08;

    private readonly IntPtr _display;

    public XTest()
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException("no X display");
    }

    public void MoveTo(int rootX, int rootY)
    {
        // Screen -1 means the one the pointer is on. The coordinates count from the root window's
        // corner, so a caller must add the window's position.
        XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        // Xlib buffers requests on the client side; without the flush the event could stay there.
        // It does not wait until the event has been handled.
        XFlush(_display);
    }

    /// <summary>Presses or releases a mouse button (1 = left; 4 and 5 are the wheel's up and down notches).</summary>
    public void Button(bool press, uint button = 1)
    {
        // A click takes two calls, press and then release, and so does one wheel notch.
        XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Key(ulong keysym, bool press)
    {
        var code = XKeysymToKeycode(_display, (UIntPtr)keysym);
        XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}

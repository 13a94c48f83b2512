using System.Runtime.InteropServices;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>Real pointer and key events through the X server (the XTEST extension), as a user's mouse and keyboard
/// would make them, and the window manager's close request: they reach the window through GLFW like any other.</summary>
internal sealed partial class XServer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private readonly nint _display;

    private XServer(nint display) => _display = display;

    /// <summary>Null (with the reason) when there is no X server or no XTEST library.</summary>
    public static XServer? Open(out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad(Xtst, out _))
        {
            problem = $"{Xtst} is not installed (package libxtst6)";
            return null;
        }
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            problem = "cannot connect to the X display";
            return null;
        }
        return new XServer(display);
    }

    /// <summary>Moves the pointer to a point of the screen in pixels.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Waits until the X server has handled every request sent so far: the events they make are then on their
    /// way to the window's connection, before the game's next read of its events.</summary>
    public void Sync() => XSync(_display, 0);

    /// <summary>Turns the mouse wheel by one notch: away from the player (X button 4) or towards them (button 5).</summary>
    public void Wheel(bool away)
    {
        uint button = away ? 4u : 5u;
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses or releases the key of an X keysym (0xff1b is Escape).</summary>
    public void Key(uint keysym, bool down)
    {
        // Keys go where the pointer is: a window that took the focus and was closed since leaves none behind.
        XSetInputFocus(_display, PointerRoot, RevertToPointerRoot, 0);
        uint code = XKeysymToKeycode(_display, keysym);
        Assert.True(code != 0, $"the X server has no key for keysym 0x{keysym:x}");
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses or releases a key with the keyboard focus on <paramref name="window"/>, wherever the pointer is.</summary>
    public void KeyInto(nint window, uint keysym, bool down)
    {
        XSetInputFocus(_display, window, RevertToPointerRoot, 0);
        uint code = XKeysymToKeycode(_display, keysym);
        Assert.True(code != 0, $"the X server has no key for keysym 0x{keysym:x}");
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public unsafe nint FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = ((nint*)children)[i];
                if (XFetchName(_display, w, out var name) == 0 || name == 0) continue;
                var text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title) return w;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    /// <summary>Asks a window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public unsafe void RequestClose(nint window)
    {
        // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
        var e = stackalloc long[24];
        ((int*)e)[0] = 33; // ClientMessage
        e[2] = 1;          // send_event
        e[3] = _display;
        e[4] = window;
        e[5] = XInternAtom(_display, "WM_PROTOCOLS", 0);
        ((int*)e)[12] = 32; // format
        e[7] = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        XSendEvent(_display, window, 0, 0, e);
        XFlush(_display);
    }

    /// <summary>Width and height of the first picture in the window's _NET_WM_ICON (the title bar's icon), or null.</summary>
    public unsafe (int Width, int Height)? IconSize(nint window)
    {
        var atom = XInternAtom(_display, "_NET_WM_ICON", 0);
        if (XGetWindowProperty(_display, window, atom, 0, 2, 0, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return null;
        try
        {
            // Format 32 comes back as C longs.
            if (format != 32 || items < 2) return null;
            return ((int)((long*)data)[0], (int)((long*)data)[1]);
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>The window's size in pixels now.</summary>
    public (int Width, int Height) Size(nint window)
    {
        XGetGeometry(_display, window, out _, out _, out _, out var w, out var h, out _, out _);
        return ((int)w, (int)h);
    }

    public void Dispose() => XCloseDisplay(_display);

    private const nint PointerRoot = 1;
    private const int RevertToPointerRoot = 1;
    [LibraryImport(X11)] private static partial int XSetInputFocus(nint display, nint window, int revertTo, nuint time);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(X11)] private static partial int XFetchName(nint display, nint window, out nint name);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static unsafe partial int XSendEvent(nint display, nint window, int propagate, nint mask, long* e);
    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}

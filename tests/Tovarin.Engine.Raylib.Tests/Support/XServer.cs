using System.Runtime.InteropServices;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>Real pointer and key events through the X server (the XTEST extension), as a user's mouse would make
/// them: they reach the window through GLFW like any other input.</summary>
internal sealed partial class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private readonly nint _display;

    private XPointer(nint display) => _display = display;

    /// <summary>Null (with the reason) when there is no X server or no XTEST library.</summary>
    public static XPointer? Open(out string? problem)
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
        return new XPointer(display);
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

    /// <summary>Presses or releases the key of an X keysym (0xff1b is Escape).</summary>
    public void Key(uint keysym, bool down)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}

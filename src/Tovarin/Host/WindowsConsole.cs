using System.Runtime.InteropServices;

namespace Tovarin.Host;

/// <summary>
/// On Windows the game is a windowed program, which gets no console: started from Explorer no console window
/// opens beside it. Started from a terminal it borrows the terminal's console, so that --help, --version and
/// headless runs print there. Output that is already redirected to a file or a pipe stays where it goes.
/// </summary>
public static class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const int AttachParentProcess = -1;
    private const uint FileTypeUnknown = 0;
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 1 | 2;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        bool outMissing = !Usable(GetStdHandle(StdOutput));
        bool errorMissing = !Usable(GetStdHandle(StdError));
        // Started from Explorer there is no parent console: nothing to print to, and nothing to do.
        if (!(outMissing || errorMissing) || !AttachConsole(AttachParentProcess))
            return;
        var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (!Usable(console))
            return;
        if (outMissing)
        {
            SetStdHandle(StdOutput, console);
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        }
        if (errorMissing)
        {
            SetStdHandle(StdError, console);
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(nint handle);

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}

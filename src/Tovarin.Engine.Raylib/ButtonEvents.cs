using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system sends them. raylib keeps only whether
/// a button is down, so a press and release that both arrive before the same frame leave no trace there; this class
/// puts its own handler in front of raylib's button handler inside the window library (and hands every event on to
/// it), which hears each one.
/// </summary>
/// <remarks>
/// raylib exports no way to set that handler, but the Linux library carries its symbol table: the addresses of the
/// window library's own functions are read from it, and used only when raylib's handler is found exactly where the
/// table says. Anywhere else (the Windows and macOS libraries are stripped) <see cref="TryInstall"/> returns false and
/// the backend reads the state at each frame as before.
/// </remarks>
internal static unsafe class ButtonEvents
{
    public readonly record struct Event(int Button, bool Down, Vector2 Screen);

    private static readonly List<Event> s_events = new();
    private static delegate* unmanaged<nint, int, int, int, void> s_raylibHandler;

    public static bool Installed { get; private set; }

    /// <summary>The window closes: its handler goes with it, and the next window is hooked afresh.</summary>
    public static void Forget()
    {
        Installed = false;
        s_raylibHandler = null;
        s_events.Clear();
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void TakeInto(List<Event> into)
    {
        into.Clear();
        into.AddRange(s_events);
        s_events.Clear();
    }

    /// <summary>Hooks the current window's button handler; null on success, or why it could not.</summary>
    public static string? TryInstall()
    {
        Forget();
        if (!OperatingSystem.IsLinux()) return "button events are read from the library only on Linux";
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null) return "raylib's library is not among the loaded ones";
            var symbols = ElfSymbols.Read(path, "InitWindow", "MouseButtonCallback", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols == null) return "raylib's library has no symbol table";
            if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow))
                return "raylib's library cannot be opened";
            nint Address(string name) => symbols.TryGetValue(name, out var at) && at != 0 ? initWindow - (nint)symbols["InitWindow"] + (nint)at : 0;
            nint getContext = Address("glfwGetCurrentContext"), setHandler = Address("glfwSetMouseButtonCallback"), raylibHandler = Address("MouseButtonCallback");
            if (getContext == 0 || setHandler == 0 || raylibHandler == 0) return "raylib's library lacks the window functions";

            var window = ((delegate* unmanaged<nint>)getContext)();
            if (window == 0) return "no current window";
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)setHandler;
            var previous = set(window, &OnButton);
            if (previous != raylibHandler)
            {
                // Not the handler we expected: put back whatever was there and read states only.
                set(window, (delegate* unmanaged<nint, int, int, int, void>)previous);
                return "the window's button handler is not raylib's";
            }
            s_raylibHandler = (delegate* unmanaged<nint, int, int, int, void>)previous;
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidDataException or EntryPointNotFoundException or DllNotFoundException)
        {
            return "button events unavailable: " + e.Message;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The cursor's moves before this event have been handled already: the position is where it happened.
        if (Installed && action is 0 or 1 && s_events.Count < 256) s_events.Add(new Event(button, action == 1, RL.GetMousePosition()));
        if (s_raylibHandler != null) s_raylibHandler(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith(name, StringComparison.Ordinal)) return file;
        }
        return null;
    }

    /// <summary>Values of named symbols from an ELF64 little-endian file's symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong>? Read(string path, params string[] names)
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[4] != 2 || data[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            ulong shoff = BitConverter.ToUInt64(data, 0x28);
            int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
            var wanted = new HashSet<string>(names);
            for (int i = 0; i < shnum; i++)
            {
                long sh = checked((long)shoff + i * shentsize);
                if (BitConverter.ToUInt32(data, (int)sh + 4) != 2) continue; // SHT_SYMTAB
                long offset = (long)BitConverter.ToUInt64(data, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(data, (int)sh + 0x20);
                int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
                long entsize = (long)BitConverter.ToUInt64(data, (int)sh + 0x38);
                long strSh = checked((long)shoff + link * shentsize);
                long strOff = (long)BitConverter.ToUInt64(data, (int)strSh + 0x18);
                if (entsize < 24 || offset + size > data.Length) throw new InvalidDataException("symbol table out of bounds");
                var found = new Dictionary<string, ulong>();
                for (long s = offset; s + entsize <= offset + size; s += entsize)
                {
                    int nameAt = (int)(strOff + BitConverter.ToUInt32(data, (int)s));
                    int end = Array.IndexOf(data, (byte)0, nameAt);
                    if (end < 0) break;
                    var name = Encoding.ASCII.GetString(data, nameAt, end - nameAt);
                    if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(data, (int)s + 8);
                }
                return found;
            }
            return null;
        }
    }
}

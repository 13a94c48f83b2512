using System.Runtime.InteropServices;

namespace Tovarin.Engine.Storage;

/// <summary>What stands at a path, links followed: a data file must be a regular file. Opening a FIFO to read
/// it blocks until something writes to it and a device can be endless, so the kind is asked before any open.</summary>
public enum FileKind { Missing, Regular, Folder, Other }

public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path))
            return FileKind.Folder;
        if (!File.Exists(path))
            return FileKind.Missing;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return FileKind.Regular;
        int? mode = OperatingSystem.IsLinux() ? LinuxMode(path) : MacMode(path);
        return mode is not { } m || (m & FileTypeMask) == RegularFile ? FileKind.Regular : FileKind.Other;
    }

    /// <summary>A sentence for the player naming what is wrong with a path that is not a regular file.</summary>
    public static string Describe(string path, FileKind kind) => kind switch
    {
        FileKind.Folder => $"{path} is a folder, not a file",
        FileKind.Missing => $"{path} does not exist",
        FileKind.Other => $"{path} is not a regular file (a pipe, a device or a socket)",
        _ => $"{path} is a file",
    };

    private const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    // statx has one layout on every Linux architecture; stx_mode is the 16 bits at offset 28.
    private static int? LinuxMode(string path)
    {
        var buffer = new byte[256];
        try
        {
            const int AtFdCwd = -100, StatxType = 1;
            return statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // macOS's struct stat starts with a 32-bit device number, then the 16-bit mode.
    private static int? MacMode(string path)
    {
        var buffer = new byte[256];
        try
        {
            return stat(path, buffer) == 0 ? BitConverter.ToUInt16(buffer, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}

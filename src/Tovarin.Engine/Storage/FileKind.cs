using System.Runtime.InteropServices;

namespace Tovarin.Engine.Storage;

/// <summary>What stands at a path, links followed: a data file must be a regular file. Opening a FIFO to read
/// it blocks until something writes to it and a device can be endless, so the kind is asked before any open.</summary>
public enum FileKind { Missing, Regular, Folder, Pipe, Other }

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
        return mode switch
        {
            null => FileKind.Regular,
            var m when (m & FileTypeMask) == RegularFile => FileKind.Regular,
            var m when (m & FileTypeMask) == Fifo => FileKind.Pipe,
            _ => FileKind.Other,
        };
    }

    /// <summary>Why a file the player named for the game to write (a recording, a report, a dump) cannot be written:
    /// a folder, or a pipe, whose open would wait for a reader for ever. Null for a file, nothing yet, or a device
    /// (/dev/null takes anything; /dev/full says it is full).</summary>
    public static string? OutputProblem(string path) =>
        Of(path) is var kind and (FileKind.Folder or FileKind.Pipe) ? Describe(path, kind) : null;

    /// <summary>A sentence for the player naming what is wrong with a path that is not a regular file.</summary>
    public static string Describe(string path, FileKind kind) => kind switch
    {
        FileKind.Folder => $"{path} is a folder, not a file",
        FileKind.Missing => $"{path} does not exist",
        FileKind.Pipe => $"{path} is a pipe (a FIFO), not a regular file",
        FileKind.Other => $"{path} is not a regular file (a device or a socket)",
        _ => $"{path} is a file",
    };

    /// <summary>Where a data file really is: the end of the links at <paramref name="path"/> when they lead to a regular
    /// file or to nothing yet, so that a save replaces that file beside itself and the link stays; otherwise the path
    /// itself, which a load then sets aside.</summary>
    public static string Followed(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget == null)
                return path;
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target == null)
                return path;
            var full = Path.GetFullPath(target.FullName);
            // A link to a device or a folder is set aside as the link itself; what it points to is never touched.
            return FileKinds.Of(full) is FileKind.Regular or FileKind.Missing ? full : path;
        }
        catch (IOException)
        {
            return path; // a loop of links: the load reports the file as unreadable
        }
    }

    /// <summary>Renames what stands at <paramref name="path"/> (a file, a folder, a pipe, a link itself) to the first
    /// free "PATH.damaged-N"; null with the reason when it cannot be moved.</summary>
    public static string? MoveAside(string path, out string whyNot)
    {
        whyNot = "";
        for (var n = 1; ; n++)
        {
            var name = $"{path}.damaged-{n}";
            if (File.Exists(name) || Directory.Exists(name))
                continue;
            try
            {
                // Without overwrite the move fails rather than replace a file that appeared meanwhile.
                // A rename moves a link itself, never what it points to.
                if (Directory.Exists(path))
                    Directory.Move(path, name);
                else
                    File.Move(path, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                whyNot = e.Message;
                return null;
            }
        }
    }

    /// <summary>Creates the temporary file that a save writes before renaming it over <paramref name="path"/>:
    /// PATH.tmp, made new, so that whatever stood at that name (a file left by a killed run, a pipe that would block
    /// the open, a link that would lead the write elsewhere) is removed first and never written through. A folder
    /// at that name is left alone and another name is used; <paramref name="note"/> then says so.</summary>
    public static FileStream CreateTemp(string path, out string? note)
    {
        note = null;
        var temp = path + ".tmp";
        if (Directory.Exists(temp) && !IsLink(temp))
        {
            note = $"{temp} is a folder; writing through {Path.GetFileName(path)}.{Environment.ProcessId}.tmp instead.";
            temp = $"{path}.{Environment.ProcessId}.tmp";
        }
        if (Path.Exists(temp) || IsLink(temp))
            File.Delete(temp);
        return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private const int FileTypeMask = 0xF000, RegularFile = 0x8000, Fifo = 0x1000;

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

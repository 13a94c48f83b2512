namespace Tovarin.Host;

/// <summary>
/// One game per data folder: the folder's "tovarin.lock" is held open with an exclusive lock of the system's
/// (flock on Unix, a share mode on Windows) for the whole run. The system lets go of it when the process ends in
/// any way, so a game that was killed never blocks the next start; the file itself may stay.
/// </summary>
public sealed class DataLock : IDisposable
{
    public const string FileName = "tovarin.lock";

    private readonly FileStream _file;

    private DataLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null with <paramref name="inUse"/> true when another game holds it, or with
    /// the reason in <paramref name="problem"/> when the lock file cannot be made.</summary>
    public static DataLock? Take(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(folder))
            {
                problem = $"{folder} is a file, not a folder";
                return null;
            }
            Directory.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                problem = Engine.Storage.FileKinds.Describe(path, Engine.Storage.FileKind.Folder);
                return null;
            }
            // Left empty: a file without content takes no block of a nearly full disk, which the saves need.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataLock(file);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The disk being full is an IOException too; only a lock held elsewhere means "in use".
    private static bool IsSharingViolation(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || e.HResult == 11 /* EWOULDBLOCK */ || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    /// <summary>What the player is told when the folder is in use.</summary>
    public static string InUseMessage(string folder) =>
        $"2048 TOVARIN is already running with the data folder {folder}. Close that game first, or start this one with --data-dir and another folder.";

    public void Dispose() => _file.Dispose();
}

namespace Tovarin.Host;

/// <summary>Where the game keeps its data and its temporary files on each desktop.</summary>
public static class DataFolders
{
    /// <summary>The data folder: <paramref name="dataDirOption"/> when given, else the platform's user data folder.</summary>
    public static string DataDir(string? dataDirOption, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tovarin");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Application Support", "Tovarin");
        return Path.Combine(XdgFolder(env("XDG_DATA_HOME"), Path.Combine(".local", "share")), "tovarin");
    }

    /// <summary>The cache folder: DIR/cache beside an explicit data folder, else the platform's cache folder.</summary>
    public static string CacheDir(string? dataDirOption, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
            return Path.Combine(Path.GetFullPath(dataDirOption), "cache");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tovarin", "cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Caches", "Tovarin");
        return Path.Combine(XdgFolder(env("XDG_CACHE_HOME"), ".cache"), "tovarin");
    }

    /// <summary>Creates the folder and proves that a file can be written in it. Null when it can, else why not.</summary>
    public static string? EnsureWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    // The XDG rules ignore a relative path in the variable.
    private static string XdgFolder(string? value, string fallbackUnderHome) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(Home(), fallbackUnderHome);

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}

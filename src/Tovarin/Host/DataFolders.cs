namespace Tovarin.Host;

/// <summary>Where the game keeps its data and its temporary files on each desktop.</summary>
public static class DataFolders
{
    /// <summary>The data folder: <paramref name="dataDirOption"/> when given, else the platform's user data folder.
    /// Always absolute: without a home folder to put it under, <see cref="NoHomeException"/>.</summary>
    public static string DataDir(string? dataDirOption, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Special(Environment.SpecialFolder.ApplicationData), "Tovarin");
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
            return Path.Combine(Special(Environment.SpecialFolder.LocalApplicationData), "Tovarin", "cache");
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

    // Without DoNotVerify a home that does not exist yet answers "", and the data would land in the working folder;
    // with it the folder is named as the platform says and made at the first write.
    private static string Home() => Special(Environment.SpecialFolder.UserProfile);

    /// <summary>A platform folder by its absolute name, whether it exists yet or not.</summary>
    public static string Special(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path))
            throw new NoHomeException(folder, path);
        return path;
    }
}

/// <summary>The platform names no absolute folder for the game's data (HOME unset or relative).</summary>
public sealed class NoHomeException(Environment.SpecialFolder folder, string answer)
    : Exception(answer.Length == 0
        ? $"the system names no {folder} folder to keep the game's data in (is HOME set?); start with --data-dir DIR"
        : $"the system's {folder} folder \"{answer}\" is not an absolute path; start with --data-dir DIR")
{
}

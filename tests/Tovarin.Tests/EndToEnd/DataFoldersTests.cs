/*
 * Checks how the host picks its data and cache folders and whether it can prepare one for writing.
 * Folder choice is tested with a fake environment lookup, so the process's own variables are not
 * touched, while the writability test works on a real temporary folder.
 */
using Tovarin.Host;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

public sealed class DataFoldersTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The explicit option wins and holds the cache inside it. Otherwise an absolute XDG path gets
    /// a tovarin subfolder, and an empty or relative one counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/srv/game", null, null, "/srv/game", "/srv/game/cache")]
    [InlineData(null, "/x/data", "/x/cache", "/x/data/tovarin", "/x/cache/tovarin")]
    [InlineData(null, null, null, "~/.local/share/tovarin", "~/.cache/tovarin")]
    [InlineData(null, "", "", "~/.local/share/tovarin", "~/.cache/tovarin")]
    [InlineData(null, "relative/data", "relative/cache", "~/.local/share/tovarin", "~/.cache/tovarin")]
    public void Linux_folders_follow_the_option_else_the_XDG_variables_else_the_home_folder(
        string? option, string? dataHome, string? cacheHome, string data, string cache)
    {
        // On other systems the cases return here and check nothing.
        if (!OperatingSystem.IsLinux())
            return;
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            _ => null,
        };
        // A leading ~ in the expected paths stands for the current user's home folder.
        string Expand(string path) => path.StartsWith('~') ? Home + path[1..] : path;
        Assert.Equal(Expand(data), DataFolders.DataDir(option, Env));
        Assert.Equal(Expand(cache), DataFolders.CacheDir(option, Env));
    }

    [Fact]
    public void A_folder_under_a_regular_file_is_not_writable_and_a_new_one_is_created()
    {
        var root = Directory.CreateTempSubdirectory("tovarin-folders-").FullName;
        try
        {
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "");
            // EnsureWritable returns null on success and something else on failure. A parent that
            // is a regular file blocks creation whatever rights the user has.
            Assert.NotNull(DataFolders.EnsureWritable(Path.Combine(file, "data")));
            var fresh = Path.Combine(root, "a", "b");
            Assert.Null(DataFolders.EnsureWritable(fresh));
            Assert.True(Directory.Exists(fresh));
            // Any file written to try the folder must be gone afterwards.
            Assert.Empty(Directory.GetFileSystemEntries(fresh));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

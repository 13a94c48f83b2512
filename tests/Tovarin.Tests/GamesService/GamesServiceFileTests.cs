/*
 * Exercises GamesServiceFile without a world or a running service: scores and progress are
 * submitted, serialized, written and loaded again. SubmitScore and SubmitProgress change the
 * object in memory, and the static Write puts the serialized content on disk, so a test that wants
 * to see the stored state writes and then loads into a second instance. Times are plain strings
 * handed in by the caller, which lets the tests tell which report a row came from.
 */
using Tovarin.Engine.Logging;
using Tovarin.Platform.GamesService;
using Xunit;

namespace Tovarin.Tests.GamesService;

/// <summary>The games service's file on its own: what a report keeps, and files of an earlier shape.</summary>
public sealed class GamesServiceFileTests
{
    /// <summary>
    /// Returns a fresh instance filled from disk, so what the tests compare has been through
    /// Serialize, Write and Load and is not the object they changed.
    /// </summary>
    private static GamesServiceFile Reread(TempFolder dir, GamesServiceFile file)
    {
        var path = dir.Combine(GamesServiceFile.FileName);
        GamesServiceFile.Write(path, file.Serialize());
        var again = new GamesServiceFile(path);
        again.Load(new Log());
        return again;
    }

    [Fact]
    public void Progress_only_rises_for_every_player_on_the_list_the_first_one_too_and_each_keeps_one_row()
    {
        using var dir = new TempFolder();
        // With a null path the object holds its rows in memory; Reread supplies the path for the
        // write.
        var file = new GamesServiceFile(null);
        Assert.True(file.SubmitProgress("chain", "ann", 60, "t1"));
        Assert.True(file.SubmitProgress("chain", "bob", 20, "t1"));
        // The result tells whether the row changed: 40 after 60 is refused, and so is 20 after 20,
        // since an equal value is no rise.
        Assert.False(file.SubmitProgress("chain", "ann", 40, "t2"));
        Assert.False(file.SubmitProgress("chain", "bob", 20, "t2"));
        Assert.True(file.SubmitProgress("chain", "ann", 100, "t3"));
        Assert.True(file.SubmitProgress("chain", "bob", 30, "t3"));

        var reread = Reread(dir, file);
        // The time goes with the accepted report: ann's row says t3 and not t2, because the 40
        // sent at t2 left it untouched.
        Assert.Equal([new AchievementEntry("ann", 100, "t3"), new AchievementEntry("bob", 30, "t3")], reread.Achievements("chain"));
        Assert.True(reread.Achievements("chain")[0].Unlocked);
    }

    [Fact]
    public void A_player_without_a_score_on_a_board_others_are_on_has_no_best()
    {
        var file = new GamesServiceFile(null);
        file.SubmitScore("best", "ann", 500, "t1");
        // No score is null, so it cannot be taken for a score of 0, whereas progress never
        // reported reads as 0.
        Assert.Null(file.BestOf("best", "bob"));
        Assert.Null(file.BestOf("other", "ann"));
        Assert.Equal(500, file.BestOf("best", "ann"));
        Assert.Equal(0, file.ProgressOf("chain", "bob"));
    }

    [Theory]
    [InlineData("""{ "leaderboards": { "best": [ { "player": "ann", "score": 7, "time": "t" } ] } }""", 7L, 0.0)]
    [InlineData("""{ "achievements": { "chain": [ { "player": "ann", "progress": 50, "time": "t" } ] } }""", null, 50.0)]
    [InlineData("{}", null, 0.0)]
    public void A_file_without_one_of_its_sections_is_read_as_it_stands_and_kept(string text, long? best, double progress)
    {
        using var dir = new TempFolder();
        var path = dir.Write(GamesServiceFile.FileName, text);
        var file = new GamesServiceFile(path);
        var log = new Log();
        file.Load(log);
        // An absent section counts as empty and not as damage, so there is no warning and no copy
        // set aside.
        Assert.Empty(log.Entries);
        Assert.Equal(best, file.BestOf("best", "ann"));
        Assert.Equal(progress, file.ProgressOf("chain", "ann"));
        Assert.False(File.Exists(path + ".damaged-1"));
    }

    [Fact]
    public void Through_a_link_the_file_it_points_to_is_replaced_beside_itself_and_the_link_stays()
    {
        if (OperatingSystem.IsWindows())
            throw Xunit.Sdk.SkipException.ForSkip("symbolic links need rights on Windows");
        using var dir = new TempFolder();
        // The real file and the link sit in different folders, so the listing further down shows
        // where the write put its files.
        var real = dir.Write("synced/" + GamesServiceFile.FileName, "{}");
        Directory.CreateDirectory(dir.Combine("data"));
        var link = dir.Combine("data", GamesServiceFile.FileName);
        File.CreateSymbolicLink(link, real);

        var file = new GamesServiceFile(link);
        file.Load(new Log());
        file.SubmitScore("best", "ann", 500, "t1");
        GamesServiceFile.Write(file.Path!, file.Serialize());

        // Replacing the file at the link's own path would leave an ordinary file there, and the
        // synced one would go stale.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        // Loads by the real path, without the link, to show that the score arrived in the file it
        // points to.
        var again = new GamesServiceFile(real);
        again.Load(new Log());
        Assert.Equal(500, again.BestOf("best", "ann"));
        // Beside it, nothing but the file before the write, kept as the backup.
        Assert.Equal([GamesServiceFile.FileName, GamesServiceFile.FileName + GamesServiceFile.BackupSuffix],
            Directory.GetFiles(dir.Combine("synced")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("{}", File.ReadAllText(dir.Combine("synced", GamesServiceFile.FileName + GamesServiceFile.BackupSuffix)));
    }
}

/*
 * Plays boards and menus in a test world and checks how achievements count progress, unlock,
 * announce themselves and survive on disk. A turns a one-based number into an Achievement, while
 * Progress, Banner and Announced read the three places where an unlock shows: the service's
 * percentage, the banner's text and the log. GooglePlayManager.instance is static, so a test of
 * several runs disposes one world before it creates the next on the same data folder.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Ui;
using Tovarin.Platform.GamesService;
using Tovarin.Services;
using Tovarin.Tests.Board;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.GamesService;

public sealed class AchievementTests
{
    // A column that a dropped 2 runs all the way down: 2, 4, 8, 16, 32, 64 merges, six in one chain.
    private const string Ladder = "[[64,32,16,8,4,2],[2],[4],[8]]";
    /// <summary>
    /// One-based, so A(Chain) is Achievements.All[1]; the rows of the achievements view are
    /// numbered the same way.
    /// </summary>
    private const int Chain = 2;

    private static Achievement A(int number) => Achievements.All[number - 1];

    /// <summary>
    /// A percentage from 0 to 100 as the running service holds it; Achievement.FigureOf turns it
    /// back into a count.
    /// </summary>
    private static double Progress(BoardWorld w, int number) => GooglePlayManager.instance!.platform!.ProgressOf(A(number).Id);

    private static string? Banner(BoardWorld w) => w.World.Find("AchievementBanner")!.GetComponent<AchievementBanner>()!.Shown;

    /// <summary>
    /// Counts in this world's own log, so a second run on the same folder starts again from zero.
    /// </summary>
    private static int Announced(BoardWorld w) => w.Log.Entries.Count(e => e.Text.StartsWith("achievement unlocked: ", StringComparison.Ordinal));

    [Theory]
    [InlineData(13, 0, 0, 0)]
    [InlineData(13, 2, 15.38, 2)]
    [InlineData(13, 13, 100, 13)]
    [InlineData(13, 40, 100, 13)]
    [InlineData(5, 4, 80, 4)]
    [InlineData(3, 1, 33.33, 1)]
    [InlineData(1, 1, 100, 1)]
    public void Progress_is_the_share_of_the_goal_and_reads_back_as_the_same_figure(int goal, int figure, double percent, int shown)
    {
        // Percent is capped and FigureOf undoes it: 2 of 13 is 15.3846, equal to 15.38 at two
        // decimals, and comes back as 2; 40 of 13 is held at 100 and comes back as 13.
        var a = new Achievement("x", 9, AchievementFigure.Level, goal);
        Assert.Equal(percent, a.Percent(figure), 2);
        Assert.Equal(shown, a.FigureOf(a.Percent(figure)));
    }

    [Fact]
    public void Every_id_of_the_games_service_means_one_achievement_and_every_one_has_its_texts()
    {
        // The order is compared too, because A picks an achievement by its position in All.
        Assert.Equal(
            [GPGSIds.achievement_2048tovarintodo1, GPGSIds.achievement_2048tovarintodo2, GPGSIds.achievement_2048tovarintodo3,
             GPGSIds.achievement_2048tovarintodo4, GPGSIds.achievement_2048tovarintodo5],
            Achievements.All.Select(a => a.Id));
        Assert.Equal(Achievements.All.Length, Achievements.All.Select(a => a.Figure).Distinct().Count());
        // Not read below: the localization manager is reached through a static, and the world is
        // there for it.
        using var w = new BoardWorld(showBoard: false);
        foreach (var a in Achievements.All)
        {
            Assert.NotNull(Tovarin.Shell.LocalizationManager.GetInstance.GetValue(a.NameKey));
            Assert.NotNull(Tovarin.Shell.LocalizationManager.GetInstance.GetValue(a.TextKey));
        }
    }

    [Fact]
    public void A_chain_of_five_merges_unlocks_its_achievement_with_one_banner_and_a_restart_keeps_it_without_a_second()
    {
        using var dir = new TempFolder();
        using (var w = BoardWorld.Game(Ladder, preview: 4, ready: 2, dataFolder: dir.Path))
        {
            // 90 frames are 1.5 s at 60 frames a second, which leaves the sign-in, done after
            // about one second, time to finish before the drop.
            w.Frames(90);
            Assert.Equal(0, Progress(w, Chain));
            Assert.Null(Banner(w));
            w.Drop(0);
            w.Frames(300);
            // Comes before the unlock checks, so a board that ran too short a chain fails here and
            // tells its length.
            Assert.True(w.Board.Stats.LongestChain >= 5, "the drop ran a chain of " + w.Board.Stats.LongestChain);
            Assert.Equal(100, Progress(w, Chain));
            Assert.Equal(1, Announced(w));
            // The banner is up for a few seconds, then goes.
            w.Frames(10);
            w.Seconds(AchievementBanner.Seconds);
            Assert.Null(Banner(w));
        }
        using (var w = new BoardWorld(showBoard: false, dataFolder: dir.Path))
        {
            w.Frames(120);
            // The percentage now comes from the file the first run left, and an unlock read back
            // is not announced again.
            Assert.Equal(100, Progress(w, Chain));
            Assert.Equal(0, Announced(w));
            Assert.Null(Banner(w));
            Tap(w, "Canvas/MainView/Btns/Achievements");
            string State(int n) => Node(w, "Canvas/AchievementsView/Bg/Rows/Row" + n + "/State").GetComponent<Text>()!.Content;
            Assert.Equal("Unlocked", State(Chain));
            Assert.Equal("0 / 1", State(1));
            Assert.Equal("1 / 5", Node(w, "Canvas/AchievementsView/Bg/Count").GetComponent<Text>()!.Content);
        }
    }

    [Fact]
    public void The_banner_shows_the_moment_the_service_confirms_and_names_the_achievement_in_the_players_language()
    {
        using var w = BoardWorld.Game(Ladder, preview: 4, ready: 2,
            more: s => s.SetString(Tovarin.Shell.LocalizationManager.LanguageKey, "German"));
        w.Frames(90);
        w.Drop(0);
        // Stops at the first frame with a banner, so it is read while still up; the cap of 400
        // frames turns a missing banner into a failed comparison instead of an endless loop.
        for (int i = 0; i < 400 && Banner(w) == null; i++) w.Frame();
        Assert.Equal("Erfolg freigeschaltet!  Kettenreaktion", Banner(w));
    }

    [Fact]
    public void Without_the_games_service_nothing_unlocks_and_nothing_is_announced()
    {
        using var dir = new TempFolder();
        using var w = BoardWorld.Game(Ladder, preview: 4, ready: 2, dataFolder: dir.Path, games: Tovarin.GamesServiceMode.Fail);
        w.Frames(90);
        w.Drop(0);
        w.Frames(300);
        Assert.True(w.Board.Stats.LongestChain >= 5);
        Assert.Equal(0, Announced(w));
        Assert.Null(Banner(w));
        var file = Path.Combine(dir.Path, GamesServiceFile.FileName);
        // Both outcomes pass: no file at all, or a file without an unlocked entry.
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("\"unlocked\": true", StringComparison.Ordinal));
    }

    [Fact]
    public void Reaching_level_ten_and_every_fifth_level_count_towards_their_achievements()
    {
        using var w = new BoardWorld(showBoard: false, preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("Level", 12);
        });
        w.Frames(120);
        // Level 12 is past ten, so number 4 is complete. Number 5 counts the fifth levels reached,
        // 5 and 10, hence the figure 2; it is still short of its goal, so there is one
        // announcement and not two.
        Assert.Equal(100, Progress(w, 4));
        Assert.Equal(2, A(5).FigureOf(Progress(w, 5)));
        Assert.Equal(1, Announced(w));
    }

    [Fact]
    public void A_damaged_file_gives_way_to_the_one_before_the_last_write_so_the_unlocks_outlive_it()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, GamesServiceFile.FileName);
        // The file is written behind the frames; the end of a run writes what is left, the unlock among it.
        using (var w = BoardWorld.Game(Ladder, preview: 4, ready: 2, dataFolder: dir.Path))
        {
            w.Frames(90);
            w.Drop(0);
            w.Frames(300);
            Assert.Equal(100, Progress(w, Chain));
        }
        Assert.Contains("\"unlocked\": true", File.ReadAllText(file), StringComparison.Ordinal);
        // The next run's first write keeps that file as the backup.
        using (var w = new BoardWorld(showBoard: false, dataFolder: dir.Path))
        {
            w.Frames(90);
            // Any accepted report would do here: it makes the file change and so forces the write
            // that turns the old file into the backup.
            GooglePlayManager.instance!.UpdateLeaderboardScore(999_999);
            w.Frames(30);
        }
        Assert.Contains("\"unlocked\": true", File.ReadAllText(file + GamesServiceFile.BackupSuffix), StringComparison.Ordinal);
        // Cut off in the middle, so it does not parse as JSON.
        File.WriteAllText(file, "{\"achievements\": 12, \"cut\": ");
        using (var w = new BoardWorld(showBoard: false, dataFolder: dir.Path))
        {
            w.Frames(120);
            // One warning has to name both the damage and the backup that was read in its place.
            Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("is damaged", StringComparison.Ordinal)
                && e.Text.Contains(GamesServiceFile.BackupSuffix, StringComparison.Ordinal));
            Assert.Equal(100, Progress(w, Chain));
            Assert.Equal(0, Announced(w));
            Assert.True(File.Exists(file + ".damaged-1"), "the damaged file is kept");
        }
    }
}

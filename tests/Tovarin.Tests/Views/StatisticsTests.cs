/*
 * Checks the player's statistics at three levels. PlayerStatisticsTests feeds hand-made games to
 * PlayerStatistics, StatisticsViewTests opens the pop-up from the main menu and reads its texts,
 * chart and layout, and StatisticsAndBotReportTests runs the real program and compares its saved
 * settings with its report. The settings store links them: PlayerStatistics keeps its figures
 * there, and the pop-up shows what the stored keys hold, so a test can preset those keys instead
 * of playing games.
 */
using System.Text.Json;
using Tovarin.Board;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.EndToEnd;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class PlayerStatisticsTests
{
    /// <summary>
    /// Builds a finished game. Cards are made by doubling from 4 up to highest, so 256 makes seven
    /// cards (4, 8, 16, 32, 64, 128, 256) and 0 makes none. One discard is used whatever the
    /// arguments, so five games give five discards.
    /// </summary>
    private static GameStats Game(float score, int highest = 0, int bursts = 0, int fever = 0, int cuts = 0, double seconds = 0)
    {
        var g = new GameStats { Score = score };
        for (int v = 4; v <= highest; v *= 2) g.Made(v);
        // A burst is recorded as making a 2048, so it raises the highest card too: the game with
        // highest 1024 and one burst brings HighestCard to 2048.
        for (int i = 0; i < bursts; i++) g.Made(2048);
        for (int i = 0; i < fever; i++) g.FeverStarted();
        for (int i = 0; i < cuts; i++) g.Used(Tool.Cut);
        g.Used(Tool.Discard);
        g.Played(seconds);
        return g;
    }

    [Fact]
    public void Each_game_adds_to_the_figures_and_the_streak_counts_games_over_10K_in_a_row()
    {
        var store = new SettingsStore();
        var stats = new PlayerStatistics(store);
        // An empty store must give zeros, including a median taken over no scores.
        Assert.Equal((0, 0.0, 0), (stats.Games, stats.Median, stats.Streak));

        (GameStats Game, int Streak, double Median)[] games =
        [
            (Game(12000, highest: 256, fever: 1, seconds: 61.5), 1, 12000),
            (Game(800, highest: 64, cuts: 2, seconds: 30.25), 0, 6400),
            (Game(10001, highest: 1024, bursts: 1, seconds: 100), 1, 10001),
            (Game(10000, seconds: 0.125), 0, 10000.5), // 10,000 itself is not over 10,000
            (Game(25000.5f, highest: 512, fever: 2), 1, 10001),
        ];
        // The figures are checked after each game, as the median moves with every score. 12000 and
        // 800 average to 6400; adding 10001 makes it the middle one; adding 10000 gives the mean
        // of 10000 and 10001, which is 10000.5; the fifth score puts 10001 in the middle again.
        // The streak falls to 0 at 800 and at 10000.
        foreach (var (game, streak, median) in games)
        {
            stats.Add(game);
            Assert.Equal(streak, stats.Streak);
            Assert.Equal(median, stats.Median);
        }
        Assert.Equal(5, stats.Games);
        Assert.Equal(25000.5f, stats.Best);
        Assert.Equal(2048, stats.HighestCard);
        Assert.Equal(1, stats.Bursts2048);
        Assert.Equal(3, stats.FeverTimes);
        // No game used Change, the second used Cut twice, and the helper added one Discard to each
        // of the five.
        Assert.Equal((0, 2, 5), (stats.ToolUses(Tool.Change), stats.ToolUses(Tool.Cut), stats.ToolUses(Tool.Discard)));
        // 61.5 + 30.25 + 100 + 0.125 + 0. These fractions are exact in binary, so the sum can be
        // compared without a tolerance.
        Assert.Equal(191.875, stats.Seconds);
        // Scores stay in the order played; sorting them in place for the median would break this.
        Assert.Equal([12000f, 800, 10001, 10000, 25000.5f], stats.Scores);
        Assert.Equal(3, stats.CardsMade[256]); // one from each of the games up to 256, 1024 and 512
        Assert.Equal(1, stats.CardsMade[1024]);
        Assert.Equal(1, stats.CardsMade[2048]);

        // Kept across runs: another reader of the same store sees the same figures.
        Assert.Equal(stats.Median, new PlayerStatistics(store).Median);
    }

    [Fact]
    public void Only_the_last_thousand_scores_are_kept_while_the_counts_go_on()
    {
        var stats = new PlayerStatistics(new SettingsStore());
        // The scores run from 1 to five past the limit, so a score also tells which game it came
        // from.
        for (int i = 1; i <= PlayerStatistics.KeptScores + 5; i++) stats.Add(Game(i));
        Assert.Equal(PlayerStatistics.KeptScores + 5, stats.Games);
        Assert.Equal(PlayerStatistics.KeptScores, stats.Scores.Count);
        // Games 1 to 5 have dropped off the front, leaving 6 as the oldest score. Games still
        // counts them, so it cannot be worked out from the length of the list.
        Assert.Equal(6, stats.Scores[0]);
        Assert.Equal(PlayerStatistics.KeptScores + 5, stats.Best);
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded: 59.9 reads 59. 725 is 12 × 60 + 5, with the 5
    /// padded to two digits. 11225 is 3 × 3600 + 7 × 60 + 5, and from an hour up the seconds are
    /// left out.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(725, "12 min 05 s")]
    [InlineData(11225, "3 h 07 min")]
    public void Time_played_reads_in_seconds_minutes_or_hours(double seconds, string text) =>
        Assert.Equal(text, StatisticsView.Duration(seconds));
}

public sealed class StatisticsViewTests
{
    private const string Rows = "Canvas/StatisticsView/Bg/Rows/";

    [Fact]
    public void A_game_ended_by_a_restart_counts_and_the_main_menu_button_shows_it_with_its_bar()
    {
        using var w = BoardWorld.Game("[[2],[4],[],[]]");
        Assert.Equal(0, w.Settings.GetInt(PlayerStatistics.GamesKey));
        w.Drop(0); // 2 on 2: a merge
        // Lets the merge play out before the score is read, as this value is compared with the
        // stored best after the restart.
        w.Seconds(2);
        float score = w.Board.curScore;
        Assert.True(score > 0);
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        // Replaces the interstitial callback with an empty one so that no advert stands between
        // the tap and the restart. The pause view has to be up by now, since its instance is used
        // here.
        PauseView.GetInstance!.showInterstitial = () => { };
        Tap(w, "Canvas/PauseView/Bg/Btns/Restart");
        Assert.Equal(1, w.Settings.GetInt(PlayerStatistics.GamesKey));
        Assert.Equal(score, w.Settings.GetFloat(PlayerStatistics.BestKey));

        ViewManager.GetInstance.showView("MainView", true, false, null, 0, -1);
        w.Frame();
        Tap(w, "Canvas/MainView/Btns/Stats");
        Assert.Equal([StatisticsView.Name], Stack);
        Assert.Equal("1", Text(w, Rows + "Games/Value"));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(w, Rows + "Best/Value"));
        // One stored game gives one bar, numbered from 0, and hides the text for an empty chart.
        Assert.True(Shown(w, "Canvas/StatisticsView/Bg/Chart/Bar0"));
        Assert.False(Shown(w, "Canvas/StatisticsView/Bg/Chart/Bar1"));
        Assert.False(Shown(w, "Canvas/StatisticsView/Bg/Chart/None"));
        Tap(w, "Canvas/StatisticsView/Bg/Close");
        Assert.Empty(Stack);
        Tap(w, "Canvas/MainView/Btns/Stats");
        // The pop-up is opened a second time to close it by key. Escape must take away the pop-up
        // and leave the menu under it showing.
        w.Key(Engine.Input.Key.Escape);
        Assert.Empty(Stack);
        Assert.True(Shown(w, "Canvas/MainView"));
    }

    [Fact]
    public void The_figures_the_cards_the_calendar_the_chart_and_the_button_stand_one_under_the_other_inside_the_pop_up()
    {
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false);
        Tap(w, "Canvas/MainView/Btns/Stats");
        w.Seconds(1);
        const string bg = "Canvas/StatisticsView/Bg";
        // The rows come first and the named parts follow from top to bottom. The order matters,
        // because each part is compared with the one before it.
        var parts = Node(w, bg + "/Rows").Children.Select(r => r.Path)
            .Concat(new[] { "CardsLabel", "Cards", "CalendarLabel", "Calendar", "ChartLabel", "Chart", "Replays" }.Select(n => bg + "/" + n)).ToList();
        var rects = parts.Select(p => Node(w, p).WorldRect).ToList();
        var frame = Node(w, bg).WorldRect;
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].Y >= frame.Y && rects[i].Top <= frame.Top, $"{parts[i]} goes out of the pop-up");
            // Y is the lower edge and Top the upper one, so a part lies under its neighbour when
            // its Top does not pass the neighbour's Y. Half a unit is allowed for rounding.
            if (i > 0) Assert.True(rects[i].Top <= rects[i - 1].Y + 0.5f, $"{parts[i]} overlaps {parts[i - 1]}");
        }
    }

    [Fact]
    public void The_cards_made_are_a_table_of_cards_and_counts_and_the_chart_is_scaled_to_its_highest_score()
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt(PlayerStatistics.GamesKey, 3);
            // Stored form: card:count pairs separated by spaces, and below it the scores separated
            // by spaces. The 4 has a count but no place in the expected table, and the last card
            // of the table has no entry, so it must read 0.
            s.SetString(PlayerStatistics.MadeKey, "4:384 128:1898 256:457 512:50 1024:2");
            s.SetString(PlayerStatistics.ScoresKey, "1368 197050.45 8408");
        }, showBoard: false);
        Tap(w, "Canvas/MainView/Btns/Stats");
        Assert.Equal(["1,898", "457", "50", "2", "0"],
            StatisticsView.TableCards.Select(v => Text(w, "Canvas/StatisticsView/Bg/Cards/Count" + v)));
        Assert.Equal("Texture/GameSp/100-card1024",
            Node(w, "Canvas/StatisticsView/Bg/Cards/Card1024").GetComponent<Engine.Ui.Image>()!.Sprite?.Name);
        Assert.Null(w.World.Find("Canvas/StatisticsView/" + StatisticsView.Rows + "Cards"));
        Assert.Equal("197.05K", Text(w, "Canvas/StatisticsView/Bg/Chart/Top"));
        Assert.Equal("0", Text(w, "Canvas/StatisticsView/Bg/Chart/Zero"));
        // The highest bar takes the chart's full height (120 inside its frame), the others their share of it.
        var bars = Enumerable.Range(0, 3).Select(i => Node(w, "Canvas/StatisticsView/Bg/Chart/Bar" + i).SizeDelta.Y).ToArray();
        // The middle score, 197050.45, is the highest and sets the scale. The last bar is then 120
        // × 8408 / 197050.45, about 5.1 units high.
        Assert.Equal(120, bars[1], 1);
        Assert.Equal(120 * 8408 / 197050.45f, bars[2], 1);
    }

    [Fact]
    public void Before_any_game_the_pop_up_says_so()
    {
        using var w = new BoardWorld(showBoard: false);
        Tap(w, "Canvas/MainView/Btns/Stats");
        Assert.Equal("0", Text(w, Rows + "Games/Value"));
        // With no scores to draw, the chart shows its None text, the node that is hidden once a
        // game has been counted.
        Assert.True(Shown(w, "Canvas/StatisticsView/Bg/Chart/None"));
        Assert.Equal("No games yet: play one!", Text(w, "Canvas/StatisticsView/Bg/Chart/None"));
    }
}

/// <summary>The statistics a bot run leaves in its data folder agree with the bots' report of the same games.</summary>
public sealed class StatisticsAndBotReportTests
{
    [Fact]
    public void After_a_bot_run_the_stored_statistics_agree_with_its_report()
    {
        using var dir = new TempFolder();
        // The report path is relative, so it lands in the working directory, which is the
        // temporary folder read below. The seed is fixed and the data folder lies in the same
        // place, so the run starts without earlier statistics.
        var run = TovarinProcess.Run(["--headless", "--data-dir", dir.Combine("data"), "--seed", "4", "--bot", "greedy", "--games", "6",
            "--think", "0.2", "--report", "report.json"], workingDirectory: dir.Path);
        // Tests the exit code as a condition so that a failed run shows the program's error output
        // as the message.
        Assert.True(run.ExitCode == 0, run.Stderr);
        using var report = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("report.json")));
        using var saved = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("data", "settings.json")));
        var r = report.RootElement;
        var store = new SettingsStore();
        // Rebuilds the settings in memory from the saved file, where each entry holds a type and a
        // value. The type picks the setter, so PlayerStatistics can read the figures back as the
        // kind they were saved as.
        foreach (var p in saved.RootElement.EnumerateObject())
        {
            var v = p.Value.GetProperty("value");
            switch (p.Value.GetProperty("type").GetString())
            {
                case "int": store.SetInt(p.Name, v.GetInt32()); break;
                case "float": store.SetFloat(p.Name, v.GetSingle()); break;
                // Other types are taken as strings. GetString throws on a JSON number, so a new
                // numeric type would stop the test here.
                default: store.SetString(p.Name, v.GetString()!); break;
            }
        }
        var stats = new PlayerStatistics(store);
        double Total(string figure) => r.GetProperty(figure).GetProperty("total").GetDouble();

        Assert.Equal(r.GetProperty("games").GetInt32(), stats.Games);
        Assert.Equal(r.GetProperty("score").GetProperty("best").GetDouble(), stats.Best, 3);
        Assert.Equal(r.GetProperty("score").GetProperty("median").GetDouble(), stats.Median, 3);
        // The report keys this object by card value. The keys are parsed first because as text
        // "512" would sort above "1024".
        Assert.Equal(r.GetProperty("highestCard").EnumerateObject().Max(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)),
            stats.HighestCard);
        Assert.Equal(r.GetProperty("cardsMade").EnumerateObject().ToDictionary(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture), p => p.Value.GetInt32()),
            stats.CardsMade);
        Assert.Equal(Total("bursts2048"), stats.Bursts2048);
        Assert.Equal(Total("feverTimes"), stats.FeverTimes);
        var tools = r.GetProperty("toolsUsed");
        // Goes through the enum, so a tool added there also needs an entry in the report under its
        // lower-case name, or GetProperty throws.
        foreach (var tool in Enum.GetValues<Tool>())
            Assert.Equal(tools.GetProperty(tool.ToString().ToLowerInvariant()).GetProperty("total").GetDouble(), stats.ToolUses(tool));
        Assert.Equal(Total("gameSeconds"), stats.Seconds, 2);
        // A float widened to double carries extra digits (0.1f becomes 0.10000000149), so the
        // stored scores are rounded to three places before the exact comparison. The order of the
        // games must match too.
        Assert.Equal(r.GetProperty("perGame").EnumerateArray().Select(g => g.GetProperty("score").GetDouble()),
            stats.Scores.Select(s => Math.Round((double)s, 3)));
    }
}

using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Ui;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class DailyDealTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly DateOnly Day = new(2027, 1, 15);

    /// <summary>The menu's daily deal button, pressed as a player would from the main menu.</summary>
    private static void OpenDaily(BoardWorld w)
    {
        ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
        w.Frame();
        w.World.Find("Canvas/MainView/Btns/Daily")!.GetComponent<Button>()!.Click();
        w.Frame();
        w.WaitForReadyCard();
    }

    private static void Home(BoardWorld w)
    {
        ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
        w.Frame();
    }

    private static void Play(BoardWorld w)
    {
        w.World.Find("Canvas/MainView/Btns/Play")!.GetComponent<Button>()!.Click();
        w.Frame();
        w.WaitForReadyCard();
    }

    private static void Settle(BoardWorld w)
    {
        for (int i = 0; i < 400 && !(w.Board.IsAtRest || w.Board.isOver); i++) w.Frame();
        // The game-over check comes a second after the drop.
        for (int i = 0; i < 90 && !w.Board.isOver && !w.Board.IsAtRest; i++) w.Frame();
    }

    /// <summary>A merge if there is one, else the lowest column that takes the card: a plain player's drop.</summary>
    private static int Choose(BoardWorld w)
    {
        var model = w.Board.Model;
        int ready = model.Ready, best = -1;
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            if (!model.Takes(c, ready)) continue;
            var col = model.Columns[c];
            if (col.Count > 0 && BoardModel.Merges(ready, col[^1])) return c;
            if (best < 0 || col.Count < model.Columns[best].Count) best = c;
        }
        return best;
    }

    /// <summary>Plays until <paramref name="count"/> cards were dealt (or the game ends) and returns the cards the pool
    /// received, in order: each deal puts its card in the preview slot.</summary>
    private static List<int> PlayDeal(BoardWorld w, int count, Func<BoardWorld, int>? choose = null)
    {
        var dealt = new List<int>();
        while (dealt.Count < count && !w.Board.isOver)
        {
            int c = (choose ?? Choose)(w);
            if (c < 0) break;
            w.Drop(c);
            Settle(w);
            if (w.Pool[0] is { } card) dealt.Add(card);
            w.Frames(70);
            Settle(w);
        }
        return dealt;
    }

    [Fact]
    public void The_daily_deal_comes_from_the_date_alone_whatever_the_seed_and_another_day_deals_other_cards()
    {
        List<int> Run(long seed, DateOnly day)
        {
            using var w = new BoardWorld(seed: seed, showBoard: false, daily: day);
            OpenDaily(w);
            Assert.Equal(DailyDeal.DayName(day), w.Board.daily!.DayText);
            // The first-launch board, whatever the player's own game is.
            Assert.Equal("[[2],[4,2],[8,4,2],[16,8,4,2]]", System.Text.Json.JsonSerializer.Serialize(w.Columns));
            return PlayDeal(w, 50);
        }

        var first = Run(7, Day);
        Assert.Equal(50, first.Count);
        var second = Run(123456789, Day);
        output.WriteLine($"{DailyDeal.DayName(Day)}, seed 7:         {string.Join(" ", first)}");
        output.WriteLine($"{DailyDeal.DayName(Day)}, seed 123456789: {string.Join(" ", second)}");
        Assert.Equal(first, second);
        Assert.NotEqual(first, Run(7, Day.AddDays(1)));
        // The game deals the day's own cards, in order.
        Assert.Equal(DailyDeal.Cards(Day, 50), first);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_daily_game_shows_no_advert_where_the_players_own_game_may(bool daily)
    {
        using var w = new BoardWorld(showBoard: !daily, daily: Day, preset: s => s.SetInt("isFirst", 1));
        if (daily) OpenDaily(w);
        w.Frames(120);
        int adverts = 0;
        // The pause and the skins view may bring an interstitial in the player's game.
        for (int i = 0; i < 40; i++)
        {
            w.Board.menuClick(i % 2 == 0 ? GameView.PauseButton : GameView.SkinsButton);
            w.Frames(5);
            if (w.World.Find("SdkOverlay/Advert") is { ActiveInHierarchy: true })
            {
                adverts++;
                w.World.Find("SdkOverlay/Advert/Close")?.GetComponent<Button>()?.Click();
                w.Frames(5);
            }
            foreach (var name in ViewManager.GetInstance.PopupNames.ToList()) ViewManager.GetInstance.popView(name, false, null);
            w.Frames(2);
        }
        if (daily) Assert.Equal(0, adverts);
        else Assert.True(adverts > 0, "the player's game showed no advert either: this check sees none");
    }

    [Fact]
    public void The_keyboard_reaches_the_menus_daily_deal_and_enter_plays_it()
    {
        using var w = new BoardWorld(showBoard: false, daily: Day);
        ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
        w.Frames(2);
        var button = w.World.Find("Canvas/MainView/Btns/Daily")!.GetComponent<Button>()!;
        var focus = w.World.Focus;
        Assert.Contains(button, focus.Reachable);
        // Tab goes round the menu's buttons; the daily deal is one of them.
        w.Key(Key.Tab);
        for (int i = 0; i < focus.Reachable.Count && focus.Focused != button; i++) w.Key(Key.Tab);
        Assert.Same(button, focus.Focused);
        w.Key(Key.Enter);
        w.WaitForReadyCard();
        Assert.Equal(Day, w.Board.daily?.Day);
        Assert.True(w.World.Find("Canvas/GameView")!.ActiveInHierarchy);
    }

    private static readonly string[] PlayerKeys =
    [
        "gameData", "Point", "Level", "LevelScore", "bestScore", "cut", "change", "discard", "hint",
        PlayerStatistics.GamesKey, PlayerStatistics.BestKey, PlayerStatistics.ScoresKey, PlayerStatistics.HighestKey,
        PlayerStatistics.MadeKey, PlayerStatistics.FeverKey, PlayerStatistics.ChangeKey, PlayerStatistics.CutKey,
        PlayerStatistics.DiscardKey, PlayerStatistics.UndosKey, PlayerStatistics.HintsKey,
    ];

    private static Dictionary<string, string> PlayerState(BoardWorld w) =>
        PlayerKeys.ToDictionary(k => k, k => w.Settings.Entries.Where(e => e.Key == k).Select(e => e.Value.ToString()).FirstOrDefault() ?? "absent");

    [Fact]
    public void A_daily_game_leaves_the_players_own_game_wallet_levels_best_tools_and_statistics_as_they_were()
    {
        using var w = BoardWorld.Game("[[64,32],[8],[],[4]]", 2, 8, discard: 2, score: 1500, more: s =>
        {
            s.SetInt("Point", 77);
            s.SetInt("Level", 3);
            s.SetInt("LevelScore", 1200);
            s.SetFloat("bestScore", 9000);
            s.SetInt("cut", 4);
            s.SetInt("change", 2);
            s.SetInt(PlayerStatistics.GamesKey, 5);
        });
        w.WaitForReadyCard();
        var columns = w.Columns;
        var before = PlayerState(w);

        OpenDaily(w);
        // The daily game's own tools: the first launch's, the same for everyone.
        Assert.Equal((0, 1, 0), (w.Board.changeCount, w.Board.cutCount, w.Board.discardCount));
        // Fever time pays points in the player's game; not here.
        w.Board.tenstionSlider!.Value = 0.99f;
        w.Board.tensionCheckTime = 5;
        PlayDeal(w, 12);
        Assert.True(w.Board.curScore > 0);
        // A cut spends the daily game's cut, not the player's.
        w.Board.menuClick(GameView.CutTool);
        w.Frame();
        Assert.True(w.Board.onCuting);
        w.Board.cardUIList.First(c => c.Count > 0)[^1].GetComponent<Button>()!.Click();
        Settle(w);
        Assert.Equal(0, w.Board.cutCount);
        Assert.Equal(before, PlayerState(w));
        // The pause's Restart starts the day's deal again; the player's saved game is not the one it drops.
        ViewManager.GetInstance.popView(ViewTable.Pause, true, null);
        w.Frames(30);
        w.World.Find("Canvas/PauseView/Bg/Btns/Restart")!.GetComponent<Button>()!.Click();
        w.Frames(2);
        w.WaitForReadyCard();
        Assert.Equal(0, w.Board.daily!.Dealt);
        Assert.Equal((0, 1, 0), (w.Board.changeCount, w.Board.cutCount, w.Board.discardCount));
        Assert.Equal(before, PlayerState(w));

        Home(w);
        Play(w);
        Assert.Null(w.Board.daily);
        Assert.Equal(columns, w.Columns);
        Assert.Equal(1500, w.Board.curScore);
        Assert.Equal(9000, w.Board.bestScore);
        Assert.Equal((2, 4, 2), (w.Board.changeCount, w.Board.cutCount, w.Board.discardCount));
        Assert.Equal(before, PlayerState(w));
    }

    /// <summary>A daily game of <paramref name="day"/> saved one drop from its end.</summary>
    private static string AlmostOver(DateOnly day, int dealt = 30) =>
        "{\"day\":\"" + DailyDeal.DayName(day) + "\",\"dealt\":" + dealt + ",\"game\":" +
        BoardWorld.SavedText("[[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4,2],[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4]]", 8, 64, 0, 900) + "}";

    [Fact]
    public void The_daily_game_has_no_undo_no_hint_no_shop_and_ends_in_its_summary_without_a_revive()
    {
        using var w = new BoardWorld(showBoard: false, daily: Day, preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("Point", 500);
            s.SetString(GameView.DailyGameKey, AlmostOver(Day));
        });
        OpenDaily(w);
        Assert.Equal(30, w.Board.daily!.Dealt);
        Assert.False(w.Board.UndoOffered);
        Assert.False(w.World.Find("Canvas/GameView/UIView/Top/HintBtn")!.ActiveInHierarchy);
        // A spent tool opens no shop and shows no advert badge.
        w.Board.menuClick(GameView.ChangeTool);
        w.Frame();
        Assert.False(w.World.Find("Canvas/ShopView")!.ActiveSelf);
        Assert.False(w.World.Find("Canvas/GameView/UIView/Bottom/ChangeBtn/AdSprite")!.ActiveInHierarchy);

        w.Drop(3);
        for (int i = 0; i < 200 && !ViewManager.GetInstance.PopupNames.Contains(DailyView.Name); i++) w.Frame();
        Assert.True(w.Board.isOver);
        Assert.Equal([DailyView.Name], ViewManager.GetInstance.PopupNames);
        Assert.False(w.Board.CanUndo);
        w.Key(Key.CtrlZ);
        Assert.True(w.Board.isOver);
        Assert.Equal(500, w.Settings.GetInt("Point"));
        Assert.Equal("900", w.World.Find("Canvas/DailyView/Bg/Score")!.GetComponent<Text>()!.Content);
        Assert.Equal("Among your days: #1 of 1", w.World.Find("Canvas/DailyView/Bg/Rank")!.GetComponent<Text>()!.Content);

        // Play again: the day's deal from its first card and the first-launch board.
        w.World.Find("Canvas/DailyView/Bg/Btns/Again")!.GetComponent<Button>()!.Click();
        w.Frame();
        w.WaitForReadyCard();
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        Assert.Equal(0, w.Board.daily!.Dealt);
        Assert.Equal(0, w.Board.curScore);
        Assert.Equal(900, w.Board.bestScore);
        Assert.False(w.Board.isOver);
    }

    [Fact]
    public void A_daily_game_killed_mid_way_comes_back_the_same_day_with_the_same_cards_to_come()
    {
        using var whole = new BoardWorld(seed: 1, showBoard: false, daily: Day);
        OpenDaily(whole);
        var all = PlayDeal(whole, 16);

        using var first = new BoardWorld(seed: 2, showBoard: false, daily: Day);
        OpenDaily(first);
        var before = PlayDeal(first, 8);
        var columns = first.Columns;
        float score = first.Board.curScore;

        // Killed here: the next launch starts on the player's own game; the daily deal resumes from the menu.
        using var again = new BoardWorld(first.Stored, seed: 3, showBoard: false, daily: Day);
        Assert.Null(again.Board.daily);
        OpenDaily(again);
        Assert.Equal(columns, again.Columns);
        Assert.Equal(score, again.Board.curScore);
        var after = PlayDeal(again, 8);
        Assert.Equal(all, before.Concat(after).ToList());

        // Another day is another deal, from the first-launch board.
        using var tomorrow = new BoardWorld(first.Stored, showBoard: false, daily: Day.AddDays(1));
        OpenDaily(tomorrow);
        Assert.Equal(0, tomorrow.Board.daily!.Dealt);
        Assert.Equal(0, tomorrow.Board.curScore);
    }

    [Fact]
    public void The_day_is_the_UTC_date_of_the_game_clock_and_the_best_streak_and_calendar_follow_the_days_played()
    {
        var start = new DateTimeOffset(2027, 3, 1, 23, 59, 0, TimeSpan.Zero);
        var shift = TimeSpan.Zero;
        using var w = new BoardWorld(showBoard: false);
        w.World.Clock.Now = () => (start + shift).ToUnixTimeMilliseconds() / 1000.0;

        var scores = new List<float>();
        void PlayDay(int offset, int drops)
        {
            shift = TimeSpan.FromDays(offset);
            OpenDaily(w);
            Assert.Equal(DateOnly.FromDateTime((start + shift).UtcDateTime), w.Board.daily!.Day);
            PlayDeal(w, drops);
            scores.Add(w.Board.curScore);
            Home(w);
        }

        // Started a minute before midnight: the first day is 1 March, the clock's own date.
        PlayDay(0, 3);
        PlayDay(1, 6);
        PlayDay(2, 1);
        var records = new DailyRecords(w.Settings);
        var today = new DateOnly(2027, 3, 3);
        Assert.Equal(3, records.Streak(today));
        Assert.Equal(scores, records.Days.Values);
        for (int i = 0; i < 3; i++)
            Assert.Equal((1 + scores.Count(s => s > scores[i]), 3), records.Rank(today.AddDays(i - 2)));
        // A day missed breaks the streak; today not played yet keeps yesterday's.
        Assert.Equal(3, records.Streak(today.AddDays(1)));
        Assert.Equal(0, records.Streak(today.AddDays(2)));
        var calendar = records.Calendar(today);
        Assert.Equal(DailyRecords.CalendarDays, calendar.Length);
        Assert.Equal(today, calendar[^1].Day);
        Assert.Equal([true, true, true], calendar[^3..].Select(c => c.Best != null));
        Assert.All(calendar[..^3], c => Assert.Null(c.Best));
    }

    [Fact]
    public void The_statistics_show_the_daily_streak_and_a_calendar_of_the_last_30_days()
    {
        using var w = new BoardWorld(showBoard: false, daily: Day, preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetString(DailyRecords.Key, "2026-12-01:50 2026-12-20:10 2027-01-13:400 2027-01-14:80");
        });
        ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
        ViewManager.GetInstance.popView(StatisticsView.Name, true, null);
        w.Frames(30);
        // Yesterday and the day before in a row; today is not played yet.
        Assert.Equal("2", w.World.Find("Canvas/StatisticsView/Bg/Rows/Daily/Value")!.GetComponent<Text>()!.Content);
        var days = w.World.Find("Canvas/StatisticsView/Bg/Calendar")!.Children.Select(d => d.GetComponent<Image>()!.Color).ToList();
        Assert.Equal(DailyRecords.CalendarDays, days.Count);
        // Oldest first, ending today: 20 December, 13 and 14 January are played; 1 December is before the calendar.
        var played = Enumerable.Range(0, days.Count).Where(i => days[i] == days[^2]).ToList();
        Assert.Equal([3, 27, 28], played);
        Assert.NotEqual(days[^2], days[^1]);
    }

    [Theory]
    // stored daily game, whether the log says it was not one
    [InlineData("{not json", true)]
    [InlineData("{\"day\":\"2027-01-15\",\"dealt\":-3,\"game\":{}}", true)]
    [InlineData("{\"day\":\"2027-01-15\",\"dealt\":99999999,\"game\":{}}", true)]
    [InlineData("{\"day\":\"2027-01-15\",\"dealt\":4,\"game\":{\"cardData\":[[4096]],\"pool\":[2,2],\"curScore\":0}}", true)]
    [InlineData("[1,2]", true)]
    // Yesterday's game is no damage: today's deal starts.
    [InlineData("{\"day\":\"2027-01-14\",\"dealt\":4,\"game\":{\"cardData\":[[],[],[],[]],\"pool\":[2,2],\"curScore\":50}}", false)]
    public void A_stored_daily_game_that_is_not_one_of_the_day_gives_way_to_the_days_deal_from_its_first_card(string stored, bool warned)
    {
        using var w = new BoardWorld(showBoard: false, daily: Day, preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetString(GameView.DailyGameKey, stored);
        });
        OpenDaily(w);
        Assert.Equal(0, w.Board.daily!.Dealt);
        Assert.Equal(0, w.Board.curScore);
        Assert.Equal("[[2],[4,2],[8,4,2],[16,8,4,2]]", System.Text.Json.JsonSerializer.Serialize(w.Columns));
        Assert.Equal(warned, w.Lines(Engine.Logging.LogLevel.Warning).Any(l => l.StartsWith(GameView.DailyGameKey, StringComparison.Ordinal)));
        // What the day's deal deals is its own first cards, whatever was stored.
        Assert.Equal(DailyDeal.Cards(Day, 3), PlayDeal(w, 3));
    }

    [Theory]
    // stored text, day asked, its best
    [InlineData("2027-01-15:300 2027-01-15:200", "2027-01-15", 300f)]
    [InlineData("junk 2027-01-15:x 2027-02-30:5 2027-01-15:-4 2027-01-15:NaN", "2027-01-15", null)]
    [InlineData("2027-01-14:10 2027-01-15:7.5", "2027-01-15", 7.5f)]
    public void Stored_daily_records_are_read_without_trusting_them(string stored, string day, float? best)
    {
        var store = new Engine.Storage.SettingsStore();
        store.SetString(DailyRecords.Key, stored);
        DailyDeal.TryParseDay(day, out var d);
        Assert.Equal(best, new DailyRecords(store).Best(d));
    }
}

/*
 * Checks the revive pop-up that ends a game: its countdown, the rising price, paying, and the ways
 * out through No thanks, the shop, a rewarded advert and the share sheet. Most tests begin with
 * GameOver, which returns with the view open and the countdown at 20, then advance game time and
 * compare the Time text. Continuing removes cards and charges points, while giving up or running
 * out of time starts a new game and shows OverView. The countdown follows game time, so it stands
 * still while the shop or the share sheet has stopped the clock.
 */
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class ReviveViewTests
{
    private const string Bg = "Canvas/ReviveView/Bg/";

    /// <summary>
    /// Looked up at each use, because each test builds its own world and with it its own view.
    /// </summary>
    private static ReviveView View => ReviveView.instance!;

    /// <summary>
    /// Returns null when the message box is missing or switched off, so an old text in a hidden box
    /// is not mistaken for a shown message.
    /// </summary>
    private static string? Message(BoardWorld w) =>
        w.World.Find("DebugMessageBox") is { ActiveSelf: true } box ? box.Find("Text")?.GetComponent<Text>()?.Content : null;

    /// <summary>
    /// The extra 0.01 s in the first wait carries through: the checks fall at about 1.01, 2.01,
    /// 3.01, 19.01 and 20.01 s, just after each change of the number. At 19.01 s the old board must
    /// still be there, and one second later it is replaced.
    /// </summary>
    [Fact]
    public void The_countdown_shows_20_then_19_shows_give_up_with_17_and_at_0_starts_a_new_game()
    {
        using var w = GameOver(points: 0, score: 500);
        Assert.Equal(" 20", Text(w, Bg + "Time"));
        Assert.False(Shown(w, Bg + "Btns/Jump"));
        w.Seconds(1.01);
        Assert.Equal(" 19", Text(w, Bg + "Time"));
        w.Seconds(1);
        Assert.Equal(" 18", Text(w, Bg + "Time"));
        Assert.False(Shown(w, Bg + "Btns/Jump"));
        w.Seconds(1);
        Assert.Equal(" 17", Text(w, Bg + "Time"));
        Assert.True(Shown(w, Bg + "Btns/Jump"));
        w.Seconds(16);
        Assert.Equal(" 1", Text(w, Bg + "Time"));
        Assert.Equal(8, w.Columns[0].Length);
        w.Seconds(1);
        Assert.Equal(["OverView"], Stack);
        Assert.All(w.Columns, Assert.Empty);
        Assert.Equal(0, w.Board.curScore);
        Assert.False(w.Board.isOver);
        Assert.Equal("0", w.Settings.GetString("gameData", ""));
        // Nothing keeps counting once the view is closed.
        w.Seconds(3);
        Assert.Equal(" 0", Text(w, Bg + "Time"));
    }

    /// <summary>
    /// Escape must neither open a view nor disturb the countdown, which still reads 18 after two
    /// seconds.
    /// </summary>
    [Fact]
    public void The_back_key_opens_no_pause_over_the_revive_view_whose_restart_would_bring_it_back_over_the_new_game()
    {
        using var w = GameOver(points: 100, score: 500);
        w.Seconds(2);
        w.Key(Engine.Input.Key.Escape);
        w.Frames(2);
        Assert.Equal(["ReviveView"], Stack);
        Assert.Equal(" 18", Text(w, Bg + "Time"));
        Assert.True(w.Board.isOver);
    }

    [Fact]
    public void No_thanks_abandons_the_game_at_once()
    {
        using var w = GameOver(points: 100, score: 500);
        w.Seconds(3.2);
        int start = w.Sounds.Count;
        Tap(w, Bg + "Btns/Jump");
        Assert.Equal("btnClick", w.SoundsSince(start)[0]);
        Assert.Equal(["OverView"], Stack);
        Assert.All(w.Columns, Assert.Empty);
        // The points would have paid for a revive, but giving up costs nothing.
        Assert.Equal(100, w.Settings.GetInt("Point"));
    }

    /// <summary>
    /// The price depends on the revives already used in this game: 10 at first, then 10 * 10 = 100,
    /// and from there 100 more each time, so 200 and 300. The count is set by hand to avoid playing
    /// through the revives.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    public void The_cost_rises_with_every_revive_of_the_game(int revives, int cost)
    {
        using var w = GameOver(points: 0);
        View.reviveCount = revives;
        Assert.Equal(cost, View.ComputeContinueCost());
    }

    [Fact]
    public void Continue_with_exactly_the_cost_blasts_the_last_three_cards_keeps_score_and_pool_and_the_second_costs_the_square()
    {
        using var w = GameOver(points: 10, score: 777);
        Assert.Equal("10", Text(w, Bg + "Cost"));
        var pool = w.Pool;
        int start = w.Sounds.Count;
        Tap(w, Bg + "Btns/Video");
        Assert.Equal("btnClick", w.SoundsSince(start)[0]);
        Assert.Contains("BoomSound", w.SoundsSince(start));
        // The default of -1 tells a stored 0 from a setting that is missing.
        Assert.Equal(0, w.Settings.GetInt("Point", -1));
        Assert.Equal("Point -10", Message(w));
        Assert.Equal(1, View.reviveCount);
        Assert.Empty(Stack);
        Assert.False(w.Board.isOver);
        // Each column of eight has lost its last three cards and keeps five: the first goes from 2
        // up to 256 down to 2 up to 32.
        Assert.Equal([[2, 4, 8, 16, 32], [2, 4, 8, 16, 32], [4, 8, 16, 32, 64], [8, 16, 32, 64, 128]], w.Columns);
        Assert.Equal(777, w.Board.curScore);
        Assert.Equal(pool, w.Pool);

        // The next game over of the same game asks for the square of the base cost.
        ViewManager.GetInstance.popView("ReviveView", true, null);
        Assert.Equal("100", Text(w, Bg + "Cost"));
        // A new game starts the sequence again.
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        Assert.Equal(0, View.reviveCount);
        Assert.Equal(10, View.ComputeContinueCost());
    }

    /// <summary>
    /// With 9 points against a price of 10, Continue takes nothing and opens the shop instead. The
    /// clock is stopped at about 2.5 s, so the text stays at 18 for the 5 s spent there, and one
    /// more second after closing brings it to 17.
    /// </summary>
    [Fact]
    public void One_point_short_opens_the_shop_with_game_time_stopped_until_the_shop_closes()
    {
        using var w = GameOver(points: 9);
        w.Seconds(2.5);
        Assert.Equal(" 18", Text(w, Bg + "Time"));
        Tap(w, Bg + "Btns/Video");
        Assert.Equal(0, w.World.Clock.TimeScale);
        Assert.True(Shown(w, "Canvas/ShopView"));
        Assert.True(Shown(w, "Canvas/ReviveView"));
        Assert.Equal(9, w.Settings.GetInt("Point"));
        Assert.Equal(0, View.reviveCount);

        w.Seconds(5);
        Assert.Equal(" 18", Text(w, Bg + "Time"));
        // The shop's own buttons work while game time stands still, and the shop is hit before the revive
        // pop-up, which lies later among the canvas's children.
        DataManager.GetInstance.PointChange(30);
        w.Frame();
        Tap(w, "Canvas/ShopView/Bg/DiscardBuy");
        Assert.Equal(2, w.Board.discardCount);
        // The 9 points became 39 with the 30 added above, so being back at 9 shows that the
        // discard cost 30.
        Assert.Equal(9, w.Settings.GetInt("Point"));

        Tap(w, "Canvas/ShopView/Bg/Close");
        Assert.Equal(1, w.World.Clock.TimeScale);
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Equal(["ReviveView"], Stack);
        w.Seconds(1);
        Assert.Equal(" 17", Text(w, Bg + "Time"));
        Assert.True(w.Board.isOver);
    }

    /// <summary>
    /// The countdown reads 19 throughout, since it stopped at about 1.5 s. The advert brings the
    /// points from 0 to 20, the shop shows the new total, and the revive then takes 10 and leaves
    /// 10.
    /// </summary>
    [Fact]
    public void Without_points_a_rewarded_advert_watched_in_the_shop_pays_for_the_revive()
    {
        using var w = GameOver(points: 0);
        w.Seconds(1.5);
        Tap(w, Bg + "Btns/Video");
        Assert.Equal(0, w.World.Clock.TimeScale);
        // The advert runs on real time, so it plays to its end while game time stands still.
        Tap(w, "Canvas/ShopView/Bg/ChargeAdsButton");
        Assert.True(Shown(w, "SdkOverlay/Advert"));
        w.Seconds(10.5);
        Tap(w, "SdkOverlay/Advert/Close");
        w.Frame();
        Assert.Equal(20, w.Settings.GetInt("Point"));
        Assert.Equal("20", Text(w, "Canvas/ShopView/Bg/Point"));
        Assert.False(Node(w, "Canvas/ShopView/Bg/ChargeAdsButton").GetComponent<Button>()!.Interactable);
        Assert.Equal(" 19", Text(w, Bg + "Time"));
        // The advert gave back the time scale it found: the shop's 0.
        Assert.Equal(0, w.World.Clock.TimeScale);

        Tap(w, "Canvas/ShopView/Bg/Close");
        Tap(w, Bg + "Btns/Video");
        Assert.Empty(Stack);
        Assert.Equal(10, w.Settings.GetInt("Point"));
        Assert.False(w.Board.isOver);
        Assert.Equal(5, w.Columns[0].Length);
    }

    /// <summary>
    /// The handler is called directly with code 0, which opens the share sheet. The 25 s wait is
    /// longer than the whole countdown, so a clock still running would have ended the game and
    /// changed the columns.
    /// </summary>
    [Fact]
    public void Share_opens_the_share_sheet_and_the_countdown_waits_behind_it_until_it_closes()
    {
        using var w = GameOver(points: 0);
        var columns = w.Columns;
        View.menuClick(0);
        w.Frame();
        Assert.True(Shown(w, "SdkOverlay/Share"));
        Assert.Equal(["ReviveView"], Stack);
        // The player cannot reach the revive view under the sheet: its time stands still.
        w.Seconds(25);
        Assert.Equal(" 20", Text(w, Bg + "Time"));
        Assert.Equal(["ReviveView"], Stack);
        Assert.Equal(columns, w.Columns);
        Tap(w, "SdkOverlay/Share/Cancel");
        Assert.Equal(1f, w.World.Clock.TimeScale);
        w.Seconds(1.1);
        Assert.Equal(" 19", Text(w, Bg + "Time"));
    }

    /// <summary>
    /// Closing is neither a revive nor giving up: the board stays full and over, and the points are
    /// untouched. The 25 s wait exceeds the 15.5 s that were left, so a countdown still running
    /// would have started a new game.
    /// </summary>
    [Fact]
    public void The_close_button_stops_the_countdown_without_revive_or_new_game_and_opening_again_restarts_it_at_20()
    {
        using var w = GameOver(points: 100);
        w.Seconds(4.5);
        Assert.True(Shown(w, Bg + "Btns/Jump"));
        Tap(w, Bg + "Close");
        Assert.Empty(Stack);
        w.Seconds(25);
        Assert.Equal(8, w.Columns[3].Length);
        Assert.True(w.Board.isOver);
        Assert.Equal(100, w.Settings.GetInt("Point"));

        ViewManager.GetInstance.popView("ReviveView", true, null);
        Assert.Equal(" 20", Text(w, Bg + "Time"));
        Assert.False(Shown(w, Bg + "Btns/Jump"));
    }

    [Fact]
    public void A_drop_that_leaves_no_move_opens_the_revive_view_a_second_later_and_its_countdown_starts_a_new_game()
    {
        // Column 3 has one place left; the 2 fills it and the next card, a 4, fits nowhere.
        using var w = BoardWorld.Game(
            "[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]",
            preview: 4, ready: 2);
        Assert.Empty(Stack);
        w.Drop(3);
        w.Seconds(0.5);
        Assert.Empty(Stack);
        w.Seconds(1);
        Assert.Equal(["ReviveView"], Stack);
        Assert.True(w.Board.isOver);
        Assert.Contains("Fail", w.Sounds);
        // The view opened about a second after the drop, so its countdown is roughly half a second
        // old. Either number is accepted, as the exact frame of opening is not fixed here.
        Assert.Contains(Text(w, Bg + "Time"), new[] { " 20", " 19" });
        w.Seconds(20);
        Assert.Equal(["OverView"], Stack);
        Assert.All(w.Columns, Assert.Empty);
        Assert.False(w.Board.isOver);
        w.WaitForReadyCard();
        Assert.True(w.ReadyCard);
    }

    /// <summary>
    /// The rows sit around the price of 10: having exactly 10 is enough and keeps the normal
    /// colour, while 9 turns the balance red.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void Continue_carries_its_price_and_the_points_beside_it_turn_red_when_they_fall_short(int points, bool shortOfIt)
    {
        using var w = GameOver(points);
        w.Frame();
        Assert.Equal("10", Text(w, Bg + "Cost"));
        var cost = Node(w, Bg + "Cost").WorldRect;
        // Compares the middle of the price with the button's rectangle, so the layout may shift as
        // long as the price stays on Continue.
        Assert.True(Node(w, Bg + "Btns/Video").WorldRect.Contains(cost.Center), "the price is not on Continue");
        var balance = Node(w, Bg + "Balance").GetComponent<Text>()!;
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), balance.Content);
        // Red is judged by limits, above 0.7 in red and below 0.4 in green, so a slightly
        // different shade still passes.
        Assert.Equal(shortOfIt, balance.Color.R > 0.7f && balance.Color.G < 0.4f);
    }
}

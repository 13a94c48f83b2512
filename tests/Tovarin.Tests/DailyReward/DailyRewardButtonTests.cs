/*
 * Checks the daily gift on the main menu: when it is due, what it pays, how the wait is shown and
 * stored, and how its coins fly to the counter. Menu opens the game on that menu with a wall clock
 * that follows the frames, and Shift moves that clock as if the player had changed the device's
 * time. A press stores the next due time at once, pays half a second later in game time, and the
 * counter takes the new balance only when the coins land. The tests therefore step time in small
 * amounts between those moments.
 */
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Platform.DailyReward;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.DailyReward;

public sealed class DailyRewardButtonTests
{
    /// <summary>
    /// Unix seconds that fall on 10:00:00 UTC, so a six-hour wait started here ends at 16:00:00.
    /// </summary>
    private const double Start = 1_798_020_000;
    private const string Button = "Canvas/MainView/DailyReward";

    /// <summary>The game on its main menu, its wall clock running with the frames from <see cref="Start"/> on.</summary>
    private BoardWorld Menu(Action<Engine.Storage.SettingsStore>? preset = null)
    {
        var w = new BoardWorld(preset: preset, showBoard: false);
        // The clock may already have run while the world was built; subtracting this makes the
        // wall time begin at Start.
        double from = w.World.Clock.UnscaledTime;
        // Shift is read anew at each call, so a test can move the clock after the menu is open.
        w.World.Clock.Now = () => Start + (w.World.Clock.UnscaledTime - from) + Shift;
        w.Frame();
        return w;
    }

    /// <summary>How far the test has moved the device's clock.</summary>
    private double Shift;

    private static string Tag(BoardWorld w) => w.World.Find(Button + "/Tag/Text")!.GetComponent<Text>()!.Content;

    private static string Label(BoardWorld w) => w.World.Find(Button + "/Text")!.GetComponent<Text>()!.Content;

    private static bool Interactable(BoardWorld w) => w.World.Find(Button)!.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Goes through the pointer and not the button's own click, so a button that is not
    /// interactable is tested as a player would meet it.
    /// </summary>
    private static void Tap(BoardWorld w)
    {
        var at = w.World.Find(Button)!.WorldRect.Center;
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    private static int Point(BoardWorld w) => w.Settings.GetInt("Point");

    /// <summary>
    /// Replaces the real timer with a fixed wait and a fixed amount, and counts the calls.
    /// Restarting the wait ends the due state, so only the first press can pay.
    /// </summary>
    private sealed class FixedTimer : IDailyRewardTimer
    {
        public bool Due = true;
        public int Restarts, Draws;
        public bool CanRewardNow() => Due;
        public TimeSpan TimeUntilNextReward() => new(5, 7, 3);
        public int DrawReward()
        {
            Draws++;
            return 175;
        }
        public void RestartWait()
        {
            Restarts++;
            Due = false;
        }
    }

    [Fact]
    public void A_due_reward_pays_half_a_second_after_the_press_and_the_label_counts_down_the_full_wait()
    {
        Shift = 0;
        using var w = Menu();
        Assert.Equal("Good\nDay", Label(w));
        // The tag on the button says what it is.
        Assert.Equal("Free gift!", Tag(w));
        Assert.True(Interactable(w));
        int before = Point(w);
        int sounds = w.Sounds.Count;

        Tap(w);
        Assert.Equal("6:0:0", Label(w));
        Assert.Equal("Next gift in", Tag(w));
        Assert.False(Interactable(w));
        // What is stored is the time the next gift is due, not the time of the press. The fraction
        // is left open because frames have passed since Start.
        Assert.StartsWith("2026-12-23T16:00:00.0", w.Settings.GetString(DailyRewardTimer.Key));
        // One frame takes the label from 6:0:0 to 5:59:59, because part seconds are cut off and
        // not rounded.
        w.Frame();
        Assert.Equal("5:59:59", Label(w));
        Assert.Equal(before, Point(w));
        // Together with the next step this brackets the half second: nothing is paid at about 0.4
        // s, and the gift is there by about 0.55 s.
        w.Seconds(0.4);
        Assert.Equal(before, Point(w));
        w.Seconds(0.15);
        int paid = Point(w) - before;
        Assert.InRange(paid, 150, 200);
        Assert.Equal(0, paid % 5);
        Assert.Equal("Point +" + paid, w.World.Find("DebugMessageBox/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal(["count"], w.SoundsSince(sounds));

        // Waiting: the button takes no press, and nothing more is paid.
        Tap(w);
        w.Seconds(2);
        Assert.Equal(before + paid, Point(w));
        Assert.StartsWith("5:59:5", Label(w));

        Shift = 6 * 3600;
        w.Frame();
        Assert.Equal("Good\nDay", Label(w));
        // The tag is read one frame later than the label.
        w.Frame();
        Assert.Equal("Free gift!", Tag(w));
        Assert.True(Interactable(w));
    }

    [Fact]
    public void The_wait_follows_the_stored_time_across_a_restart_and_the_clock_set_back()
    {
        Shift = 0;
        // From 10:00:00 to 12:30:05 is 2:30:05; the frame already run takes it just below, so the
        // label shows 2:30:4.
        using var w = Menu(s => s.SetString(DailyRewardTimer.Key, "2026-12-23T12:30:05.000Z"));
        Assert.Equal("2:30:4", Label(w));
        Assert.False(Interactable(w));
        Shift = -24 * 3600;
        w.Frame();
        // 26.5 hours left; only the hours within the day show.
        Assert.Equal("2:30:4", Label(w));
        Assert.False(Interactable(w));
    }

    [Fact]
    public void The_amount_drawn_is_paid_once_through_the_wallet()
    {
        Shift = 0;
        using var w = Menu();
        var timer = new FixedTimer();
        // The timer is swapped before the press, so both the draw and the restart go to the
        // counting one.
        UIManager.Instance!.timer = timer;
        int before = Point(w);
        Tap(w);
        Assert.Equal("5:7:3", Label(w));
        w.Seconds(3);
        Assert.Equal((1, 1), (timer.Restarts, timer.Draws));
        Assert.Equal(before + 175, Point(w));
    }

    [Fact]
    public void A_grant_waits_on_game_time_and_is_lost_when_the_node_goes_first_while_the_new_time_is_kept()
    {
        Shift = 0;
        using var w = Menu();
        int before = Point(w);
        // With game time stopped the payment does not come, however many frames run; once time
        // moves again it arrives after its half second.
        w.World.Clock.TimeScale = 0;
        Tap(w);
        w.Seconds(2);
        Assert.Equal(before, Point(w));
        w.World.Clock.TimeScale = 1;
        w.Seconds(0.6);
        Assert.True(Point(w) > before);

        // Seven hours is past the six-hour wait started by the first press, so the gift is due
        // again.
        Shift = 7 * 3600;
        w.Frame();
        before = Point(w);
        Tap(w);
        var stored = w.Settings.GetString(DailyRewardTimer.Key);
        // The node goes inactive before the half second is over, which drops the pending payment.
        // The new due time was stored at the press, so the gift is lost and the wait still holds.
        w.World.Find("Canvas/UIManager")!.SetActive(false);
        w.Seconds(1);
        w.World.Find("Canvas/UIManager")!.SetActive(true);
        w.Seconds(1);
        Assert.Equal(before, Point(w));
        Assert.Equal(stored, w.Settings.GetString(DailyRewardTimer.Key));
        Assert.False(Interactable(w));
    }

    [Fact]
    public void The_newest_manager_wins_and_the_old_one_goes_with_its_node()
    {
        Shift = 0;
        using var w = Menu();
        var old = UIManager.Instance!;
        var oldNode = old.Node;
        var gift = w.World.Find(Button)!;
        // Attaching a second manager to the same button destroys the first one's node and takes
        // over the shared instance.
        var fresh = UIManager.Attach(w.World.Find("Canvas")!, gift.GetComponent<Button>()!, gift.Find("Text")!.GetComponent<Text>()!);
        Assert.Same(fresh, UIManager.Instance);
        Assert.True(oldNode.IsDestroyed);
        fresh.Node.Destroy();
        Assert.Null(UIManager.Instance);
    }

    /// <summary>
    /// The parts are not padded with zeros. Whole days drop out, so 25 hours reads 1:0:0, and
    /// 59.999 seconds reads 59.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 3, 0, "5:7:3")]
    [InlineData(5, 59, 59, 999, "5:59:59")]
    [InlineData(25, 0, 0, 0, "1:0:0")]
    [InlineData(0, 0, 9, 0, "0:0:9")]
    public void The_countdown_shows_hours_within_the_day_minutes_and_cut_seconds(int h, int m, int s, int ms, string text) =>
        Assert.Equal(text, UIManager.Countdown(new TimeSpan(0, h, m, s, ms)));

    private static string Counter(BoardWorld w) => w.World.Find("Canvas/MainView/Point/Num")!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_gift_flies_coins_along_the_road_to_the_menus_counter_which_takes_the_new_balance_as_they_land()
    {
        using var w = Menu();
        Assert.Equal("Good\nDay", Label(w));
        int before = Point(w);
        Assert.Equal(before.ToString(), Counter(w));
        var flight = w.World.Find("Canvas/MainView/GiftFlight")!;
        var counter = w.World.Find("Canvas/MainView/Point")!.WorldRect;
        var coin = w.World.Find("Canvas/MainView/Point/Icon")!.WorldRect;
        var balance = w.World.Find("Canvas/MainView/Point/Num")!.WorldRect;

        Tap(w);
        w.Seconds(0.3);
        // The list is kept because the same coins are checked again when they arrive.
        var coins = flight.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.InRange(coins.Count, 3, 8);
        Assert.All(coins, c => Assert.NotNull(c.GetComponent<Tovarin.Shell.BessleMove>()));
        // Paid at half a second as ever, but the counter keeps the old balance while the coins are in the air.
        w.Seconds(0.5);
        int paid = Point(w) - before;
        Assert.True(paid > 0);
        Assert.Equal(before.ToString(), Counter(w));
        int sounds = w.Sounds.Count;
        // Now 1.85 s after the tap: the first coin is at the counter, which still shows the old
        // balance. The next step, to 2.05 s, is where the number changes.
        w.Seconds(1.05);
        Assert.True(counter.Contains(coins[0].WorldRect.Center), $"the first coin at {coins[0].WorldRect.Center} is not on the counter {counter}");
        // They land on the counter's coin, leaving the balance that is about to change in sight.
        Assert.True(coin.Contains(coins[0].WorldRect.Center), $"the first coin at {coins[0].WorldRect.Center} is not on the counter's coin {coin}");
        Assert.False(coins[0].WorldRect.Overlaps(balance), $"the first coin at {coins[0].WorldRect} covers the balance {balance}");
        Assert.Equal(before.ToString(), Counter(w));
        w.Seconds(0.2);
        Assert.Equal((before + paid).ToString(), Counter(w));
        Assert.Equal(["count"], w.SoundsSince(sounds));
        // The last coin leaves two seconds after its launch.
        w.Seconds(1);
        Assert.DoesNotContain(flight.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void Leaving_the_menu_while_the_coins_fly_ends_the_moment_and_the_counter_shows_the_balance_on_return()
    {
        using var w = Menu();
        Tap(w);
        // Late enough for the payment to have been made, early enough for the coins to be still in
        // the air.
        w.Seconds(0.7);
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        w.Seconds(3);
        ViewManager.GetInstance.showView("MainView", true, true, null, 0, -1);
        w.Frame();
        Assert.DoesNotContain(w.World.Find("Canvas/MainView/GiftFlight")!.Children, c => !c.IsDestroyed);
        // No coin landed to update the counter, so the balance it shows must have been read again
        // on the return to the menu.
        Assert.Equal(Point(w).ToString(), Counter(w));
    }
}

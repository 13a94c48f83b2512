/*
 * Checks what each button of the pause pop-up does to the pop-up stack, the shown views, the
 * sounds, the saved game and the clock. Paused sets up a game and opens the view straight through
 * ViewManager, and the tests then tap buttons by their path under Btns. Most results are read
 * right after the tap; dealing a new game and quitting happen later in game time, so those tests
 * advance the world first. Sound checks take the number of sounds before the tap and look at what
 * was added.
 */
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class PauseViewTests
{
    private const string Btns = "Canvas/PauseView/Bg/Btns/";

    /// <summary>A game in progress with the pause pop-up open, as the board's pause button opens it (without the
    /// button's occasional advert).</summary>
    private static BoardWorld Paused(string cards = "[[2,4],[8],[],[]]", float score = 120)
    {
        var w = BoardWorld.Game(cards, score: score);
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        Assert.Equal(["PauseView"], Stack);
        return w;
    }

    /// <summary>
    /// The covered pause view is hidden but keeps its place at the bottom of the stack. That is why
    /// closing the description is enough to show it again.
    /// </summary>
    [Fact]
    public void Help_opens_the_description_over_the_pause_view_and_its_close_button_brings_the_pause_view_back()
    {
        using var w = Paused();
        int start = w.Sounds.Count;
        Tap(w, Btns + "Help");
        Assert.Equal(["btnClick", "pop"], w.SoundsSince(start));
        Assert.Equal(["PauseView", "DescriptionView"], Stack);
        Assert.False(Shown(w, "Canvas/PauseView"));
        Assert.Equal("Drag the ready card from the pool onto a column, or onto an empty column.",
            Text(w, "Canvas/DescriptionView/Bg/Page/Viewport/Content/Help1"));
        Tap(w, "Canvas/DescriptionView/Bg/Close");
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Shown(w, "Canvas/PauseView"));
    }

    /// <summary>
    /// The interstitial hook is replaced by one that notes the state at the moment it is called. If
    /// it ran before the restart was complete, the note would read popups 1, cards 4, score 120
    /// instead of zeros throughout.
    /// </summary>
    [Fact]
    public void Restart_discards_the_saved_game_starts_a_new_one_and_shows_the_interstitial_only_after_the_pop_up_closed()
    {
        using var w = Paused("[[2,4],[8],[16],[]]", score: 120);
        string? atAdvert = null;
        PauseView.GetInstance!.showInterstitial = () =>
            atAdvert = $"popups {Stack.Count}, cards {w.Columns.Sum(c => c.Length)}, score {w.Board.curScore}, saved {w.Settings.GetString("gameData", "")}";
        int start = w.Sounds.Count;
        Tap(w, Btns + "Restart");
        Assert.Equal("popups 0, cards 0, score 0, saved 0", atAdvert);
        Assert.Equal("btnClick", w.SoundsSince(start)[0]);
        Assert.Contains("closePop", w.SoundsSince(start));
        Assert.False(Shown(w, "Canvas/PauseView"));
        Assert.Equal("0", Text(w, "Canvas/GameView/UIView/Top/CurScore"));
        // The save still reads 0 right after the restart. It is written again with the first deal,
        // which needs some game time.
        w.Seconds(1);
        // The new game's first deal is saved as a game of its own.
        Assert.Contains("\"cardData\":[[],[],[],[]]", w.Settings.GetString("gameData", ""));
    }

    [Fact]
    public void Music_pressed_twice_switches_both_sounds_off_and_on_again_with_the_switch_picture_following()
    {
        using var w = Paused();
        var sound = SoundManager.GetInstance;
        // A function rather than a value, so each call reads the sprite the button has at that
        // moment.
        var picture = () => Node(w, Btns + "Music").GetComponent<Engine.Ui.Image>()!.Sprite?.Name;
        Assert.Equal("Texture/UI/musicOnSprite", picture());

        int start = w.Sounds.Count;
        Tap(w, Btns + "Music");
        Assert.Equal((false, false), (sound.isOpen, sound.isBgOpen));
        Assert.Equal("Texture/UI/musicOffSprite", picture());
        // The click is heard: sound was on when the button was pressed.
        Assert.Equal(["btnClick"], w.SoundsSince(start));

        // Opened again, the pop-up shows the state as it is.
        ViewManager.GetInstance.popView("PauseView", false, null);
        // Closing and reopening makes the view set its picture afresh; a view that always opened
        // with the on picture would fail here.
        ViewManager.GetInstance.popView("PauseView", true, null);
        Assert.Equal("Texture/UI/musicOffSprite", picture());

        start = w.Sounds.Count;
        Tap(w, Btns + "Music");
        Assert.Equal((true, true), (sound.isOpen, sound.isBgOpen));
        Assert.Equal("Texture/UI/musicOnSprite", picture());
        // No click this time, because sound was still off when the button was pressed.
        Assert.Empty(w.SoundsSince(start));
        Assert.Equal(["PauseView"], Stack);
    }

    /// <summary>
    /// Home differs from Restart in leaving the save alone: the stored text is the same before and
    /// after, and Play deals the columns 2,4 and 8 back from it.
    /// </summary>
    [Fact]
    public void Home_closes_the_pop_up_shows_the_main_menu_and_keeps_the_saved_game_for_play()
    {
        using var w = Paused("[[2,4],[8],[],[]]");
        var saved = w.Settings.GetString("gameData", "");
        Tap(w, Btns + "Home");
        Assert.Empty(Stack);
        Assert.True(Shown(w, "Canvas/MainView"));
        Assert.False(Shown(w, "Canvas/GameView"));
        Assert.Equal(saved, w.Settings.GetString("gameData", ""));
        Tap(w, "Canvas/MainView/Btns/Play");
        Assert.Equal([[2, 4], [8], [], []], w.Columns);
    }

    /// <summary>
    /// Resume must leave the board as it was. Shop also takes the pause view off the stack, and the
    /// shop itself is not listed there, so the stack is empty while the shop is shown.
    /// </summary>
    [Fact]
    public void Resume_only_closes_the_pop_up_and_Shop_closes_it_and_shows_the_shop_in_front()
    {
        using var w = Paused();
        var columns = w.Columns;
        Tap(w, Btns + "Resume");
        Assert.Empty(Stack);
        Assert.False(Shown(w, "Canvas/PauseView"));
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Equal(columns, w.Columns);

        ViewManager.GetInstance.popView("PauseView", true, null);
        Tap(w, Btns + "Shop");
        Assert.Empty(Stack);
        Assert.True(Shown(w, "Canvas/ShopView"));
        // Opened from here, the shop leaves game time running. Opened from the revive view it
        // stops the clock, so the two routes must be kept apart.
        Assert.Equal(1, w.World.Clock.TimeScale);
        // The shop takes the presses where it covers the board.
        Tap(w, "Canvas/ShopView/Bg/Close");
        Assert.False(Shown(w, "Canvas/ShopView"));
    }

    [Fact]
    public void A_code_outside_the_table_only_clicks()
    {
        using var w = Paused();
        int start = w.Sounds.Count;
        // Calls the handler directly with a code that has no action. The click sound comes before
        // the choice of action, so it is heard even though nothing else changes.
        PauseView.GetInstance!.menuClick(9);
        Assert.Equal(["btnClick"], w.SoundsSince(start));
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Shown(w, "Canvas/PauseView"));
    }

    /// <summary>
    /// The checks at 0.9 s and 1.9 s lie on either side of the one second delay. In the second row
    /// Resume is tapped right after Quit, well inside that second, and closing the pop-up must drop
    /// the pending quit for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_ends_the_game_a_second_later_unless_the_pop_up_closes_first(bool resumeFirst)
    {
        using var w = Paused();
        Tap(w, Btns + "Quit");
        if (resumeFirst) Tap(w, Btns + "Resume");
        w.Seconds(0.9);
        Assert.False(w.World.QuitRequested);
        w.Seconds(1);
        Assert.Equal(!resumeFirst, w.World.QuitRequested);
    }
}

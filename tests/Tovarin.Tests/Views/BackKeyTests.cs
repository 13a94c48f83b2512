/*
 * Presses Escape in a BoardWorld and checks after each press which views are open and what is
 * shown. Each test builds its own world, brings something to the front by a tap, a key or a direct
 * call, then goes through the Escape helper. Stack lists popups from back to front, but an advert
 * can be up while it is empty, so the tests also ask Shown or Find.
 */
using Tovarin.Engine.Input;
using Tovarin.Services;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>Escape steps back: it closes what is in front as its close button would, one thing per press.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Runs two frames after the press so that the asserts see its result.
    /// </summary>
    private static void Escape(BoardWorld w)
    {
        w.Key(Key.Escape);
        w.Frames(2);
    }

    [Fact]
    public void Escape_opens_the_pause_over_the_bare_board_and_the_next_press_closes_it_again()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        Escape(w);
        Assert.Equal(["PauseView"], Stack);
        Escape(w);
        Assert.Empty(Stack);
        Assert.False(Shown(w, "Canvas/PauseView"));
        // The third press proves that closing left the pause able to open again.
        Escape(w);
        Assert.Equal(["PauseView"], Stack);
    }

    [Fact]
    public void Escape_over_the_help_page_goes_back_to_the_pause_and_then_to_the_board()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        Escape(w);
        Tap(w, "Canvas/PauseView/Bg/Btns/Help");
        Assert.Equal(["PauseView", "DescriptionView"], Stack);
        Escape(w);
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Shown(w, "Canvas/PauseView"));
        Escape(w);
        Assert.Empty(Stack);
    }

    [Fact]
    public void Escape_closes_the_shop_opened_from_the_revive_view_and_lets_game_time_run_but_leaves_the_revive_view()
    {
        // With 0 points the Video button opens the shop; with 50 the same button pays for a revive
        // instead.
        using var w = GameOver(points: 0);
        Tap(w, "Canvas/ReviveView/Bg/Btns/Video");
        Assert.True(Shown(w, "Canvas/ShopView"));
        Assert.Equal(0, w.World.Clock.TimeScale);
        // The open shop holds the time scale at 0, so closing it by key must also restore 1, or
        // game time would stay stopped.
        Escape(w);
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Equal(1, w.World.Clock.TimeScale);
        Assert.Equal(["ReviveView"], Stack);
        Escape(w);
        Assert.Equal(["ReviveView"], Stack);
    }

    [Theory]
    [InlineData("Canvas/MainView/Btns/Share", "SdkOverlay/Share")]
    [InlineData("Canvas/MainView/Btns/Leaderboard", "SdkOverlay/Leaderboard")]
    public void Escape_closes_the_share_sheet_and_the_leaderboard_over_the_main_menu(string button, string overlay)
    {
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false);
        w.Seconds(3);
        Tap(w, button);
        w.Seconds(0.5);
        Assert.True(Shown(w, overlay));
        Escape(w);
        Assert.False(Shown(w, overlay));
        Assert.True(Shown(w, "Canvas/MainView"));
        Assert.Empty(Stack);
    }

    [Fact]
    public void Escape_leaves_a_video_advert_up_until_it_may_be_skipped_then_skips_it()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        w.Seconds(1.2);
        AdmobManager.instance!.ShowInterstitialAd();
        w.Frame();
        Assert.True(Shown(w, "SdkOverlay/Advert"));
        // Pressed too early, Escape neither closes the advert nor falls through to open the pause
        // behind it.
        Escape(w);
        Assert.True(Shown(w, "SdkOverlay/Advert"));
        Assert.Empty(Stack);
        w.Seconds(3.5);
        Escape(w);
        Assert.Null(w.World.Find("SdkOverlay/Advert"));
        // The press that closed the advert opened nothing behind it.
        Assert.Empty(Stack);
    }
}

/*
 * Sets up boards that are lost or about to be, lets the game-over check come at an awkward moment,
 * and checks when the game ends. In these layouts a full column has eight cards and takes the
 * ready card only if it equals the column's last card, so the last cards decide the outcome. An
 * ended game shows in isOver and as ReviveView on Stack. Where something holds the check back, the
 * test first asserts that nothing has ended, then clears the way.
 */
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>The game-over check judges a board the player can see, at rest; what the revive view settles is stored.</summary>
public sealed class GameOverCheckTests
{
    private static bool Fails(BoardWorld w) => w.Sounds.Contains("Fail");

    [Fact]
    public void A_check_that_lands_between_two_links_of_a_chain_waits_for_the_chain_and_judges_the_board_it_leaves()
    {
        // The first column shrinks from nine cards to four; the ready card after the drop, a 2, fits no full column.
        using var w = BoardWorld.Game("[[2,4,8,128,64,32,16,8],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512,1024]]",
            preview: 2, ready: 8);
        // The dropped 8 makes nine cards, then 8+8, 16+16, 32+32, 64+64 and 128+128 merge in turn,
        // leaving 2, 4, 8, 256.
        w.Drop(0);
        for (int i = 0; i < 120 && !(w.ReadyCard && w.Board.IsMerging && w.Columns[0].Length == 8); i++) w.Frame();
        // After the first merge the column ends in 16, 16 and still has eight cards, so a check
        // judging now would find no place for the ready 2. Without this assert the test could pass
        // without ever hitting that moment.
        Assert.True(w.Board.IsMerging && w.Columns[0].Length == 8, "no moment with a link waiting in a column of eight");
        w.Board.checkOver();
        w.Frame();
        Assert.False(w.Board.isOver);
        w.Seconds(4);
        Assert.Equal([2, 4, 8, 256], w.Columns[0]);
        Assert.False(w.Board.isOver);
        Assert.Empty(Stack);
        Assert.False(Fails(w));
    }

    [Fact]
    public void A_lost_board_restored_at_launch_waits_behind_the_menu_and_ends_when_Play_shows_it()
    {
        using var w = BoardWorld.Game(Full, ready: 2, showBoard: false);
        var saved = w.Settings.GetString("gameData");
        w.Seconds(25);
        Assert.Empty(Stack);
        Assert.False(Fails(w));
        Assert.Equal(saved, w.Settings.GetString("gameData"));
        Tap(w, "Canvas/MainView/Btns/Play");
        w.Frame();
        Assert.Equal(["ReviveView"], Stack);
        Assert.True(w.Board.isOver);
        // Reads 20 although 25 seconds went by behind the menu, so no countdown has been running
        // unseen.
        Assert.Equal(" 20", Text(w, "Canvas/ReviveView/Bg/Time"));
        w.Seconds(5);
        Assert.Equal(8, w.Columns[0].Length);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.9)]
    public void Home_from_the_pause_just_after_the_drop_that_fills_the_board_still_ends_the_game_once_it_is_shown_again(double after)
    {
        // The last column takes its eighth card; the preview card, a 2, then fits no column.
        using var w = BoardWorld.Game("[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]",
            preview: 2, ready: 4);
        // The 4 lands on a 512 and does not merge, so the columns end in 256, 512, 512 and 4.
        w.Drop(3);
        w.Seconds(after);
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        Tap(w, "Canvas/PauseView/Bg/Btns/Home");
        w.Seconds(2);
        Assert.False(w.Board.isOver);
        Assert.False(Fails(w));
        Tap(w, "Canvas/MainView/Btns/Play");
        w.Frames(2);
        Assert.True(w.Board.isOver);
        Assert.Equal(["ReviveView"], Stack);
    }

    [Theory]
    [InlineData("PauseView", "Canvas/PauseView/Bg/Btns/Resume")]
    [InlineData("LevelUpView", "Canvas/LevelUpView/Bg/Okay")]
    public void A_check_that_comes_while_a_view_is_in_front_of_the_board_waits_for_it_to_close(string front, string close)
    {
        using var w = BoardWorld.Game("[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]",
            preview: 2, ready: 4);
        w.Drop(3);
        w.Seconds(0.5);
        // PauseView lands on Stack, but LevelUpView is only switched active and leaves Stack
        // empty, so a wait that looked at Stack alone would fail the second case.
        if (front == "PauseView") ViewManager.GetInstance.popView(front, true, null);
        else w.Board.levelUpUI!.SetActive(true);
        w.Seconds(2);
        Assert.Equal(front == "PauseView" ? ["PauseView"] : [], Stack);
        Assert.False(w.Board.isOver);
        Tap(w, close);
        w.Frame();
        Assert.Equal(["ReviveView"], Stack);
        Assert.True(w.Board.isOver);
    }

    [Fact]
    public void A_discard_by_button_that_brings_up_a_card_no_column_takes_ends_the_game()
    {
        // The ready 64 fits the first column; the preview 2 that replaces it fits none.
        using var w = BoardWorld.Game("[[2,4,8,16,32,128,256,64],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512,1024]]",
            preview: 2, ready: 64, discard: 1);
        w.Frame();
        Assert.False(w.Board.isOver);
        w.Board.menuClick(2);
        w.Seconds(2);
        // Pool[1] is the ready card, which the preview 2 has now become.
        Assert.Equal(2, w.Pool[1]);
        Assert.True(w.Board.isOver);
        Assert.Equal(["ReviveView"], Stack);
    }

    [Fact]
    public void A_paid_revive_is_stored_with_the_points_it_cost_so_a_quit_after_it_brings_back_the_blasted_board()
    {
        KeyValuePair<string, Engine.Storage.SettingValue>[] stored;
        // The block disposes the first world before the second is built from its stored values, as
        // a quit and a new launch would.
        using (var w = GameOver(points: 50))
        {
            Tap(w, "Canvas/ReviveView/Bg/Btns/Video");
            // The frame the points are taken in leaves the blasted board in the store.
            stored = w.Stored;
            // The revive costs 10 of the 50 points and leaves five cards in each column. Both must
            // be in the store together, or a quit could keep the payment and lose the revive.
            Assert.Equal(40, w.Settings.GetInt("Point"));
            Assert.Contains("\"cardData\":[[2,4,8,16,32],[2,4,8,16,32],[4,8,16,32,64],[8,16,32,64,128]]", w.Settings.GetString("gameData"));
        }
        using var r = new BoardWorld(stored: stored);
        r.Frames(2);
        Assert.Equal([8, 16, 32, 64, 128], r.Columns[3]);
        Assert.Empty(Stack);
        Assert.False(r.Board.isOver);
        Assert.Equal(40, r.Settings.GetInt("Point"));
    }
}

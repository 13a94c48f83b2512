/*
 * Checks when the tooltip layer shows its words, and which pointer shape goes with them, by
 * injecting pointer positions and keys into a headless world. Drawn builds a world with drawing
 * switched on, Rest puts the pointer on a node and lets time run, and Layer gives the component
 * whose Shown holds the current words or null. Time is simulated, so the waits are exact: the
 * words must be absent after a short rest and present after about 0.8 seconds in all.
 */
using Tovarin.Engine.Backend;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>Icon buttons name themselves after a short rest of the pointer, without hiding themselves.</summary>
public sealed class TooltipTests
{
    private static BoardWorld Drawn(bool board = true)
    {
        var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: board);
        // Hover is worked out only while the world draws, as in a window.
        ((HeadlessBackend)w.World.Backend).Draws = true;
        w.Frame();
        return w;
    }

    private static TooltipLayer Layer(BoardWorld w) => w.World.Find("Tooltip")!.GetComponent<TooltipLayer>()!;

    /// <summary>
    /// Moves the pointer to the middle of the node without pressing. The frame lets the world
    /// notice the move before the given time starts to run.
    /// </summary>
    private static void Rest(BoardWorld w, string path, double seconds)
    {
        w.Inject(false, Node(w, path).WorldRect.Center);
        w.Frame();
        w.Seconds(seconds);
    }

    [Theory]
    [InlineData("Canvas/GameView/UIView/Top/Pause", "Pause")]
    [InlineData("Canvas/GameView/UIView/Top/Skins", "Card skins")]
    [InlineData("Canvas/GameView/UIView/Bottom/ChangeBtn", "Change: make the ready card wild")]
    [InlineData("Canvas/GameView/UIView/Bottom/CutBtn", "Cut: take one card out")]
    [InlineData("Canvas/GameView/UIView/Bottom/DiscardBtn", "Discard: throw the ready card away")]
    public void An_icon_button_names_itself_after_a_short_rest_beside_itself_and_inside_the_canvas(string path, string words)
    {
        using var w = Drawn();
        // Hides the guide so that it plays no part in what lies under the pointer.
        w.World.Find("Canvas/GameView/Guide")!.SetActive(false);
        Rest(w, path, 0.3);
        Assert.Null(Layer(w).Shown);
        // Adds to the 0.3 seconds already spent, giving 0.8 in all, so the delay has to lie
        // between the two.
        w.Seconds(0.5);
        Assert.Equal(words, Layer(w).Shown);
        var box = w.World.Find("Tooltip/Box")!.WorldRect;
        Assert.False(box.Overlaps(Node(w, path).WorldRect), "the tooltip hides its own button");
        // The canvas is 720 x 1280 with a margin of 24, so the right limit is 720 - 24 = 696 and
        // the top limit 1280 - 24 = 1256.
        Assert.True(box.X >= 24 && box.Right <= 696 && box.Y >= 24 && box.Top <= 1256, $"tooltip {box} leaves the canvas margin");
        Assert.Equal(PointerShape.Hand, ((HeadlessBackend)w.World.Backend).PointerShape);
    }

    [Fact]
    public void Moving_away_or_pressing_hides_the_tooltip_and_the_next_button_waits_its_own_rest()
    {
        using var w = Drawn();
        w.World.Find("Canvas/GameView/Guide")!.SetActive(false);
        Rest(w, "Canvas/GameView/UIView/Top/Pause", 1);
        Assert.Equal("Pause", Layer(w).Shown);
        // The pointer has already rested for a second on the other button. If that time carried
        // over, words would show here after 0.2 seconds.
        Rest(w, "Canvas/GameView/UIView/Top/Skins", 0.2);
        Assert.Null(Layer(w).Shown);
        w.Seconds(0.6);
        Assert.Equal("Card skins", Layer(w).Shown);
        // The first argument is now true, a press, and the words must go within one frame.
        w.Inject(true, Node(w, "Canvas/GameView/UIView/Top/Skins").WorldRect.Center);
        w.Frame();
        Assert.Null(Layer(w).Shown);
        // Releases and moves to a spot away from the icon buttons. After sixty frames there are
        // still no words and the pointer is an arrow again.
        w.Inject(false, new System.Numerics.Vector2(360, 700));
        w.Frames(60);
        Assert.Null(Layer(w).Shown);
        Assert.Equal(PointerShape.Arrow, ((HeadlessBackend)w.World.Backend).PointerShape);
    }

    [Fact]
    public void A_button_uncovered_under_a_resting_pointer_names_itself_only_once_the_pointer_moves()
    {
        using var w = Drawn();
        w.World.Find("Canvas/GameView/Guide")!.SetActive(false);
        // As when the close button of an advert or a pop-up lies over the skins button: the pointer stays there.
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        // Keeps the resting point, so that the later move can be measured from it.
        var at = Node(w, "Canvas/GameView/UIView/Top/Skins").WorldRect.Center;
        // A full second is longer than the delay, yet the button is covered by the pop-up and must
        // stay silent.
        Rest(w, "Canvas/GameView/UIView/Top/Skins", 1);
        Assert.Null(Layer(w).Shown);
        // The pop-up goes while the pointer stays still. The rest that follows is well past the
        // delay, so time alone must not bring up the words.
        ViewManager.GetInstance.popView("PauseView", false, null);
        w.Seconds(1.5);
        Assert.Null(Layer(w).Shown);
        // Three units to the side stay on the button but count as a move, after which the usual
        // wait starts.
        w.Inject(false, at + new System.Numerics.Vector2(3, 0));
        w.Frame();
        w.Seconds(0.8);
        Assert.Equal("Card skins", Layer(w).Shown);
    }

    [Fact]
    public void The_icon_buttons_of_the_menu_and_of_every_closable_pop_up_have_tooltips()
    {
        using var w = Drawn(board: false);
        foreach (var name in new[] { "Share", "Leaderboard", "Menu", "Quit" })
            Assert.NotNull(Node(w, "Canvas/MainView/Btns/" + name).GetComponent<Tooltip>());
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        foreach (var pop in new[] { "PauseView", "SkinsView", "DescriptionView" })
        {
            ViewManager.GetInstance.popView(pop, true, null);
            w.Frame();
            Assert.Equal("Close", Node(w, "Canvas/" + pop + "/Bg/Close").GetComponent<Tooltip>()!.Words);
            // Closes the pop-up before the next one opens, so that they do not pile up.
            ViewManager.GetInstance.popView(pop, false, null);
        }
        // The loop has closed the pause view, but its nodes stay in the scene and their tooltips
        // can still be read.
        foreach (var name in new[] { "Restart", "Home", "Shop", "Help", "Quit", "Music" })
            Assert.NotEmpty(Node(w, "Canvas/PauseView/Bg/Btns/" + name).GetComponent<Tooltip>()!.Words);
    }

    [Fact]
    public void The_hand_shows_over_the_ready_card_and_over_column_cards_only_while_the_cut_waits_for_one()
    {
        // One cut in hand makes the button start a cut; with none it would open the shop.
        using var w = BoardWorld.Game("[[2,4],[8],[],[]]", more: s => s.SetInt("cut", 1));
        var backend = (HeadlessBackend)w.World.Backend;
        backend.Draws = true;
        // Gives the pointer shape at a point, after two frames for the hover to be worked out
        // there.
        PointerShape Over(System.Numerics.Vector2 at)
        {
            w.Inject(false, at);
            w.Frames(2);
            return backend.PointerShape;
        }
        var covered = w.Board.cardUIList[0][0].WorldRect;
        // The head card of a column shows only its top band under the cards on it.
        var band = new System.Numerics.Vector2(covered.Center.X, covered.Top - 12);
        Assert.Equal(PointerShape.Hand, Over(w.Board.cardPoolCards[1]!.WorldRect.Center));
        Assert.Equal(PointerShape.Arrow, Over(band));
        Tap(w, "Canvas/GameView/UIView/Bottom/CutBtn");
        Assert.True(w.Board.onCuting);
        // The same point gave an arrow before the tap, so the hand comes from the waiting cut.
        Assert.Equal(PointerShape.Hand, Over(band));
    }

    [Fact]
    public void The_button_the_keyboard_focus_is_on_names_itself_at_once_and_a_pointer_move_takes_the_words_away()
    {
        using var w = Drawn(board: false);
        var focus = w.World.Focus;
        w.Key(Tovarin.Engine.Input.Key.Tab);
        w.Frame();
        // Tabs on until the button has the focus. The limit of twelve makes a button out of reach
        // fail at the check below instead of looping without end.
        for (int i = 0; i < 12 && focus.Focused?.Node.Path != "Canvas/MainView/Btns/Leaderboard"; i++)
        {
            w.Key(Tovarin.Engine.Input.Key.Tab);
            w.Frame();
        }
        Assert.Equal("Canvas/MainView/Btns/Leaderboard", focus.Focused?.Node.Path);
        // No time has been run beyond single frames, so focus from the keyboard must show the
        // words without the pointer's delay.
        Assert.Equal("Leaderboard", Layer(w).Shown);
        var box = w.World.Find("Tooltip/Box")!.WorldRect;
        Assert.False(box.Overlaps(Node(w, "Canvas/MainView/Btns/Leaderboard").WorldRect), "the tooltip hides its own button");
        // Play has words of its own on it: no tooltip.
        w.Key(Tovarin.Engine.Input.Key.Up);
        w.Frame();
        Assert.Equal("Canvas/MainView/Btns/Play", focus.Focused?.Node.Path);
        Assert.Null(Layer(w).Shown);
        w.Key(Tovarin.Engine.Input.Key.Down);
        w.Frame();
        Assert.NotNull(Layer(w).Shown);
        // The first position places the pointer and the second, ten units on, makes a sure move
        // from it, which has to end the keyboard focus and its words.
        w.Inject(false, new System.Numerics.Vector2(100, 100));
        w.Frame();
        w.Inject(false, new System.Numerics.Vector2(110, 100));
        w.Frames(2);
        Assert.False(focus.Shown);
        Assert.Null(Layer(w).Shown);
    }
}

using Tovarin.Engine.Input;
using Tovarin.Tests.Shell;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.Board;

/// <summary>The board played from the keyboard alone: the arrows choose the column and drop, Q, W and E use the
/// tools, and a cut picks its card with the arrows.</summary>
public sealed class BoardKeysTests
{
    private static void Press(BoardWorld w, params Key[] keys)
    {
        foreach (var key in keys)
        {
            w.Key(key);
            w.Frames(2);
        }
    }

    private static void Settle(BoardWorld w)
    {
        w.Seconds(1.5);
        w.WaitForReadyCard();
    }

    private static Tovarin.Engine.Scene.Node Marker(BoardWorld w) => w.World.Find("Canvas/GameView/Gaming/CardPool/Proline")!;

    [Fact]
    public void The_arrows_choose_a_column_with_its_marker_and_down_space_and_enter_drop_there()
    {
        using var w = BoardWorld.Game("[[8],[16],[32],[64]]");
        w.SetPool(2, 4);
        // The first arrow shows the marker on the leftmost column; the next ones move it, stopping at the edges.
        Press(w, Key.Right);
        Assert.Equal(0, w.Board.keyColumn);
        Assert.True(Marker(w).ActiveInHierarchy);
        Press(w, Key.Right, Key.Right, Key.Right, Key.Right, Key.Left);
        Assert.Equal(2, w.Board.keyColumn);
        Press(w, Key.Down);
        Settle(w);
        Assert.Equal([[8], [16], [32, 2], [64]], w.Columns);

        Press(w, Key.Left, Key.Space);
        Settle(w);
        Assert.Equal(4, w.Columns[1][^1]);
        Press(w, Key.Enter);
        Settle(w);
        Assert.Equal(3, w.Columns[1].Length);

        // The mouse takes the board back: the marker goes, and the next arrow shows the same column again.
        w.Inject(false, new System.Numerics.Vector2(300, 300));
        w.Frame();
        w.Inject(false, new System.Numerics.Vector2(310, 320));
        w.Frame();
        Assert.Equal(-1, w.Board.keyColumn);
        Assert.False(Marker(w).ActiveInHierarchy);
        Press(w, Key.Left);
        Assert.Equal(1, w.Board.keyColumn);
    }

    [Fact]
    public void Q_makes_the_ready_card_wild_e_throws_it_away_and_an_empty_tool_opens_the_shop()
    {
        using var w = BoardWorld.Game("[[8],[16],[32],[64]]", discard: 1, more: s =>
        {
            s.SetInt("change", 1);
            s.SetInt("cut", 0);
        });
        Press(w, Key.Q);
        w.Frames(20);
        Assert.Equal(100, w.Ready.myNum);
        Assert.Equal(0, w.Board.changeCount);

        Press(w, Key.E);
        Settle(w);
        Assert.Equal(0, w.Board.discardCount);
        Assert.NotEqual(100, w.Ready.myNum);

        Press(w, Key.W);
        Assert.True(Shown(w, "Canvas/ShopView"));
        // Escape closes the shop back onto the board, and the keys play again.
        Press(w, Key.Escape);
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Empty(Stack);
    }

    [Fact]
    public void W_starts_a_cut_whose_card_the_arrows_pick_and_enter_cuts_and_escape_calls_a_cut_off()
    {
        using var w = BoardWorld.Game("[[8,4],[16],[32,2],[64]]", more: s => s.SetInt("cut", 2));
        var focus = w.World.Focus;
        Press(w, Key.W);
        Assert.True(w.Board.onCuting);
        // The ring is on the top card of the first column; only cards on the columns take it now.
        Assert.True(focus.Shown);
        Assert.Equal(w.Board.cardUIList[0][^1], focus.Focused!.Node);
        Press(w, Key.Up);
        Assert.Equal(w.Board.cardUIList[0][0], focus.Focused!.Node);
        Press(w, Key.Right, Key.Right);
        Assert.Equal(w.Board.cardUIList[2][0], focus.Focused!.Node);
        Press(w, Key.Down);
        Assert.Equal(w.Board.cardUIList[2][1], focus.Focused!.Node);
        Press(w, Key.Enter);
        Settle(w);
        Assert.False(w.Board.onCuting);
        Assert.Equal([[8, 4], [16], [32], [64]], w.Columns);
        Assert.Equal(1, w.Board.cutCount);
        // The ring goes with the cut: Enter drops again rather than pressing a button it fell to.
        Assert.False(focus.Shown);
        int discards = w.Board.discardCount;
        Press(w, Key.Enter);
        Press(w, Key.Enter);
        Settle(w);
        Assert.Equal(discards, w.Board.discardCount);
        Assert.Equal([[8, 4, 2], [16], [32], [64]], w.Columns);

        // Escape calls the next cut off with nothing spent, and opens no pause.
        Press(w, Key.W);
        Assert.True(w.Board.onCuting);
        Press(w, Key.Escape);
        Assert.False(w.Board.onCuting);
        Assert.Empty(Stack);
        Assert.Equal(1, w.Board.cutCount);
        Press(w, Key.Escape);
        Assert.Equal(["PauseView"], Stack);
    }

    [Fact]
    public void Tab_goes_over_the_boards_buttons_only_and_enter_presses_the_one_in_the_ring()
    {
        using var w = BoardWorld.Game("[[8],[16],[32],[64]]");
        var focus = w.World.Focus;
        w.Frames(5);
        Assert.NotEmpty(focus.Reachable);
        Press(w, Key.Tab);
        // The first Tab shows the ring on the biggest button; Tab then goes round them all in reading order.
        Assert.Equal("DiscardBtn", focus.Focused!.Node.Name);
        var order = focus.Reachable.Select(b => b.Node.Path.Replace("Canvas/GameView/", "")).ToList();
        Assert.Equal(["UIView/Top/Pause", "UIView/Top/HintBtn", "UIView/Top/Skins", "Guide/Close", "UIView/Bottom/ChangeBtn", "UIView/Bottom/CutBtn", "UIView/Bottom/DiscardBtn"], order);
        var seen = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            Press(w, Key.Tab);
            seen.Add(focus.Focused!.Node.Path.Replace("Canvas/GameView/", ""));
        }
        Assert.Equal(order, seen);
        // An arrow gives the board back its column; Tab shows the ring again on the biggest button, the next goes
        // round to the pause button, and Enter presses it.
        Press(w, Key.Left);
        Assert.False(focus.Shown);
        Assert.Equal(0, w.Board.keyColumn);
        Press(w, Key.Tab, Key.Tab, Key.Enter);
        Assert.Equal(["PauseView"], Stack);
        // Space presses the button in the ring as Enter does, and drops nothing.
        Press(w, Key.Escape);
        Assert.Empty(Stack);
        Press(w, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Skins", focus.Focused!.Node.Name);
        Press(w, Key.Space);
        Assert.Equal(["SkinsView"], Stack);
        Assert.Equal([[8], [16], [32], [64]], w.Columns);
    }

    [Fact]
    public void Escape_answers_the_level_up_as_its_okay_would()
    {
        using var w = BoardWorld.Game("[[8],[16],[32],[64]]");
        w.Board.setScore(20000);
        w.Frame();
        Assert.True(w.Board.levelUpUI!.ActiveInHierarchy);
        Press(w, Key.Escape);
        Assert.False(w.Board.levelUpUI!.ActiveInHierarchy);
    }
}

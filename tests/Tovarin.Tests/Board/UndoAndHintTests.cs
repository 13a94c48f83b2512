/*
 * Checks that an undo restores everything a drop changed, at a price and once per drop, and that a
 * hint shows a move without making it. Tests start from Game, which presets the wallet and a
 * player past the first game, and drive the board with drops and keys. Settle runs frames until
 * the board rests, because undo and hints are judged on a finished board. Look takes a snapshot of
 * the board, score and saved game, so the state before a drop can be compared with the state after
 * its undo.
 */
using System.Text.Json;
using Tovarin.Automation.Bots;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class UndoAndHintTests
{
    /// <summary>
    /// Enough to pay for an undo, so a refusal in these tests comes from the rule under test unless
    /// a test lowers the points itself.
    /// </summary>
    private const int Wallet = 500;

    /// <summary>
    /// The extra settings are applied last, so a test can override the wallet or the number of
    /// games played.
    /// </summary>
    private static BoardWorld Game(string columns, int preview, int ready, Action<Engine.Storage.SettingsStore>? more = null) =>
        BoardWorld.Game(columns, preview, ready, more: s =>
        {
            s.SetInt("Point", Wallet);
            // Not the player's first game: hints are paid for.
            s.SetInt(PlayerStatistics.GamesKey, 3);
            more?.Invoke(s);
        });

    /// <summary>
    /// Stops at rest or at game over, since a finished game may not come to rest. It gives up
    /// silently after 300 frames and leaves it to the asserts that follow to notice. The extra
    /// frame runs even when the board was already at rest, so work waiting for that state gets its
    /// turn.
    /// </summary>
    private static void Settle(BoardWorld w)
    {
        for (int i = 0; i < 300 && !(w.Board.IsAtRest || w.Board.isOver); i++) w.Frame();
        w.Frame();
    }

    private static string Cols(BoardWorld w) => JsonSerializer.Serialize(w.Columns);

    /// <summary>
    /// A record compares by value, so one assert covers all fields. The columns are kept as text
    /// because lists inside it would be compared by reference.
    /// </summary>
    private sealed record Seen(string Columns, float Score, float Best, int Level, int LevelPoints, bool Fever, float Tension, string Game, int? Ready, int? Preview);

    /// <summary>
    /// In levelNum, index 0 is the level and 1 the points within it; in the pool, index 1 is the
    /// ready card and 0 the preview.
    /// </summary>
    private static Seen Look(BoardWorld w) => new(Cols(w), w.Board.curScore, w.Board.bestScore, w.Board.levelNum[0], w.Board.levelNum[1],
        w.Board.feverTime, w.Board.tenstionSlider!.Value, w.Settings.GetString("gameData"), w.Pool[1], w.Pool[0]);

    /// <summary>
    /// The chain case folds 2 into 2, then 4, 8 and 16, up to 32. In the game-over case the last
    /// column holds seven cards, and the 64 fills its eighth place without matching the 4 above it,
    /// so no merge frees any room.
    /// </summary>
    [Theory]
    // case, board, preview, ready, column, columns after the drop
    [InlineData("plain drop", "[[2],[],[],[]]", 4, 8, 0, "[[2,8],[],[],[]]")]
    [InlineData("chain", "[[16,8,4,2],[],[],[]]", 4, 2, 0, "[[32],[],[],[]]")]
    [InlineData("drop that starts fever", "[[4],[],[],[]]", 8, 4, 0, "[[8],[],[],[]]")]
    [InlineData("level-up", "[[64,32,16,8,4,2],[],[],[]]", 4, 2, 0, "[[128],[],[],[]]")]
    [InlineData("last drop before game over", "[[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4,2],[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4]]", 8, 64, 3,
        "[[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4,2],[2,4,2,4,2,4,2,4],[4,2,4,2,4,2,4,64]]")]
    public void An_undo_takes_back_the_drop_with_all_it_caused_and_deals_the_same_card_again(string name, string columns, int preview, int ready,
        int column, string afterDrop)
    {
        using var w = Game(columns, preview, ready, s =>
        {
            // The level stands just short of its end, so the points of this one chain carry it
            // from 1 to 2.
            if (name == "level-up")
            {
                s.SetInt("Level", 1);
                s.SetInt("LevelScore", 2990);
            }
        });
        // The bar is almost full, so the single merge of two 4s tips it into fever. This is set
        // before the snapshot, which must hold the bar as it stood at the drop.
        if (name == "drop that starts fever")
        {
            w.Board.tenstionSlider!.Value = 0.995f;
            w.Board.tensionCheckTime = 5;
        }
        var before = Look(w);
        int stored = w.Settings.GetInt("Point");

        w.Drop(column);
        Settle(w);
        Assert.Equal(afterDrop, Cols(w));
        // The card newly dealt into the preview, kept to compare with the deal after the repeated
        // drop.
        int dealt = w.Pool[0]!.Value;
        switch (name)
        {
            case "drop that starts fever":
                Assert.True(w.Board.feverTime, name);
                break;
            case "level-up":
                Assert.Equal(2, w.Board.levelNum[0]);
                // The level-up view is closed by its own button before the undo is tried.
                w.World.Find("Canvas/LevelUpView/Bg/Okay")!.GetComponent<Engine.Ui.Button>()!.Click();
                Settle(w);
                break;
            case "last drop before game over":
                // The board is judged a moment after the drop.
                for (int i = 0; i < 120 && !w.Board.isOver; i++) w.Frame();
                Settle(w);
                Assert.True(w.Board.isOver, name);
                // The revive popup opens some time after the game is over. Waiting for it proves
                // that the undo also closes a popup that was really open.
                for (int i = 0; i < 60 && !ViewManager.GetInstance.PopupNames.Contains(ViewTable.Revive); i++) w.Frame();
                Assert.Contains(ViewTable.Revive, ViewManager.GetInstance.PopupNames);
                break;
        }
        Assert.True(w.Board.CanUndo, w.Board.UndoReason);
        int earned = w.Settings.GetInt("Point") - stored;

        w.Key(Key.CtrlZ);
        Settle(w);
        var after = Look(w);
        // Tension and the saved game are blanked on both sides because they are compared on their
        // own below, one within a tolerance and the other as text.
        Assert.Equal(before with { Tension = 0, Game = "" }, after with { Tension = 0, Game = "" });
        // The bar drains a little each frame up to the drop: it comes back as it stood when the card was let go.
        Assert.InRange(after.Tension, before.Tension - 0.01f, before.Tension);
        Assert.Equal(before.Game.Replace("\"discard\":1", ""), after.Game.Replace("\"discard\":1", ""));
        // The points the drop earned go back too: with 500 before the drop and 20 earned by it,
        // the wallet ends at 500 less the price, not 520 less the price.
        Assert.Equal(stored - GameView.UndoPrice, w.Settings.GetInt("Point"));
        Assert.True(earned >= 0);
        Assert.False(w.Board.isOver);
        Assert.DoesNotContain(ViewTable.Revive, ViewManager.GetInstance.PopupNames);
        Assert.Equal(1f, w.Board.bonusScore);
        // Once per drop.
        Assert.False(w.Board.CanUndo);

        // The same drop again deals the same card: an undo is no way to fish for a better deal.
        w.Drop(column);
        Settle(w);
        Assert.Equal(afterDrop, Cols(w));
        Assert.Equal(dealt, w.Pool[0]);
    }

    [Fact]
    public void The_saved_game_after_an_undo_is_the_one_before_the_drop_and_a_restart_restores_it()
    {
        using var w = Game("[[16,8,4,2],[],[],[]]", 4, 2);
        // This drop settles and is saved, so it is the state to return to; only the next drop,
        // into column 0, is undone.
        w.Drop(1);
        Settle(w);
        string before = w.Settings.GetString("gameData");
        w.Drop(0);
        Settle(w);
        // Shows that the second drop did change the saved game; without this the equality after
        // the undo would prove nothing.
        Assert.NotEqual(before, w.Settings.GetString("gameData"));
        w.Key(Key.CtrlZ);
        Settle(w);
        Assert.Equal(before, w.Settings.GetString("gameData"));

        // What a restart would read back is that same board.
        using var again = new BoardWorld(w.Stored);
        Assert.Equal(Cols(w), Cols(again));
        Assert.Equal(w.Board.curScore, again.Board.curScore);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("discard")]
    [InlineData("change")]
    [InlineData("new game")]
    [InlineData("no points")]
    [InlineData("pause")]
    public void There_is_no_undo_after_anything_but_a_drop_or_without_the_points(string what)
    {
        using var w = Game("[[2],[],[],[]]", 4, 8, s =>
        {
            s.SetInt("cut", 1);
            s.SetInt("change", 1);
            if (what == "no points") s.SetInt("Point", GameView.UndoPrice - 1);
        });
        // A real drop comes first, so there is something to undo and each case shows what takes
        // that chance away.
        w.Drop(1);
        Settle(w);
        switch (what)
        {
            case "cut":
                // From the keys the cut takes two steps: W, then Enter in a frame of its own.
                w.Key(Key.W);
                w.World.Input.Inject(new RawInput(false, null, [Key.Enter]));
                w.Frame();
                break;
            case "discard":
                w.Key(Key.E);
                break;
            case "change":
                w.Key(Key.Q);
                break;
            case "new game":
                w.Board.gameStart();
                break;
            case "pause":
                w.Key(Key.Escape);
                break;
        }
        Settle(w);
        // Taken after the action, so the undo key must leave both the columns and the points as
        // the action left them.
        var columns = Cols(w);
        int points = w.Settings.GetInt("Point");
        w.Key(Key.CtrlZ);
        Settle(w);
        Assert.Equal(columns, Cols(w));
        Assert.Equal(points, w.Settings.GetInt("Point"));
        if (what == "pause")
        {
            // Behind the pause the key does nothing; the pause's own button takes the drop back.
            Assert.True(w.Board.CanUndo);
            var undo = w.World.Find("Canvas/PauseView/Bg/Btns/Undo")!;
            Assert.True(undo.ActiveInHierarchy);
            undo.GetComponent<Engine.Ui.Button>()!.Click();
            Settle(w);
            Assert.Equal("[[2],[],[],[]]", Cols(w));
            Assert.DoesNotContain(ViewTable.Pause, ViewManager.GetInstance.PopupNames);
        }
        else
        {
            Assert.False(w.Board.CanUndo);
        }
    }

    [Fact]
    public void The_hint_shows_the_lookahead_bots_move_and_makes_none_itself()
    {
        using var w = Game("[[16,8,4,2],[64],[32],[128]]", 4, 2);
        // The bot gets a clone of the board with the same ready card, preview and tool counts that
        // the hint has to work from.
        var expected = new LookaheadBot().Choose(new BotView(w.Board.Model.Clone(), 2, 4, w.Board.discardCount, w.Board.cutCount, w.Board.changeCount));
        // Fixes the expected move to the chain in column 0, where 2 grows to 32, so the later
        // comparison with the shown hint has a known answer.
        Assert.Equal(BotMove.DropOn(0), expected);
        var columns = Cols(w);

        w.Key(Key.H);
        Assert.Equal(BotMove.DropOn(0), w.Board.hintShown);
        var lane = w.World.Find("Canvas/GameView/Gaming/CardSlot/Slot0/Lane")!.GetComponent<Engine.Ui.Image>()!;
        // A lane the hint does not point at serves as the plain colour, both while the glow is on
        // and after it has gone.
        var other = w.World.Find("Canvas/GameView/Gaming/CardSlot/Slot1/Lane")!.GetComponent<Engine.Ui.Image>()!;
        Assert.NotEqual(other.Color, lane.Color);
        for (int i = 0; i < 300; i++) w.Frame();
        Assert.Equal(columns, Cols(w));
        Assert.Equal(2, w.Ready.myNum);
        // Its glow goes by itself.
        Assert.Null(w.Board.hintShown);
        Assert.Equal(other.Color, lane.Color);
    }

    [Fact]
    public void A_hint_is_free_in_the_first_game_then_paid_with_a_held_hint_then_points_then_opens_the_shop()
    {
        // Built without the Game helper, whose preset number of games would make hints cost
        // something.
        using var first = BoardWorld.Game("[[2],[],[],[]]", 4, 2, more: s => s.SetInt("Point", 100));
        Assert.True(first.Board.HintFree);
        for (int i = 0; i < 5; i++)
        {
            first.Key(Key.H);
            // Lets the glow run out, since a press while it still shows would not count as a new
            // hint.
            for (int f = 0; f < 200; f++) first.Frame();
        }
        Assert.Equal((GameView.FirstHints, 100), (first.Board.hintCount, first.Settings.GetInt("Point")));

        using var w = Game("[[2],[],[],[]]", 4, 2, s =>
        {
            // One held hint and the exact price of one more: the first press takes the hint, the
            // second the points, and the third finds neither and opens the shop. That third press
            // is not counted as a hint.
            s.SetInt(GameView.HintKey, 1);
            s.SetInt("Point", GameView.HintPrice);
        });
        var paid = new List<(int Held, int Points, bool Shop)>();
        for (int i = 0; i < 3; i++)
        {
            w.Key(Key.H);
            paid.Add((w.Board.hintCount, w.Settings.GetInt("Point"), w.World.Find("Canvas/ShopView")?.ActiveSelf == true));
            for (int f = 0; f < 200; f++) w.Frame();
        }
        Assert.Equal([(0, GameView.HintPrice, false), (0, 0, false), (0, 0, true)], paid);
        Assert.Equal(2, w.Board.Stats.Hints);
    }

    [Fact]
    public void A_second_press_while_the_hint_shows_costs_nothing()
    {
        using var w = Game("[[2],[],[],[]]", 4, 2, s => s.SetInt(GameView.HintKey, 2));
        w.Key(Key.H);
        w.Key(Key.H);
        w.Frame();
        w.Key(Key.H);
        Assert.Equal(1, w.Board.hintCount);
    }

    [Fact]
    public void A_card_dropped_from_the_keys_while_the_hint_nudges_it_lands_in_its_place()
    {
        using var w = Game("[[16,8,4,2],[64],[32],[128]]", 4, 8, s => s.SetInt(GameView.HintKey, 2));
        w.Key(Key.H);
        // A few frames let the hint's nudge begin, so the card is away from its resting place when
        // the key drops it.
        w.Frames(5);
        w.Key(Key.D2);
        Settle(w);
        Assert.Equal("[[16,8,4,2],[64,8],[32],[128]]", Cols(w));
        var seated = w.Board.cardUIList[1][1];
        // The card must sit exactly at the second place of its column, with nothing of the nudge
        // left in its position.
        Assert.Equal(w.Board.CardPlace(1), seated.LocalPosition);
    }

    [Fact]
    public void Ctrl_z_pressed_while_the_drops_chain_still_runs_takes_it_back_once_the_board_is_at_rest()
    {
        using var w = Game("[[16,8,4,2],[],[],[]]", 4, 2);
        var before = Cols(w);
        int points = w.Settings.GetInt("Point");
        w.Drop(0);
        // Two presses during the chain leave a single undo waiting, so the price is taken once and
        // the statistics count one.
        w.Key(Key.CtrlZ);
        w.Key(Key.CtrlZ);
        Assert.False(w.Board.IsAtRest);
        Settle(w);
        // Further frames give a second undo the time to show itself, if one had been kept.
        for (int i = 0; i < 10; i++) w.Frame();
        Assert.Equal(before, Cols(w));
        Assert.Equal(points - GameView.UndoPrice, w.Settings.GetInt("Point"));
        Assert.Equal(1, w.Board.Stats.Undos);
    }
}

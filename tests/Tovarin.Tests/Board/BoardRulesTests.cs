/*
 * Steps the board model through one rule at a time and compares the columns, the points and the
 * list of events with written-out results. The helpers turn JSON columns into a model and turn the
 * model and its events back into text, so a whole outcome is compared as one string, order
 * included. The tables cover drops, cuts, full columns and the deal. The later tests cover the
 * tools, the revive, copies, and reading a saved game, which either yields a model or says what is
 * wrong with the text.
 */
using System.Text.Json;
using Tovarin.Board;
using Xunit;

namespace Tovarin.Tests.Board;

/// <summary>
/// The board's rules without a screen: a board goes in, one step is made, and the board, the points and the events
/// that come out are compared. Boards are written as the saved game writes its columns, head card first.
/// </summary>
public sealed class BoardRulesTests
{
    /// <summary>
    /// The columns are taken as given, with no merging, so a test can start from a board that still
    /// holds a pair. Tools start at 0 unless a test asks for some.
    /// </summary>
    private static BoardModel Board(string columns, int preview = 2, int ready = 2, int change = 0, int cut = 0, int discard = 0)
    {
        var board = new BoardModel(JsonSerializer.Deserialize<int[][]>(columns)!, preview, ready);
        board.Tools[BoardModel.ChangeTool] = change;
        board.Tools[BoardModel.CutTool] = cut;
        board.Tools[BoardModel.DiscardTool] = discard;
        return board;
    }

    /// <summary>
    /// Compact JSON without spaces, which the expected strings must match character for character.
    /// </summary>
    private static string Columns(BoardModel board) => JsonSerializer.Serialize(board.Columns);

    /// <summary>
    /// A place reads column/index, counted from the head card. The number after x is the merge's
    /// position in its chain, the factor its value is multiplied by for the points.
    /// </summary>
    private static string Events(List<BoardEvent> events) => string.Join("; ", events.Select(e => e switch
    {
        CardPlaced p => $"placed {p.Column}/{p.Index} {p.Value}",
        CardsMerged m => $"{(m.Burst ? "burst" : "merged")} {m.Column}/{m.Index} {m.Value} x{m.Times}",
        WildSettled w => $"wild {w.Column}",
        CardCut c => $"cut {c.Column}/{c.Index} {c.Value}",
        CardDealt d => $"dealt {d.Value}",
        CardDiscarded d => $"discarded {d.Value}",
        CardChanged c => $"changed {c.From}",
        ColumnCleared c => $"cleared {c.Column} {c.Count}",
        _ => e.ToString()!,
    }));

    /// <summary>
    /// A wild card on an empty column is placed as 64 at once; on a card it is placed as 100 and
    /// takes that card's value while merging. In the last row the old pair of 1024 stays, because a
    /// drop follows the dropped card alone and 2 does not match 1024.
    /// </summary>
    public static TheoryData<string, int, int, string, long, string> Drops => new()
    {
        // board, column, card, board after, points, events
        { "[[],[],[],[]]", 0, 8, "[[8],[],[],[]]", 0, "placed 0/0 8" },
        { "[[],[],[],[]]", 2, 100, "[[],[],[64],[]]", 0, "placed 2/0 64" },
        { "[[16,8],[],[],[]]", 0, 4, "[[16,8,4],[],[],[]]", 0, "placed 0/2 4" },
        { "[[32,16,8],[],[],[]]", 0, 8, "[[64],[],[],[]]", 16 + 2 * 32 + 3 * 64,
            "placed 0/3 8; merged 0/2 16 x1; merged 0/1 32 x2; merged 0/0 64 x3" },
        { "[[2,4],[],[],[]]", 0, 100, "[[2,8],[],[],[]]", 8, "placed 0/2 100; merged 0/1 8 x1" },
        // A full column takes its open card's value and merges it down.
        { "[[1024,512,256,128,64,32,16,8],[],[],[]]", 0, 8, "[[],[],[],[]]",
            16 + 2 * 32 + 3 * 64 + 4 * 128 + 5 * 256 + 6 * 512 + 7 * 1024 + 8 * 2048,
            "placed 0/8 8; merged 0/7 16 x1; merged 0/6 32 x2; merged 0/5 64 x3; merged 0/4 128 x4; merged 0/3 256 x5; merged 0/2 512 x6; merged 0/1 1024 x7; burst 0/0 2048 x8" },
        { "[[4,1024,1024],[],[],[]]", 0, 2, "[[4,1024,1024,2],[],[],[]]", 0, "placed 0/3 2" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_places_the_card_and_merges_down_its_column(string before, int column, int card, string after, long points, string events)
    {
        var board = Board(before);
        var seen = new List<BoardEvent>();
        // On the full column the card is placed at index 8, a ninth place that exists until it
        // merges down.
        Assert.True(board.Takes(column, card));
        var outcome = board.Drop(column, card, seen);
        Assert.Equal(after, Columns(board));
        Assert.Equal(points, outcome.Score);
        Assert.Equal(events, Events(seen));
        // The counts in the outcome must agree with the events, one event for each merge and
        // bursts among them.
        Assert.Equal(seen.OfType<CardsMerged>().Count(), outcome.Merges);
        Assert.Equal(seen.OfType<CardsMerged>().Count(m => m.Burst), outcome.Bursts);
    }

    /// <summary>
    /// The burst row, traced: without the 8 the column is 16, 1024, 1024, 16. The pair bursts and
    /// leaves nothing, so 16 meets 16 and makes 32. The chain starts again at x1, which gives 2048
    /// + 32 points.
    /// </summary>
    public static TheoryData<string, int, int, string, long, string> Cuts => new()
    {
        // board, column, index, board after, points, events
        { "[[16,8,4,2],[],[],[]]", 0, 3, "[[16,8,4],[],[],[]]", 0, "cut 0/3 2" },
        { "[[8,4,8,2],[],[],[]]", 0, 0, "[[4,8,2],[],[],[]]", 0, "cut 0/0 8" },
        { "[[8,4,8,2],[],[],[]]", 0, 1, "[[16,2],[],[],[]]", 16, "cut 0/1 4; merged 0/0 16 x1" },
        // The card that closes the gap does not merge; the check goes on up the column and finds the next pair.
        { "[[64,32,16,8,16,8],[],[],[]]", 0, 4, "[[128],[],[],[]]", 16 + 2 * 32 + 3 * 64 + 4 * 128,
            "cut 0/4 16; merged 0/3 16 x1; merged 0/2 32 x2; merged 0/1 64 x3; merged 0/0 128 x4" },
        // A burst in mid-column: the card above then lies on the card below the pair, and its chain counts afresh.
        { "[[16,1024,8,1024,16],[],[],[]]", 0, 2, "[[32],[],[],[]]", 2048 + 32, "cut 0/2 8; burst 0/1 2048 x1; merged 0/0 32 x1" },
        // A wild card that a cut makes the head card has nothing to copy.
        { "[[8,100],[],[],[]]", 0, 0, "[[64],[],[],[]]", 0, "cut 0/0 8; wild 0" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_closes_the_gap_and_settles_the_column_from_there(string before, int column, int index, string after, long points, string events)
    {
        var board = Board(before, cut: 1);
        var seen = new List<BoardEvent>();
        var outcome = board.UseCut(column, index, seen);
        Assert.NotNull(outcome);
        Assert.Equal(after, Columns(board));
        Assert.Equal(points, outcome.Value.Score);
        Assert.Equal(events, Events(seen));
        Assert.Equal(0, board.Tools[BoardModel.CutTool]);
        // The column still holds a card in every row, so null here means that the single cut is
        // spent.
        Assert.Null(board.UseCut(column, 0));
    }

    /// <summary>
    /// Height matters before value: with seven cards the column takes an 8 that matches nothing,
    /// while with eight it needs a 4 or the wild card.
    /// </summary>
    [Theory]
    [InlineData("[[2,4,2,4,2,4,2,4],[],[],[]]", 0, 8, false)]
    [InlineData("[[2,4,2,4,2,4,2,4],[],[],[]]", 0, 4, true)]
    [InlineData("[[2,4,2,4,2,4,2,4],[],[],[]]", 0, 100, true)]
    [InlineData("[[2,4,2,4,2,4,2],[],[],[]]", 0, 8, true)]
    [InlineData("[[],[],[],[]]", 3, 100, true)]
    public void A_full_column_takes_only_its_open_value_or_the_wild_card(string columns, int column, int card, bool takes)
    {
        Assert.Equal(takes, Board(columns).Takes(column, card));
    }

    /// <summary>
    /// One column is enough to go on. In the last row the fourth column has one free place, and so
    /// the 8 that the other three refuse can still be played.
    /// </summary>
    [Theory]
    [InlineData("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4]]", 8, false)]
    [InlineData("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4]]", 4, true)]
    [InlineData("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4]]", 100, true)]
    // With no ready card (0), four full columns are a lost game.
    [InlineData("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4]]", 0, false)]
    [InlineData("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2]]", 8, true)]
    public void The_game_is_lost_when_no_column_takes_the_ready_card(string columns, int ready, bool goesOn)
    {
        Assert.Equal(goesOn, Board(columns).AnyTakes(ready));
    }

    [Fact]
    public void The_tools_change_the_pool_and_spend_their_counts()
    {
        var board = Board("[[2],[],[],[]]", preview: 8, ready: 4, change: 1, discard: 1);
        var seen = new List<BoardEvent>();

        Assert.True(board.Change(seen));
        Assert.Equal((8, 100), (board.Preview, board.Ready));
        Assert.False(board.Change());

        Assert.True(board.Discard(32, seen));
        Assert.Equal((32, 8), (board.Preview, board.Ready));
        // Refused because the count is spent, and the offered 16 must not get into the pool.
        Assert.False(board.Discard(16));
        Assert.Equal((32, 8), (board.Preview, board.Ready));

        board.Deal(2, seen);
        Assert.Equal((2, 32), (board.Preview, board.Ready));
        // The discard reports 100, since the change had already made the ready card wild.
        Assert.Equal("changed 4; discarded 100; dealt 32; dealt 2", Events(seen));
        Assert.Equal(new[] { 0, 0, 0 }, board.Tools);
    }

    [Fact]
    public void A_revive_takes_three_cards_off_every_column_and_no_more_than_it_holds()
    {
        var board = Board("[[2,4,2,4,2,4,2,4],[8,4],[],[16,8,4,2]]");
        var seen = new List<BoardEvent>();
        board.Revive(seen);
        Assert.Equal("[[2,4,2,4,2],[],[],[16]]", Columns(board));
        Assert.Equal("cleared 0 3; cleared 1 2; cleared 2 0; cleared 3 3", Events(seen));
        // Free places by column after the revive, out of eight each: 3, 8, 8 and 7, which is 26.
        Assert.Equal(3 + 8 + 8 + 7, board.FreePlaces);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.089f, 2)]
    // The float draw is widened before it is compared: 0.09f lies just above 0.09.
    [InlineData(0.09f, 4)]
    [InlineData(0.26f, 4)]
    [InlineData(0.5f, 16)]
    [InlineData(0.8f, 32)]
    [InlineData(0.989f, 64)]
    [InlineData(0.99f, 100)]
    [InlineData(0.9999999f, 100)]
    public void The_deal_table_gives_each_value_its_share_of_the_draw(float draw, int value)
    {
        // A draw belongs to the first row whose limit lies above it. The last row has no limit, so
        // draws close to 1 still give the wild card.
        Assert.Equal(value, BoardModel.DealValue(draw));
    }

    [Fact]
    public void The_deal_tables_chances_add_up_to_one_and_match_its_thresholds()
    {
        double upTo = 0;
        foreach (var row in BoardModel.DealTable)
        {
            // Nine decimals, because sums of such fractions are not exact in binary.
            if (!double.IsPositiveInfinity(row.UpTo)) Assert.Equal(upTo + row.Chance, row.UpTo, 9);
            upTo += row.Chance;
        }
        Assert.Equal(1, upTo, 9);
    }

    [Fact]
    public void A_copy_is_a_board_of_its_own()
    {
        var board = Board("[[32,16],[],[],[]]", preview: 4, ready: 16, cut: 2);
        var copy = board.Clone();
        Assert.Equal(2, copy.Tools[BoardModel.CutTool]);
        // 16 on 32, 16 makes 32 and then 64, so a shared column would show at once.
        copy.Drop(0, 16);
        copy.Tools[BoardModel.CutTool] = 0;
        Assert.Equal("[[32,16],[],[],[]]", Columns(board));
        Assert.Equal("[[64],[],[],[]]", Columns(copy));
        Assert.Equal(2, board.Tools[BoardModel.CutTool]);
        // The drop has used the 16, yet it is still ready: the pool moves on with a deal, not with
        // a drop.
        Assert.Equal((4, 16), (copy.Preview, copy.Ready));
    }

    [Theory]
    [InlineData("""{"cardData":[[2],[4,100],[],[16,8]],"pool":[100,4],"discard":1,"curScore":12}""", "[[2],[4,64],[],[16,8]]", 100, 4)]
    [InlineData("""{"cardData":[[100],[],[],[]],"pool":[2,2],"discard":1,"curScore":0}""", "[[64],[],[],[]]", 2, 2)]
    public void The_saved_game_reads_into_the_board_with_a_wild_card_as_the_value_it_stands_for(string text, string columns, int preview, int ready)
    {
        var saved = SavedGame.Parse(text, out var problem);
        // The problem text is the assertion's message, so a refused save says why.
        Assert.True(saved != null, problem);
        var board = saved.ToModel();
        Assert.Equal(columns, Columns(board));
        Assert.Equal((preview, ready), (board.Preview, board.Ready));
    }

    [Theory]
    [InlineData("""{"cardData":[[0],[],[],[]],"pool":[2,4],"curScore":0}""", "column 0 holds 0")]
    [InlineData("""{"cardData":[[],[4096],[],[]],"pool":[2,4],"curScore":0}""", "column 1 holds 4096")]
    [InlineData("""{"cardData":[[],[],[6],[]],"pool":[2,4],"curScore":0}""", "column 2 holds 6")]
    [InlineData("""{"cardData":[[],[],[],[2048]],"pool":[2,4],"curScore":0}""", "column 3 holds 2048")]
    [InlineData("""{"cardData":[[2,2,2,2,2,2,2,2,2,2],[],[],[]],"pool":[2,4],"curScore":0}""", "column 0 is not a list")]
    [InlineData("""{"cardData":{},"pool":[2,4],"curScore":0}""", "cardData is not four columns")]
    [InlineData("""{"cardData":[[],[],[]],"pool":[2,4],"curScore":0}""", "cardData is not four columns")]
    [InlineData("""{"cardData":[[],[],[],[]],"pool":{},"curScore":0}""", "pool is not two cards")]
    [InlineData("""{"cardData":[[],[],[],[]],"pool":[128,4],"curScore":0}""", "pool holds 128")]
    [InlineData("""{"cardData":[[],[],[],[]],"pool":[2,4],"curScore":"9"}""", "curScore is not a number")]
    public void A_damaged_saved_game_is_refused_with_what_is_wrong(string text, string problem)
    {
        Assert.Null(SavedGame.Parse(text, out var why));
        Assert.StartsWith(problem, why);
    }

    [Fact]
    public void A_game_saved_with_a_full_column_and_its_head_card_restores_whole()
    {
        // Saved in the middle of a merge: the ninth card lies on a full column until it merges down.
        var saved = SavedGame.Parse("""{"cardData":[[256,128,64,32,16,8,4,2,2],[],[],[]],"pool":[2,4],"curScore":0}""", out var problem);
        Assert.True(saved != null, problem);
        // The closing pair of 2s is still there: reading a save restores it as it was and merges
        // nothing.
        Assert.Equal("[[256,128,64,32,16,8,4,2,2],[],[],[]]", Columns(saved.ToModel()));
        Assert.Null(saved.Mended);
    }
}

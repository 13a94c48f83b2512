/*
 * Plays the same move twice, on a clone of the board's model and in the running game, and checks
 * that both end with equal columns, points, merges and bursts. The clone has to be taken before
 * the game moves, since it is the starting position for the prediction. The game carries a move
 * out over many frames, so each test lets game time pass before it compares. The other two tests
 * cover moves that a full column refuses, and the statistics object that lives as long as one game
 * and is handed over when the next one starts.
 */
using Tovarin.Automation.Bots;
using Tovarin.Board;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Automation;

/// <summary>
/// The bots think with a model of the rules; if it drifts from the game, they play blind. Each case makes one move
/// on the real board and on the model and compares the columns, the points and the 2048 bursts. The same moves show
/// that the board's own figures (<see cref="GameStats"/>) count what happened.
/// </summary>
public sealed class BotRulesTests
{
    /// <summary>
    /// Points are the value made times its place in the chain. Dropping 8 on 32, 16, 8 makes 16, 32
    /// and 64, which gives 16 + 2 * 32 + 3 * 64 = 272. The card 100 is the wild card, so on 2, 4 it
    /// acts as a 4 and makes one 8.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Moves => new()
    {
        // columns, move ("drop C" or "cut C I"), ready card, points, bursts
        { "[[32,16,8],[],[],[]]", "drop 0", 8, 16 + 2 * 32 + 3 * 64, 0 },
        { "[[2,4],[],[],[]]", "drop 0", 100, 8, 0 },
        { "[[],[2],[],[]]", "drop 0", 100, 0, 0 },
        { "[[16,8,4],[2],[],[]]", "drop 0", 2, 0, 0 },
        { "[[1024,512,256,128,64,32,16,8],[],[],[]]", "drop 0", 8, 16 + 2 * 32 + 3 * 64 + 4 * 128 + 5 * 256 + 6 * 512 + 7 * 1024 + 8 * 2048, 1 },
        { "[[8,4,8,2],[],[],[]]", "cut 0 1", 64, 16, 0 },
        { "[[8,4,8,2],[],[],[]]", "cut 0 0", 64, 0, 0 },
        { "[[16,8,4,2],[],[],[]]", "cut 0 3", 64, 0, 0 },
        { "[[64,32,16,8,16,8],[],[],[]]", "cut 0 4", 64, 16 + 2 * 32 + 3 * 64 + 4 * 128, 0 },
        // A burst in mid-column: the card above then lies on the card below the pair, and merges with it afresh.
        { "[[16,1024,8,1024,16],[],[],[]]", "cut 0 2", 64, 2048 + 16 * 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_bots_model_of_a_move_ends_where_the_game_does(string columns, string move, int ready, int points, int bursts)
    {
        using var w = BoardWorld.Game(columns, ready: ready, more: s => s.SetInt("cut", 1));
        // Taken before the move, because the game changes its own model while it plays.
        var sim = w.Board.Model.Clone();
        var words = move.Split(' ');
        int c = int.Parse(words[1]);
        float before = w.Board.curScore;
        int discards = w.Board.discardCount;
        BoardModel.Outcome outcome;
        if (words[0] == "drop")
        {
            // Drop is for a column that takes the card, so a row with a refused drop would be a
            // mistake in the table.
            Assert.True(sim.Takes(c, ready));
            outcome = sim.Drop(c, ready);
            w.Drop(c);
        }
        else
        {
            int index = int.Parse(words[2]);
            outcome = sim.Cut(c, index);
            // The cut tool has to be chosen first; cutOff then acts on the picked card.
            w.Board.menuClick(1);
            w.Board.cutOff(w.Board.cardUIList[c][index].GetComponent<Card>()!);
        }
        // Long enough for the longest row, a chain of eight merges, to play out on screen.
        w.Seconds(8);
        Assert.Equal(sim.Columns.Select(x => x.ToArray()), w.Columns);
        Assert.Equal(points, outcome.Score);
        Assert.Equal(points, w.Board.curScore - before);
        Assert.Equal(bursts, outcome.Bursts);
        // Each burst pays two discards.
        Assert.Equal(discards + 2 * bursts, w.Board.discardCount);

        var stats = w.Board.Stats;
        Assert.Equal(words[0] == "drop" ? 1 : 0, stats.Drops);
        // A burst counts as a card made too: the row with eight merges expects a sum of 8, its
        // 2048 included.
        Assert.Equal(outcome.Merges, stats.CardsMade.Values.Sum());
        Assert.Equal(bursts, stats.Bursts2048);
        Assert.Equal(words[0] == "cut" ? 1 : 0, stats.Cuts);
        Assert.Equal(w.Board.curScore, stats.Score);
    }

    [Fact]
    public void A_full_column_takes_only_its_open_value_or_the_wild_card_and_the_game_refuses_the_rest_alike()
    {
        // Four columns of eight cards, each with an open 4, so the ready 8 fits nowhere.
        using var w = BoardWorld.Game("[[2,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4],[8,4,2,4,2,4,2,4]]", ready: 8, preview: 4);
        var sim = w.Board.Model.Clone();
        Assert.False(sim.Takes(0, 8));
        Assert.True(sim.Takes(0, 4));
        Assert.True(sim.Takes(0, BoardModel.WildCard));
        Assert.False(sim.AnyTakes(8));
        w.Drop(0);
        w.Seconds(1.5);
        Assert.Equal(8, w.Board.cardDataList[0].Count);
        Assert.Equal(0, w.Board.Stats.Drops);
    }

    [Fact]
    public void The_board_counts_tools_and_time_and_hands_over_the_finished_game_with_its_score()
    {
        using var w = BoardWorld.Game("[[32,16,8],[],[],[]]", ready: 8, preview: 4, discard: 1, more: s => s.SetInt("change", 1));
        var stats = w.Board.Stats;
        // The cards the game starts with count towards the highest card, before any merge.
        Assert.Equal(32, stats.HighestCard);
        double played = stats.GameSeconds, time = w.World.Clock.Time;
        w.Drop(0);
        w.Seconds(3);
        // The dropped 8 is missing here because only merged cards count as made.
        Assert.Equal(new Dictionary<int, int> { [16] = 1, [32] = 1, [64] = 1 }, stats.CardsMade);
        Assert.Equal(64, stats.HighestCard);
        // Tool 0 is the change and tool 2 the discard, as the counts below confirm.
        w.Board.menuClick(0);
        w.Seconds(1);
        w.Board.menuClick(2);
        w.Seconds(1.5);
        Assert.Equal((1, 1, 0), (stats.Changes, stats.Discards, stats.Cuts));
        Assert.Equal(w.World.Clock.Time - time, stats.GameSeconds - played, 3);

        GameStats? finished = null;
        w.Board.GameFinished += g => finished = g;
        // Read before gameStart, which puts a new game in place of this one.
        float score = w.Board.curScore;
        w.Board.gameStart();
        // The listener gets the very object the game was counting in, not a copy.
        Assert.Same(stats, finished);
        Assert.Equal(score, finished!.Score);
        Assert.NotSame(stats, w.Board.Stats);
        Assert.Equal(0, w.Board.Stats.Drops);
    }
}

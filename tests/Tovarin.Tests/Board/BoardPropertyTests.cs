/*
 * Generates random settled boards with random actions and checks rules that must hold whatever the
 * case. One property plays up to forty actions on the bare model and balances the sum of the card
 * values after each step. The other puts a board into the real game, compares its verdict on game
 * over with the model's, and restarts from the stored settings. Both run through Check, which
 * derives each case from the seed and its number, so a reported failure can be run again.
 */
using System.Globalization;
using CsCheck;
using Tovarin.Board;
using Xunit;
using Xunit.Abstractions;

namespace Tovarin.Tests.Board;

/// <summary>
/// The rules on random boards and random actions: columns never past their height, no card value lost or made from
/// nothing beyond what the score and the bursts say, a settled board with no pair left, and a game that is over exactly
/// when no column takes the ready card. Cases come from a fixed seed (TOVARIN_PROPERTY_SEED picks another); a failure
/// names its seed and case.
/// </summary>
public sealed class BoardPropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// The values a card may have at rest. 2048 is missing because it bursts, and the wild card
    /// because it takes a value as it settles; AssertSettled relies on both being absent.
    /// </summary>
    private static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024];

    private static readonly Gen<int> Value = Gen.Int[0, Values.Length - 1].Select(i => Values[i]);

    /// <summary>A settled board: each column's cards in a random order, each column then settled by the rules.</summary>
    private static readonly Gen<BoardModel> Board =
        Value.Array[0, BoardModel.ColumnHeight].Array[BoardModel.ColumnCount].Select(columns =>
        {
            var model = new BoardModel(columns);
            for (int c = 0; c < BoardModel.ColumnCount; c++) model.Settle(c, 0);
            return model;
        });

    private enum Act { Drop, Cut, Change, Discard, Revive }

    /// <summary>
    /// The kind sets how often each action comes up: 70 in 100 are drops, 12 cuts, 8 changes, 7
    /// discards and 3 revives. Column, index and draw are generated for every action, even one that
    /// ignores them. The draw stays below 1, as a deal expects.
    /// </summary>
    private static readonly Gen<(Act Act, int Column, int Index, float Draw)> Action =
        Gen.Select(Gen.Int[0, 99], Gen.Int[0, BoardModel.ColumnCount - 1], Gen.Int[0, BoardModel.ColumnHeight - 1], Gen.Float[0f, 0.999f],
            (kind, c, i, draw) => (kind switch { < 70 => Act.Drop, < 82 => Act.Cut, < 90 => Act.Change, < 97 => Act.Discard, _ => Act.Revive },
                c, i, draw));

    private static readonly Gen<(BoardModel Board, (Act Act, int Column, int Index, float Draw)[] Actions)> Game =
        Gen.Select(Board, Action.Array[1, 40]);

    /// <summary>
    /// A missing or unreadable variable falls back to the fixed seed, so a plain run repeats the
    /// same cases.
    /// </summary>
    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_PROPERTY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 20261231;

    /// <summary>Runs <paramref name="cases"/> cases from the seed, each from a generator state of its own.</summary>
    private void Check<T>(Gen<T> gen, Action<T> property, int cases)
    {
        int seed = Seed;
        output.WriteLine($"TOVARIN_PROPERTY_SEED={seed}");
        for (int i = 0; i < cases; i++)
        {
            // The state depends on the sum of seed and case number alone. Case 7 of seed 100 is
            // therefore case 0 of seed 107, which lets a late failure be run first.
            var pcg = new PCG(1, (ulong)seed + (ulong)i);
            var value = gen.Generate(pcg, null, out _);
            try
            {
                property(value);
            }
            catch (Exception e)
            {
                // The value is described after the property has run, so a property that changes
                // its board must work on a clone, or the message would show the wrong start.
                throw new Xunit.Sdk.XunitException($"case {i} of seed {seed} (TOVARIN_PROPERTY_SEED={seed}) fails: {Describe(value)}\n{e.Message}");
            }
        }
    }

    /// <summary>
    /// Tuple names do not exist at run time, so this pattern matches the cases of Game by their
    /// types alone.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        ValueTuple<BoardModel, (Act, int, int, float)[]> g => g.Item1 + " then " + string.Join(", ", g.Item2.Select(a => a.ToString())),
        _ => value?.ToString() ?? "null",
    };

    private static long Sum(BoardModel b) => b.Columns.Sum(c => c.Sum(v => (long)v));

    /// <summary>
    /// Checks height, card values and pairs in every column, not just the one played, so a step
    /// that disturbs another column is caught too.
    /// </summary>
    private static void AssertSettled(BoardModel b, string after)
    {
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            var column = b.Columns[c];
            Assert.True(column.Count <= BoardModel.ColumnHeight, $"{after}: column {c} holds {column.Count} cards: {b}");
            for (int i = 0; i < column.Count; i++)
            {
                Assert.True(Array.IndexOf(Values, column[i]) >= 0, $"{after}: column {c} holds {column[i]}: {b}");
                if (i > 0) Assert.True(column[i] != column[i - 1], $"{after}: column {c} keeps a pair at {i}: {b}");
            }
        }
    }

    [Fact]
    public void Every_step_leaves_a_settled_board_and_moves_only_the_card_values_the_score_and_the_bursts_account_for()
    {
        Check(Game, game =>
        {
            var b = game.Board.Clone();
            // Three of each, so that longer games also reach the refusals of a spent tool.
            b.Tools[BoardModel.ChangeTool] = b.Tools[BoardModel.CutTool] = b.Tools[BoardModel.DiscardTool] = 3;
            // Two deals fill the pool: the first card, 16, moves on to ready when the second, 4,
            // becomes the preview.
            b.Deal(BoardModel.DealValue(0.5f));
            b.Deal(BoardModel.DealValue(0.1f));
            AssertSettled(b, "the start");
            foreach (var (act, column, index, draw) in game.Actions)
            {
                long before = Sum(b);
                var events = new List<BoardEvent>();
                BoardModel.Outcome outcome = default;
                long added = 0;
                switch (act)
                {
                    case Act.Drop:
                        int ready = b.Ready;
                        // A refused action leaves the loop round here, with no deal and nothing to
                        // check.
                        if (!b.Takes(column, ready)) continue;
                        var open = b.Columns[column];
                        // A wild card takes the value of the card it lands on, or counts alone on an empty column.
                        added = ready != BoardModel.WildCard ? ready : open.Count == 0 ? BoardModel.WildAlone : open[^1];
                        outcome = b.Drop(column, ready, events);
                        // Drop leaves the pool as it is; the deal moves the preview up and brings
                        // in the next card.
                        b.Deal(BoardModel.DealValue(draw), events);
                        break;
                    case Act.Cut:
                        if (b.Columns[column].Count == 0) continue;
                        // The index is drawn for a full column, so it is held to the last card of
                        // a shorter one.
                        int at = Math.Min(index, b.Columns[column].Count - 1);
                        added = -b.Columns[column][at];
                        // Null once the three cuts are spent; the board is then unchanged.
                        if (b.UseCut(column, at, events) is not { } cut) continue;
                        outcome = cut;
                        break;
                    case Act.Change:
                        // Change and discard touch the pool alone, so the added value stays 0
                        // whether or not the tool had a count left.
                        b.Change(events);
                        break;
                    case Act.Discard:
                        b.Discard(BoardModel.DealValue(draw), events);
                        break;
                    case Act.Revive:
                        // Summed before the revive takes the cards away. TakeLast gives what there
                        // is when a column holds fewer.
                        var cleared = b.Columns.Sum(c => c.TakeLast(BoardModel.ReviveClears).Sum(v => (long)v));
                        b.Revive(events);
                        added = -cleared;
                        break;
                }
                string step = $"{act} on {column}";
                AssertSettled(b, step);
                Assert.True(before + added - (long)BoardModel.Burst * outcome.Bursts == Sum(b),
                    $"{step}: card values went from {before} by {added} with {outcome.Bursts} bursts to {Sum(b)}: {b}");
                // The events and the outcome report the same merges by two routes, and the screen
                // and the bots would disagree if they parted.
                var merged = events.OfType<CardsMerged>().ToList();
                Assert.Equal(outcome.Merges, merged.Count);
                Assert.Equal(outcome.Bursts, merged.Count(m => m.Burst));
                Assert.Equal(outcome.Score, merged.Sum(m => (long)m.Value * m.Times));
                Assert.All(b.Pool, v => Assert.True(BoardModel.IsCardValue(v) && v <= BoardModel.HighestDeal || v == BoardModel.WildCard,
                    $"{step}: the pool holds {v}"));
            }
        }, cases: 400);
    }

    [Fact]
    public void A_settled_board_with_any_ready_card_is_over_exactly_when_no_column_takes_it_and_saves_and_restores_as_it_was()
    {
        // Through the real game: a restored board, a ready card, a quiet second.
        var cases = Gen.Select(Board, Gen.Int[0, 6], Gen.Int[0, 6], (board, preview, ready) =>
            (board, Deals[preview], Deals[ready]));
        Check(cases, c =>
        {
            // Written without spaces, exactly as the game stores it, because the text is searched
            // for in the stored settings below.
            var cardData = "[" + string.Join(",", c.board.Columns.Select(col => "[" + string.Join(",", col) + "]")) + "]";
            using var w = BoardWorld.Game(cardData, preview: c.Item2, ready: c.Item3);
            w.Seconds(1.5);
            // A wild ready card always has a column; the restored board is what was saved.
            Assert.Equal(c.board.Columns.Select(col => col.ToArray()).ToArray(), w.Columns);
            bool takes = c.board.AnyTakes(c.Item3);
            Assert.Equal(!takes, w.Board.isOver);
            Assert.Contains("\"cardData\":" + cardData, w.Settings.GetString("gameData"));

            // A second game started from what the first one stored, as after a restart.
            using var again = new BoardWorld(stored: w.Stored);
            again.Seconds(1.5);
            Assert.Equal(w.Columns, again.Columns);
            Assert.Equal(w.Pool, again.Pool);
            Assert.Equal(w.Board.curScore, again.Board.curScore);
        }, cases: 25);
    }

    /// <summary>
    /// The cards a deal can bring, the wild card last.
    /// </summary>
    private static readonly int[] Deals = [2, 4, 8, 16, 32, 64, BoardModel.WildCard];
}

/*
 * Covers what the board writes to the settings store and what it rebuilds from it. The gameData
 * text holds columns, pool, discards and score; a valid text is restored, while "0", a missing
 * text or a malformed one leads to a new game. Tests prepare the store before the world is built,
 * or change it and call gameStart again. KillAtEveryFrame goes further: it copies the store after
 * each frame of a drop, starts a fresh world from each distinct copy and demands a board the
 * player really had. The deal and random draw helpers are tested here too.
 */
using Tovarin.Board;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class SavedGameTests
{
    [Fact]
    public void A_saved_wild_card_comes_back_as_a_64_on_a_column_and_as_the_wild_card_in_the_pool()
    {
        // The same 100 sits in a column and in the preview. On the column it returns as a plain 64
        // with its sprite and no mask, in the pool it stays the wild card.
        using var w = BoardWorld.Game("[[8,100],[],[],[]]", preview: 100, ready: 4, score: 28.5f);
        Assert.Equal([8, 64], w.Columns[0]);
        var restored = w.Board.cardUIList[0][1].GetComponent<Card>()!;
        Assert.Equal(64, restored.myNum);
        Assert.Equal("Texture/GameSp/100-card64", restored.mySprite!.Sprite?.Name);
        Assert.False(restored.mask!.ActiveSelf);
        var preview = w.Board.cardPoolCards[0]!.GetComponent<Card>()!;
        Assert.Equal(100, preview.myNum);
        Assert.Equal("Texture/GameSp/100-cardX", preview.mySprite!.Sprite?.Name);
        // The preview card is shown at 0.8 of full size; a card in the ready place has scale 1.
        Assert.Equal(new System.Numerics.Vector2(0.8f), preview.Node.Scale);
        Assert.Equal(28.5f, w.Board.curScore);
        Assert.Equal("28.5", w.Board.curScoreText!.Content);
        // In a column just the last card is a drop target, so the slot and the 8 are "Seted" and
        // the restored 64 is "CanCollision". An empty column offers its slot instead.
        Assert.Equal("Seted", w.Board.cardSlotList[0].Tag);
        Assert.Equal("Seted", w.Board.cardUIList[0][0].Tag);
        Assert.Equal("CanCollision", restored.Node.Tag);
        Assert.Equal("CanCollision", w.Board.cardSlotList[1].Tag);
    }

    /// <summary>
    /// The rows break one rule after another: no JSON, an object without fields, an array, three
    /// columns, a card of 3, a card of 2048, a pool of one, a text in the pool, a text as score, no
    /// score.
    /// </summary>
    [Theory]
    [InlineData("not a saved game")]
    [InlineData("{}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"cardData\":[[2],[4],[8]],\"pool\":[2,2],\"discard\":1,\"curScore\":0}")]
    [InlineData("{\"cardData\":[[2],[3],[],[]],\"pool\":[2,2],\"discard\":1,\"curScore\":0}")]
    [InlineData("{\"cardData\":[[2048],[],[],[]],\"pool\":[2,2],\"discard\":1,\"curScore\":0}")]
    [InlineData("{\"cardData\":[[2],[],[],[]],\"pool\":[2],\"discard\":1,\"curScore\":0}")]
    [InlineData("{\"cardData\":[[2],[],[],[]],\"pool\":[2,\"x\"],\"discard\":1,\"curScore\":0}")]
    [InlineData("{\"cardData\":[[2],[],[],[]],\"pool\":[2,2],\"discard\":1,\"curScore\":\"lots\"}")]
    [InlineData("{\"cardData\":[[2],[],[],[]],\"pool\":[2,2],\"discard\":1}")]
    public void A_saved_text_that_is_not_a_saved_game_starts_a_new_game_with_a_warning(string text)
    {
        // Setting isFirst to 1 keeps the prepared first-run board away, so a rejected text must
        // lead to four empty columns.
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetString("gameData", text);
        });
        Assert.Equal([[], [], [], []], w.Columns);
        Assert.True(w.ReadyCard);
        Assert.Contains(w.Lines(LogLevel.Warning), l => l.StartsWith("gameData is not a saved game", StringComparison.Ordinal));
        Assert.Empty(w.Lines(LogLevel.Error));
        // By now the new game has been saved over the unreadable text, so the next start finds a
        // valid one.
        w.Seconds(0.3);
        Assert.StartsWith("{\"cardData\":[[],[],[],[]]", w.Settings.GetString("gameData"));
    }

    [Theory]
    [InlineData("-500")]
    [InlineData("1e300")]
    [InlineData("-0.5")]
    public void A_saved_score_below_0_or_past_the_float_range_is_restored_as_0_with_a_warning(string score)
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetString("gameData", "{\"cardData\":[[2],[],[],[]],\"pool\":[2,4],\"discard\":1,\"curScore\":" + score + "}");
        });
        // A bad score does not cost the player the board: the columns are restored and the score
        // alone falls back to 0. 1e300 is a valid double but too large for a float.
        Assert.Equal([[2], [], [], []], w.Columns);
        Assert.Equal(0f, w.Board.curScore);
        Assert.Equal(0f, w.Board.bestScore);
        // The warning prints the score as a double in invariant form, so 1e300 is expected as
        // 1E+300. Parsing and printing it the same way avoids writing that form by hand.
        Assert.Contains(w.Lines(LogLevel.Warning), l => l.StartsWith("gameData: curScore " + double.Parse(score, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_score_in_exponent_form_is_read_as_the_number_it_denotes()
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetString("gameData", "{\"cardData\":[[],[],[],[]],\"pool\":[2,4],\"discard\":1,\"curScore\":1.5E+3}");
        });
        Assert.Equal(1500f, w.Board.curScore);
    }

    /// <summary>
    /// The new game keeps what is held but raises it to at least 1: 0 becomes 1, 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void A_new_game_gives_at_least_one_discard(int held, int after)
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]", discard: held);
        Assert.Equal(held, w.Board.discardCount);
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        Assert.Equal(after, w.Board.discardCount);
        Assert.Equal(after, w.Settings.GetInt("discard"));
        // The fallback of -1 tells a stored 0 from a setting that was not written.
        Assert.Equal(0, w.Settings.GetInt("LevelScore", -1));
    }

    [Fact]
    public void A_launch_without_a_saved_game_after_an_earlier_run_gives_one_discard_whatever_was_stored()
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("discard", 5);
            s.SetInt("cut", 2);
            s.SetInt("change", 4);
            s.SetFloat("bestScore", 12345);
        });
        // The stored 5 discards are replaced by 1, while the cut and change counts of the earlier
        // run are kept.
        Assert.Equal(1, w.Board.discardCount);
        Assert.Equal(1, w.Settings.GetInt("discard"));
        Assert.Equal((2, 4), (w.Board.cutCount, w.Board.changeCount));
        // 12345 is shown as 12.34K, not as 12.35K.
        Assert.Equal("12.34K", w.Board.bestScoreText!.Content);
        Assert.False(w.Settings.HasKey("Point"));
    }

    [Fact]
    public void A_new_game_deals_the_ready_card_first_without_saving_then_the_preview_card_which_saves()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        // Right after gameStart both places read null because the first card is still on its way.
        // It can already be found as a child of place 1, the ready place.
        Assert.Equal([null, null], w.Pool);
        var first = w.Board.cardPoolList[1].Children.Single(c => c.Name == "Card" && !c.IsDestroyed);
        Assert.Equal(System.Numerics.Vector2.One, first.Scale);
        w.Seconds(0.32);
        Assert.True(w.ReadyCard);
        // Until the preview card arrives the store still says "0", so a game ended here would
        // start as a new one and not with half a pool.
        Assert.Equal("0", w.Settings.GetString("gameData"));
        w.Seconds(0.32);
        Assert.NotNull(w.Pool[0]);
        Assert.Equal(BoardWorld.SavedText("[[],[],[],[]]", w.Pool[0]!.Value, w.Pool[1]!.Value), w.Settings.GetString("gameData"));
    }

    [Fact]
    public void An_abandoned_game_empties_its_columns_head_first_one_card_every_fifth_of_a_second()
    {
        using var w = BoardWorld.Game("[[2,4,8],[16],[],[]]");
        // ToList takes copies, since the new game empties the columns and the old cards could not
        // be reached through them afterwards.
        var column = w.Board.cardUIList[0].ToList();
        var single = w.Board.cardUIList[1][0];
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        Assert.All(column.Append(single), c => Assert.Equal("Untagged", c.Tag));
        w.Frame();
        Assert.True(column[0].IsDestroyed);
        // Columns are emptied side by side: the single card of the second goes in the same frame
        // as the head of the first.
        Assert.True(single.IsDestroyed);
        Assert.False(column[1].IsDestroyed);
        w.Seconds(0.2);
        Assert.True(column[1].IsDestroyed);
        Assert.False(column[2].IsDestroyed);
        w.Seconds(0.2);
        Assert.True(column[2].IsDestroyed);
        Assert.Equal("CanCollision", w.Board.cardSlotList[0].Tag);
    }

    /// <summary>
    /// A float is widened to double before it is compared. 0.09f becomes about 0.0900000036 and
    /// reaches the 0.09 threshold, giving 4, while 0.45f becomes about 0.449999988 and stays below
    /// 0.45, still giving 8. Comparing as floats or moving a threshold slightly would change the
    /// values dealt at these edges.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 4)]
    [InlineData(0.0899999f, 2)]
    [InlineData(0f, 2)]
    [InlineData(0.27f, 8)]
    [InlineData(0.45f, 8)]
    [InlineData(0.5f, 16)]
    [InlineData(0.63f, 16)]
    [InlineData(0.81f, 64)]
    [InlineData(0.98f, 64)]
    [InlineData(0.99f, 100)]
    [InlineData(1f, 100)]
    public void The_deal_compares_the_widened_draw_with_exact_decimal_thresholds(float draw, int value) =>
        Assert.Equal(value, BoardModel.DealValue(draw));

    [Fact]
    public void Get_random_draws_distinct_values_below_the_bound_and_never_the_excluded_one()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        for (int i = 0; i < 50; i++)
        {
            // Of the seven values 0 to 6, leaving out 3 leaves six, and six are asked for. The
            // draw must use them all, so a repeat or a wrong bound shows at once.
            var drawn = w.Board.getRandom(3, 6, 7);
            Assert.Equal(6, drawn.Length);
            Assert.Equal(6, drawn.Distinct().Count());
            Assert.DoesNotContain(3, drawn);
            Assert.All(drawn, d => Assert.InRange(d, 0, 6));
        }
        // The excluded 9 lies outside 0 to 6, so all seven values can be drawn.
        Assert.Equal(7, w.Board.getRandom(9, 7, 7).Distinct().Count());
    }

    // ---- a kill at any moment leaves a board the player really had ----

    private sealed record Settled(int[][] Columns, int?[] Pool, float Score);

    /// <summary>Drops the ready card on <paramref name="column"/> and keeps what the store holds at the end of every
    /// frame until the chain has long ended; restores each distinct state in a fresh game and checks it against
    /// the boards the player had.</summary>
    private static void KillAtEveryFrame(Func<BoardWorld> start, int column, Func<int?[], List<Settled>> boardsHad)
    {
        var states = new List<KeyValuePair<string, SettingValue>[]>();
        int?[] poolAfter;
        using (var w = start())
        {
            states.Add(w.Stored);
            // The drag is played by hand, not with Drop, so that the store can be copied after
            // each of its frames: the press, ten steps towards the release point, then the
            // release.
            Assert.True(w.Board.TryPlanDrop(column, out var press, out var release, out _));
            w.Inject(true, press);
            w.Frame();
            states.Add(w.Stored);
            for (int i = 1; i <= 10; i++)
            {
                w.Inject(true, System.Numerics.Vector2.Lerp(press, release, i / 10f));
                w.Frame();
                states.Add(w.Stored);
            }
            w.Inject(false, release);
            // 240 frames are four seconds, longer than the longest chain used here, and IsMerging
            // is checked afterwards to prove it.
            for (int i = 0; i < 240; i++)
            {
                w.Frame();
                states.Add(w.Stored);
            }
            // The card dealt after the drop is random, so the expected boards can be written down
            // only with the pool that really came.
            poolAfter = w.Pool;
            Assert.False(w.Board.IsMerging);
        }
        var had = boardsHad(poolAfter);
        var seen = new HashSet<string>();
        foreach (var state in states)
        {
            // All settings go into the key, not just gameData, so two moments that differ in the
            // score or level settings are both restored. Equal states are tried once.
            var key = string.Join("|", state.Select(e => e.Key + "=" + e.Value));
            if (!seen.Add(key)) continue;
            using var r = new BoardWorld(stored: state);
            var board = new Settled(r.Columns, r.Pool, r.Board.curScore);
            Assert.True(had.Any(h => Same(h, board)),
                $"restored a board the player never had: {Describe(board)} from {state.First(e => e.Key == "gameData").Value.String}");
            // The level points were handed over in the same frame as the score they belong to.
            Assert.Equal((int)board.Score, r.Board.levelNum[1]);
        }
        // A drop that saved nothing would leave one state and pass the loop without testing
        // anything.
        Assert.True(seen.Count >= 3, "the store changed during the drop");
    }

    /// <summary>
    /// The record's own equality would compare the arrays by reference, so contents are compared
    /// here, column by column and in order.
    /// </summary>
    private static bool Same(Settled a, Settled b) =>
        a.Score == b.Score && a.Pool.SequenceEqual(b.Pool) && a.Columns.Length == b.Columns.Length &&
        a.Columns.Zip(b.Columns).All(p => p.First.SequenceEqual(p.Second));

    private static string Describe(Settled s) =>
        "columns " + string.Join(" ", s.Columns.Select(c => "[" + string.Join(",", c) + "]")) + " pool [" +
        string.Join(",", s.Pool) + "] score " + s.Score;

    [Fact]
    public void A_kill_at_any_frame_of_the_first_run_drop_and_its_four_merges_restores_a_board_the_player_had()
    {
        // The list follows the drop: the board before it, the dropped 2 lying unmerged, then one
        // board per finished link with scores 4, 20, 68 and 196. A half-done merge must be stored
        // as the pair, with the old score, because neither a missing pair nor points without their
        // merge match an entry.
        KillAtEveryFrame(() => new BoardWorld(), 3, pool =>
        {
            int[][] Cols(params int[] fourth) => [[2], [4, 2], [8, 4, 2], fourth];
            return
            [
                new(Cols(16, 8, 4, 2), [2, 2], 0),
                new(Cols(16, 8, 4, 2, 2), pool, 0),
                new(Cols(16, 8, 4, 4), pool, 4),
                new(Cols(16, 8, 8), pool, 20),
                new(Cols(16, 16), pool, 68),
                new(Cols(32), pool, 196),
            ];
        });
    }

    [Fact]
    public void A_kill_at_any_frame_of_a_wild_card_drop_restores_the_wild_card_as_the_card_it_merges_with()
    {
        // Dropped on a 4, the wild card is stored as a 4, so after a restart the pair merges as
        // usual. The links pay 8 x 1 and 16 x 2, which makes 40.
        KillAtEveryFrame(() => BoardWorld.Game("[[8,4],[],[],[]]", preview: 2, ready: 100, more: s => s.SetInt("Level", 3)), 0, pool =>
        [
            new([[8, 4], [], [], []], [2, 100], 0),
            new([[8, 4, 4], [], [], []], pool, 0),
            new([[8, 8], [], [], []], pool, 8),
            new([[16], [], [], []], pool, 8 + 16 * 2),
        ]);
    }

    [Fact]
    public void A_restart_after_the_chain_restores_the_settled_board()
    {
        KeyValuePair<string, SettingValue>[] stored;
        int?[] pool;
        using (var w = new BoardWorld())
        {
            w.Drop(3);
            w.Seconds(3);
            // The store and the pool are copied before the first world is disposed, and the second
            // world is built from nothing else.
            stored = w.Stored;
            pool = w.Pool;
        }
        using var r = new BoardWorld(stored: stored);
        Assert.Equal([[2], [4, 2], [8, 4, 2], [32]], r.Columns);
        Assert.Equal(pool, r.Pool);
        Assert.Equal(196f, r.Board.curScore);
        Assert.Equal(196, r.Board.levelNum[1]);
        Assert.Equal(1, r.Board.cutCount);
        Assert.Equal(300, r.Settings.GetInt("Point"));
        Assert.True(r.ReadyCard);
    }

    [Fact]
    public void A_pair_saved_while_it_was_merging_merges_once_the_game_is_restored()
    {
        using var w = BoardWorld.Game("[[16,8,4,4],[2,4],[],[]]", score: 40);
        // The pair comes back as two separate 4s; the merge starts afterwards and goes 8, 16, 32.
        // The 2 and 4 of the next column do not match and stay.
        Assert.Equal([16, 8, 4, 4], w.Columns[0]);
        w.Seconds(3);
        Assert.Equal([32], w.Columns[0]);
        Assert.Equal([2, 4], w.Columns[1]);
        // The resumed merge is the chain's first link: 4+4 scores 8 x 1, then 16 x 2 and 32 x 3. Resumed as a later
        // link it would score 8 x 2 + 16 x 3 + 32 x 4 and show one combo text too many.
        Assert.Equal(40f + 8 + 16 * 2 + 32 * 3, w.Board.curScore);
        Assert.Contains("\"cardData\":[[32],[2,4],[],[]]", w.Settings.GetString("gameData"));
    }
}

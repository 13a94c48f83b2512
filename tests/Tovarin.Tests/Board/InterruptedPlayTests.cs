using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

/// <summary>Play the way people play: tools, drops and deals overlapping, quits and restarts in between. Whatever
/// overlaps, the board's lists and what the screen shows agree once it has settled.</summary>
public sealed class InterruptedPlayTests
{
    private static void Tap(BoardWorld w, Vector2 at)
    {
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    /// <summary>A point on the visible top strip of a card on a column.</summary>
    private static Vector2 TopOf(Node card) => card.Position + new Vector2(0, 80);

    private static void Cut(BoardWorld w, int column, int index)
    {
        w.Board.menuClick(1);
        Tap(w, TopOf(w.Board.cardUIList[column][index]));
        Assert.False(w.Board.onCuting);
    }

    /// <summary>Every column of a board at rest: card nodes in model order, each at its place under its column and
    /// lying on the one before; exactly one drop target, the open card or the base of an empty column.</summary>
    internal static void AssertSettled(BoardWorld w)
    {
        var b = w.Board;
        for (int c = 0; c < 4; c++)
        {
            var nodes = b.cardUIList[c];
            var values = b.cardDataList[c];
            var slot = b.cardSlotList[c];
            Assert.Equal(values.Count, nodes.Count);
            var targets = new List<Node>();
            if (slot.Tag == "CanCollision") targets.Add(slot);
            for (int i = 0; i < nodes.Count; i++)
            {
                var card = nodes[i].GetComponent<Card>()!;
                Assert.False(nodes[i].IsDestroyed, $"column {c} card {i} is gone");
                Assert.Same(slot, nodes[i].Parent);
                Assert.Equal(values[i], card.myNum);
                Assert.Same(i == 0 ? slot : nodes[i - 1], card.pro);
                var place = new Vector2(0, -10 - b.cardYSpace * i);
                Assert.True(Vector2.Distance(place, nodes[i].LocalPosition) < 0.5f,
                    $"column {c} card {i} stands at {nodes[i].LocalPosition}, its place is {place}");
                if (nodes[i].Tag == "CanCollision") targets.Add(nodes[i]);
            }
            Assert.Equal([nodes.Count > 0 ? nodes[^1] : slot], targets);
        }
    }

    [Theory]
    // The pair bursts with cards above it; what lies above closes up, and merges when it meets its equal.
    [InlineData("[[16,1024,8,1024,4],[],[],[]]", new[] { 16, 4 })]
    [InlineData("[[16,1024,8,1024,16,2],[],[],[]]", new[] { 32, 2 })]
    // The merge in the gap makes the head card, equal to the card above it: that pair merges too.
    [InlineData("[[8,64,8,16],[],[],[]]", new[] { 32 })]
    // The burst takes the column's top cards: the card below becomes the target.
    [InlineData("[[16,1024,8,1024],[],[],[]]", new[] { 16 })]
    [InlineData("[[1024,8,1024,4],[],[],[]]", new[] { 4 })]
    public void A_merge_in_mid_column_after_a_cut_closes_the_column_up_merges_what_meets_its_equal_and_the_next_drop_lands_on_top(string columns, int[] after)
    {
        using var w = BoardWorld.Game(columns, ready: 64, more: s => s.SetInt("cut", 1));
        // The cut card is the one between the equal pair.
        var values = w.Columns[0];
        int cut = Enumerable.Range(1, values.Length - 2).First(i => values[i - 1] == values[i + 1]);
        Cut(w, 0, cut);
        w.Seconds(3);
        Assert.Equal(after, w.Columns[0]);
        AssertSettled(w);
        w.Drop(0);
        w.Seconds(1);
        Assert.Equal([.. after, 64], w.Columns[0]);
        AssertSettled(w);
    }

    [Fact]
    public void A_drop_on_a_column_merging_below_its_open_card_after_a_cut_is_refused()
    {
        using var w = BoardWorld.Game("[[16,1024,8,1024,4],[],[],[]]", preview: 8, ready: 4, more: s => s.SetInt("cut", 1));
        Cut(w, 0, 2);
        w.Seconds(0.8);
        Assert.True(w.Board.IsMerging);
        var card = w.Ready;
        w.Drop(0);
        Assert.False(card.isSeted);
        Assert.Same(card, w.Ready);
        w.Seconds(2);
        Assert.Equal([16, 4], w.Columns[0]);
        AssertSettled(w);
        w.Drop(0);
        w.Seconds(2);
        Assert.Equal([16, 8], w.Columns[0]);
        AssertSettled(w);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(2)]
    public void A_drop_on_a_column_whose_cut_gap_has_not_closed_is_refused_and_spends_nothing(int ready)
    {
        using var w = BoardWorld.Game("[[8,4,2],[],[],[]]", preview: 16, ready: ready, more: s => s.SetInt("cut", 1));
        Cut(w, 0, 1);
        var card = w.Ready;
        int sounds = w.Sounds.Count;
        w.Drop(0);
        Assert.False(card.isSeted);
        Assert.Same(card, w.Ready);
        Assert.Equal(16, w.Pool[0]);
        Assert.DoesNotContain("PutCard", w.SoundsSince(sounds));
        w.Seconds(1.5);
        Assert.Equal([8, 2], w.Columns[0]);
        Assert.True(w.ReadyCard);
        AssertSettled(w);
        // Once the gap has closed the column takes the card as usual.
        w.Drop(0);
        w.Seconds(2);
        Assert.Equal(ready == 2 ? [8, 4] : [8, 2, 64], w.Columns[0]);
        AssertSettled(w);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(12)]
    public void A_drop_during_the_opening_deal_of_a_new_game_leaves_a_whole_pool_and_a_saved_game(int framesAfterReady)
    {
        using var w = BoardWorld.Game("[[8],[4],[],[]]");
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        w.WaitForReadyCard();
        w.Frames(framesAfterReady);
        int first = w.Ready.myNum;
        w.Drop(2);
        w.Seconds(1.5);
        Assert.Equal([first], w.Columns[2]);
        Assert.True(w.ReadyCard, "no ready card after the deal");
        Assert.All(w.Pool, v => Assert.NotNull(v));
        Assert.Contains("\"pool\":[" + w.Pool[0] + "," + w.Pool[1] + "]", w.Settings.GetString("gameData"));
        AssertSettled(w);
        // And the game goes on.
        w.Drop(3);
        w.Seconds(1.5);
        Assert.Single(w.Columns[3]);
        Assert.True(w.ReadyCard);
    }

    [Theory]
    [InlineData("[[8,8,2],[],[],[]]", new[] { 16, 2 })]
    [InlineData("[[32,16,16,4,2],[],[],[]]", new[] { 64, 4, 2 })]
    public void A_game_saved_with_an_equal_pair_below_the_open_card_merges_it_once_restored(string columns, int[] after)
    {
        using var w = BoardWorld.Game(columns);
        w.Seconds(3);
        Assert.Equal(after, w.Columns[0]);
        AssertSettled(w);
        Assert.Contains("\"cardData\":[[" + string.Join(",", after) + "],", w.Settings.GetString("gameData"));
    }

    /// <summary>What a restored game holds once it has settled: the tool count, the columns and the ready card.</summary>
    private static string Held(BoardWorld w, string tool) =>
        tool + "=" + w.Settings.GetInt(tool) + " " + string.Join(" ", w.Columns.Select(c => "[" + string.Join(",", c) + "]")) +
        " ready " + w.Pool[1];

    public static TheoryData<string, string, int, int, string, string> ToolUses => new()
    {
        // tool, columns, preview, ready, held before, held after
        { "change", "[[16],[],[],[]]", 8, 4, "change=2 [16] [] [] [] ready 4", "change=1 [16] [] [] [] ready 100" },
        { "discard", "[[16],[],[],[]]", 8, 4, "discard=2 [16] [] [] [] ready 4", "discard=1 [16] [] [] [] ready 8" },
        { "cut", "[[8,4,8,2],[],[],[]]", 8, 4, "cut=2 [8,4,8,2] [] [] [] ready 4", "cut=1 [16,2] [] [] [] ready 4" },
    };

    [Theory]
    [MemberData(nameof(ToolUses))]
    public void A_quit_at_any_frame_of_a_tool_use_restores_the_count_and_the_board_from_the_same_moment(
        string tool, string columns, int preview, int ready, string before, string after)
    {
        var states = new List<KeyValuePair<string, Engine.Storage.SettingValue>[]>();
        using (var w = BoardWorld.Game(columns, preview, ready, discard: 2, more: s =>
               {
                   s.SetInt("change", 2);
                   s.SetInt("cut", 2);
               }))
        {
            states.Add(w.Stored);
            switch (tool)
            {
                case "change": w.Board.menuClick(0); break;
                case "discard": w.Board.menuClick(2); break;
                default:
                    w.Board.menuClick(1);
                    var at = TopOf(w.Board.cardUIList[0][1]);
                    w.Inject(true, at);
                    w.Frame();
                    states.Add(w.Stored);
                    w.Inject(false, at);
                    break;
            }
            for (int i = 0; i < 180; i++)
            {
                w.Frame();
                states.Add(w.Stored);
            }
            Assert.Equal(after, Held(w, tool));
        }
        var seen = new HashSet<string>();
        foreach (var state in states)
        {
            if (!seen.Add(string.Join("|", state.Select(e => e.Key + "=" + e.Value)))) continue;
            using var r = new BoardWorld(stored: state);
            r.Seconds(3);
            Assert.Contains(Held(r, tool), new[] { before, after });
            AssertSettled(r);
        }
        Assert.True(seen.Count >= 2, "the store changed during the use");
    }
}

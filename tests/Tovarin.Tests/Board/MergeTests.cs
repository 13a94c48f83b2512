/*
 * Plays drops on a simulated board and follows the merges they start, through values, scores,
 * sounds, combo texts, timing, the board shake and interruptions. A drop starts a chain in which
 * the merged card may merge again with the card before it, and the link's place in the chain
 * multiplies its points. Because combo texts come and go, tests that watch them step frame by
 * frame and look after each frame. BoardWorld runs 60 frames a second here, so waits in seconds
 * and loops over frames measure the same clock. Two static rules of GameView, fever points and
 * praise voices, are checked directly.
 */
using Tovarin.Board;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class MergeTests
{
    /// <summary>The combo texts shown since the test began, in order.</summary>
    private static List<string> ComboTexts(BoardWorld w, HashSet<Engine.Scene.Node> seen, List<string> texts)
    {
        var layer = w.World.Find("Canvas/EffectView");
        if (layer == null) return texts;
        // A text stays on the layer for many frames, so its node is remembered in seen and its
        // content is added the first time it is met. Two texts with equal content on different
        // nodes would both be listed.
        foreach (var child in layer.Children)
            if (child.GetComponent<Text>() is { } t && t.Content.StartsWith("X ", StringComparison.Ordinal) && seen.Add(child))
                texts.Add(t.Content);
        return texts;
    }

    /// <summary>
    /// Advances the world one frame at a time and polls for combo texts after each, since a text
    /// may be gone by the end. Sounds need no polling: they stay in a list, which is cut at the
    /// count taken at the start.
    /// </summary>
    private static (List<string> Sounds, List<string> Combos) Run(BoardWorld w, double seconds)
    {
        int start = w.Sounds.Count;
        var seen = new HashSet<Engine.Scene.Node>();
        var combos = new List<string>();
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            w.Frame();
            ComboTexts(w, seen, combos);
        }
        return (w.SoundsSince(start), combos);
    }

    [Theory]
    [InlineData("[[],[],[],[]]", 3, true)]
    [InlineData("[[32,16,8],[],[],[]]", 0, false)]
    public void Combo_texts_rise_a_short_way_stay_inside_the_columns_area_and_never_print_over_each_other(string columns, int column, bool firstRun)
    {
        // Both boards give at least two combo texts. The first-run board chains four merges on its
        // fourth column; 8 dropped on 32, 16, 8 chains three, to 16, 32 and 64, and texts start at
        // the second link.
        using var w = firstRun ? new BoardWorld() : BoardWorld.Game(columns, ready: 8);
        var area = w.World.Find("Canvas/GameView/Gaming/CardSlot")!.WorldRect;
        var layer = w.World.Find("Canvas/EffectView")!;
        var first = new Dictionary<Engine.Scene.Node, System.Numerics.Vector2>();
        w.Drop(column);
        for (int i = 0; i < 240; i++)
        {
            w.Frame();
            var shown = new List<(string Text, Engine.Scene.RectF Rect)>();
            foreach (var fly in layer.Children)
            {
                if (fly.GetComponent<Text>() is not { } t || !t.Content.StartsWith("X ", StringComparison.Ordinal)) continue;
                // TryAdd keeps the position from the first frame a text is seen, so the rise below
                // is measured from there and must lie between 0 and FlyRise.
                first.TryAdd(fly, fly.Position);
                var r = fly.WorldRect;
                Assert.True(r.Y >= area.Y - 0.5f && r.Top <= area.Top + 0.5f, $"{t.Content} at {r} leaves the columns' area {area}");
                Assert.InRange(fly.Position.Y - first[fly].Y, 0, EffectManager.FlyRise + 0.01f);
                // Faded out, a text waits unseen for its removal.
                if (t.Alpha <= 0) continue;
                foreach (var (other, o) in shown)
                    Assert.False(r.Overlaps(o), $"frame {i}: {t.Content} at {r} prints over {other} at {o}");
                // A text joins the list after its own check, so it is compared with those met
                // earlier in this frame and not with itself. The list is rebuilt for the next
                // frame.
                shown.Add((t.Content, r));
            }
        }
        // Without this the loop would also pass if no text had ever appeared.
        Assert.True(first.Count >= 2, "the chain showed its combos");
    }

    [Theory]
    [InlineData("level up")]
    [InlineData("pause")]
    public void A_view_that_comes_over_a_chain_has_no_combo_text_in_front_of_it(string view)
    {
        // The dropped 8 chains five links, up to 256, which leaves time for a view to open midway.
        // For the level-up case the board starts 20 points short: the first link pays 16 and
        // leaves 4 missing, the second pays 32 x 2 and passes the need.
        using var w = BoardWorld.Game("[[128,64,32,16,8],[],[],[]]", ready: 8);
        // The second link's points pass the first level's need.
        if (view == "level up") w.Board.levelNum[1] = w.Board.LevelNeed(1) - 20;
        var layer = w.World.Find("Canvas/EffectView")!;
        IEnumerable<string> Combos() => layer.Children.Select(c => c.GetComponent<Text>()?.Content ?? "").Where(t => t.StartsWith("X ", StringComparison.Ordinal));
        w.Drop(0);
        bool opened = false;
        for (int i = 0; i < 240; i++)
        {
            // Read before the frame runs, so the frame in which the view opens is not judged, and
            // the next one is.
            bool before = view == "pause" ? w.World.Find("Canvas/PauseView") is { ActiveInHierarchy: true } : w.Board.levelUpUI is { ActiveInHierarchy: true };
            w.Frame();
            // The pause view is opened here once a combo text is on the layer, so there is
            // something for it to clear. The level-up view opens by itself from the points.
            if (view == "pause" && !before && Combos().Any())
                Tovarin.Views.ViewManager.GetInstance.popView("PauseView", true, null);
            // From the first whole frame with the view in front.
            if (!before) continue;
            opened = true;
            Assert.True(!Combos().Any(), $"frame {i}: {string.Join(", ", Combos())} in front of the {view} view");
        }
        Assert.True(opened, $"the {view} view came over the chain");
    }

    [Fact]
    public void The_board_shake_of_a_merge_never_uncovers_an_edge_of_the_canvas()
    {
        using var w = BoardWorld.Game("[[],[],[],[4]]", ready: 4);
        var canvas = w.World.Find("Canvas")!.WorldRect;
        var bg = w.World.Find("Canvas/GameView/Bg")!;
        w.Drop(3);
        float moved = 0;
        for (int i = 0; i < 90; i++)
        {
            w.Frame();
            // The largest distance from the canvas centre is kept over 90 frames. It must pass 1
            // in the end, or the edge check would have run on a board that did not move.
            moved = MathF.Max(moved, (w.Board.Node.Position - w.World.Find("Canvas")!.Position).Length());
            var r = bg.WorldRect;
            Assert.True(r.X <= canvas.X && r.Y <= canvas.Y && r.Right >= canvas.Right && r.Top >= canvas.Top,
                $"frame {i}: background {r} leaves part of the canvas {canvas} bare");
        }
        Assert.True(moved > 1, "the merge shook the board");
        Assert.Equal([[], [], [], [8]], w.Columns);
    }

    [Fact]
    public void The_first_run_drop_on_the_fourth_column_chains_four_merges_with_their_scores_sounds_and_combos()
    {
        using var w = new BoardWorld();
        int start = w.Sounds.Count;
        w.Drop(3);
        var (_, combos) = Run(w, 3);
        // The "count" sounds are left out so that the expected list holds just the drop, merge and
        // praise sounds in their order.
        var sounds = w.SoundsSince(start).Where(s => s != "count").ToList();
        Assert.Equal([[2], [4, 2], [8, 4, 2], [32]], w.Columns);
        // The dropped 2 makes 4, 8, 16 and 32 in turn, paying 4 x 1, 8 x 2, 16 x 3 and 32 x 4,
        // which is 196. The same sum must show up as level points and as the stored best score.
        Assert.Equal(4 + 8 * 2 + 16 * 3 + 32 * 4, w.Board.curScore);
        Assert.Equal(196, w.Board.levelNum[1]);
        Assert.Equal(196, w.Settings.GetInt("LevelScore"));
        Assert.Equal(196f, w.Settings.GetFloat("bestScore"));
        Assert.Equal(
            ["PutCard", "Merge0", "MatchSound", "Merge1", "MatchSound", "Merge2", "MatchSound", "ment1_GOOD", "Merge3", "MatchSound"],
            sounds);
        Assert.Equal(["X 2", "X 3", "X 4"], combos);
        Assert.Equal("CanCollision", w.Board.cardUIList[3][0].Tag);
        Assert.False(w.Board.IsMerging);
        Assert.Empty(w.Lines(LogLevel.Error));
        // The settled board is saved once the chain has ended.
        Assert.Equal(BoardWorld.SavedText("[[2],[4,2],[8,4,2],[32]]", w.Pool[0]!.Value, 2, 0, 196), w.Settings.GetString("gameData"));
    }

    [Fact]
    public void A_chain_scores_each_new_value_times_its_place_in_the_chain_and_stops_at_the_head_card()
    {
        using var w = BoardWorld.Game("[[32,16,8],[],[],[]]", ready: 8);
        var scores = new List<float>();
        w.Drop(0);
        float last = 0;
        for (int i = 0; i < 180; i++)
        {
            w.Frame();
            // Points are recovered as the change in curScore from one frame to the next, which
            // works because the links end in different frames. Here they are 16 x 1, 32 x 2 and 64
            // x 3.
            if (w.Board.curScore != last) scores.Add(w.Board.curScore - last);
            last = w.Board.curScore;
        }
        Assert.Equal([16f, 64f, 192f], scores);
        Assert.Equal([64], w.Columns[0]);
        // The one card left is the first of its column, so its pro is the column's slot and no
        // longer a card.
        Assert.Equal(w.Board.cardSlotList[0], w.Board.cardUIList[0][0].GetComponent<Card>()!.pro);
    }

    [Fact]
    public void A_merge_that_does_not_match_its_new_neighbour_ends_the_chain()
    {
        using var w = BoardWorld.Game("[[2,4,8],[],[],[]]", ready: 8);
        w.Drop(0);
        var (sounds, combos) = Run(w, 1.5);
        // 8 and 8 make 16, which does not match the 4 before it. One link pays 16 x 1, and no
        // combo text appears because texts begin with the second link.
        Assert.Equal([2, 4, 16], w.Columns[0]);
        Assert.Equal(16f, w.Board.curScore);
        Assert.Equal(["Merge0", "MatchSound"], sounds);
        Assert.Empty(combos);
    }

    [Fact]
    public void The_merge_waits_two_tenths_then_takes_the_pair_out_changes_the_value_at_half_a_second_and_finishes_at_six_tenths()
    {
        using var w = BoardWorld.Game("[[4],[],[],[]]", ready: 4);
        w.Drop(0);
        // Both cards are fetched right after the drop, because the column reads empty while the
        // pair merges and they could not be looked up then.
        var upper = w.Board.cardUIList[0][1].GetComponent<Card>()!;
        var lower = w.Board.cardUIList[0][0];
        Assert.True(upper.merging);
        // The checks fall just before and after the steps: at 0.15 seconds both cards still lie in
        // the column, at 0.25 they are out, at 0.55 the value is 8, and at 0.65 the card is back.
        w.Seconds(0.15);
        Assert.Equal([4, 4], w.Columns[0]);
        w.Seconds(0.1);
        Assert.Empty(w.Columns[0]);
        Assert.Equal(4, upper.myNum);
        w.Seconds(0.3);
        Assert.Equal(8, upper.myNum);
        // The upper, dropped card lives on as the 8 and the lower one is destroyed. The column
        // stays empty until the merge finishes.
        Assert.True(lower.IsDestroyed);
        Assert.Empty(w.Columns[0]);
        w.Seconds(0.1);
        Assert.Equal([8], w.Columns[0]);
        Assert.False(upper.merging);
        Assert.Equal("CanCollision", upper.Node.Tag);
        Assert.Equal("Texture/GameSp/100-card8", upper.mySprite!.Sprite?.Name);
    }

    /// <summary>
    /// In the second row the dropped 256 makes 512, 1024 and 2048 as links one to three, so the
    /// score is 512 + 2048 + 6144 = 8704. The 2048 leaves the board and the 8 stays, hence one card
    /// left. In the first row 2048 is the first link and the column ends empty.
    /// </summary>
    [Theory]
    [InlineData("[[1024],[],[],[]]", 1024, 0, 2048)]
    [InlineData("[[8,1024,512,256],[],[],[]]", 256, 1, 512 + 1024 * 2 + 2048 * 3)]
    public void A_merge_into_2048_bursts_the_card_off_the_board_pays_two_discards_and_ends_the_chain(
        string columns, int dropped, int left, int score)
    {
        // A level that this score does not pass: the level-up view would take the next press.
        using var w = BoardWorld.Game(columns, discard: 1, more: s => s.SetInt("Level", 20));
        w.SetPool(dropped);
        int start = w.Sounds.Count;
        w.Drop(0);
        w.Seconds(3);
        Assert.Equal(left, w.Columns[0].Length);
        // One discard at the start plus two for the burst. The count, the setting and the button's
        // number must agree.
        Assert.Equal(3, w.Board.discardCount);
        Assert.Equal(3, w.Settings.GetInt("discard"));
        Assert.Equal("3", w.World.Find("Canvas/GameView/UIView/Bottom/DiscardBtn/Num")!.GetComponent<Text>()!.Content);
        Assert.Equal(score, w.Board.curScore);
        Assert.Contains("2048Sound", w.SoundsSince(start));
        // The next drop aims at the last card, or at the slot itself when the column is empty. If
        // that target were not tagged CanCollision after the burst, the column would refuse cards.
        var target = left == 0 ? w.Board.cardSlotList[0] : w.Board.cardUIList[0][^1];
        Assert.Equal("CanCollision", target.Tag);
        Assert.Equal(System.Numerics.Vector2.Zero, w.Board.Node.LocalPosition);
        // The column takes a card again.
        w.WaitForReadyCard();
        w.Drop(0);
        Assert.Equal(left + 1, w.Columns[0].Length);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void During_fever_time_a_merge_earns_points_by_its_new_value(bool fever, int points)
    {
        using var w = BoardWorld.Game("[[256],[],[],[]]", more: s => s.SetInt("Point", 10));
        w.SetPool(256);
        if (fever)
        {
            // A full bar and a running tension window are set by hand so that CheckFeverTime
            // starts fever before the drop. Merging to 512 then pays 3 points, taking 10 to 13;
            // without fever the 10 stays.
            w.Board.tenstionSlider!.Value = 1;
            w.Board.tensionCheckTime = 5;
            w.Board.CheckFeverTime();
            Assert.True(w.Board.feverTime);
        }
        w.Drop(0);
        w.Seconds(1);
        Assert.Equal([512], w.Columns[0]);
        Assert.Equal(10 + points, w.Settings.GetInt("Point"));
    }

    /// <summary>
    /// One sample from each paying band, and 100, the wild card's value, which pays nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(64, 2)]
    [InlineData(512, 3)]
    [InlineData(2048, 4)]
    [InlineData(100, 0)]
    public void Fever_points_follow_the_value_bands(int value, int points) => Assert.Equal(points, GameView.FeverPoints(value));

    /// <summary>
    /// The argument counts the merges already made in the chain, so 2 means the third merge. That
    /// is why ment1_GOOD comes with the third link of the first-run drop.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "ment1_GOOD")]
    [InlineData(3, null)]
    [InlineData(4, "ment2_EXCELLENT")]
    [InlineData(6, "ment3_AWESOME")]
    [InlineData(8, "ment4_SPECTACULAR")]
    [InlineData(9, "ment5_UNBELIEVABLE")]
    [InlineData(10, "ment6_EXTRAORDINARY")]
    [InlineData(11, null)]
    public void Praise_voices_come_at_the_third_fifth_seventh_ninth_tenth_and_eleventh_merge(int times, string? voice) =>
        Assert.Equal(voice, GameView.PraiseVoice(times));

    [Fact]
    public void A_new_game_during_a_merge_removes_its_cards_adds_no_score_and_raises_nothing()
    {
        using var w = BoardWorld.Game("[[16,8,4],[],[],[]]", ready: 4, score: 50);
        w.Drop(0);
        // At 0.3 seconds the pair is out of the column but still under its slot, so four cards are
        // found there: 16, 8, 4 and the dropped 4.
        w.Seconds(0.3);
        Assert.True(w.Board.IsMerging);
        var cards = w.World.Find("Canvas/GameView/Gaming/CardSlot/Slot0")!.Children.Where(c => c.Name == "Card").ToList();
        Assert.Equal(4, cards.Count);
        // With "0" stored, gameStart deals a new game; a saved game in this setting would be
        // restored instead.
        w.Settings.SetString("gameData", "0");
        w.Board.gameStart();
        // The old cards lose the target tag at once, though they are destroyed over the following
        // moments, so a drop in the new game cannot land on one.
        Assert.All(cards, c => Assert.NotEqual("CanCollision", c.Tag));
        Assert.False(w.Board.IsMerging);
        w.Seconds(2);
        Assert.All(cards, c => Assert.True(c.IsDestroyed));
        // The interrupted merge would have paid 8 points at its end. Staying at 0 for two seconds
        // shows it was dropped and not just delayed.
        Assert.Equal(0f, w.Board.curScore);
        Assert.Equal([[], [], [], []], w.Columns);
        Assert.Empty(w.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_merge_waiting_when_the_board_is_hidden_finishes_once_the_board_is_shown_again()
    {
        using var w = BoardWorld.Game("[[8,4],[],[],[]]", ready: 4);
        w.Drop(0);
        // Home from the pause view: the main view hides the board before the merge's wait is over.
        Views.ViewManager.GetInstance.showView("MainView", true, false, null, 0, -1);
        // No frame has run since the drop, so the merge is still in its first wait. The two
        // seconds spent hidden must neither finish nor lose it.
        Assert.False(w.Board.Node.ActiveInHierarchy);
        w.Seconds(2);
        Views.ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        w.Seconds(2);
        // Once shown, the pair makes 8 and that 8 merges with the one before it, so the whole
        // chain went on, not just the waiting link.
        Assert.Equal([16], w.Columns[0]);
        Assert.False(w.Board.IsMerging);
        Assert.Equal("CanCollision", w.Board.cardUIList[0][0].Tag);
    }
}

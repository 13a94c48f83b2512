/*
 * Tests what follows from points: the running and best score, level-ups, the tension bar with its
 * fever time, the end of the game and the revive blast. Most tests call the board's own methods,
 * mainly setScore, instead of dropping cards, and set fields such as the bar value or bonusScore
 * to reach a state quickly. One setScore call adds to the score, multiplies it in fever time, adds
 * level points and may raise the level by one. The game-over tests fill all columns and ask
 * checkOver whether the ready card still fits.
 */
using Tovarin.Board;
using Tovarin.Engine.Logging;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class ScoreAndLevelTests
{
    /// <summary>
    /// Starts a restored game with empty columns at the given level, level points and score. Both
    /// settings are written before the board loads, so the board takes them as its own.
    /// </summary>
    private static BoardWorld Level(int level, int points, float score = 0) =>
        BoardWorld.Game("[[],[],[],[]]", score: score, more: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("LevelScore", points);
        });

    /// <summary>
    /// The need is the level times a rate for its band: 3000 up to level 4, 4000 up to 9, 50 from
    /// 10 to 14, 6000 at 15, 7000 from 20. From level 25 it stays at 175000, which is 25 x 7000.
    /// </summary>
    [Theory]
    [InlineData(1, 3000)]
    [InlineData(4, 12000)]
    [InlineData(5, 20000)]
    [InlineData(9, 36000)]
    [InlineData(10, 500)]
    [InlineData(14, 700)]
    [InlineData(15, 90000)]
    [InlineData(20, 140000)]
    [InlineData(24, 168000)]
    [InlineData(25, 175000)]
    [InlineData(30, 175000)]
    public void Each_level_needs_its_bands_points(int level, int need)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        Assert.Equal(need, w.Board.LevelNeed(level));
    }

    [Fact]
    public void The_highest_level_stays_the_highest_instead_of_wrapping_below_0()
    {
        using var w = Level(GameView.MaxLevel, 0);
        var b = w.Board;
        // One point more than the need asks for a level-up at the top level. Without the cap,
        // adding 1 to the largest int would wrap to a negative level.
        b.setScore(b.LevelNeed(GameView.MaxLevel) + 1);
        Assert.Equal(GameView.MaxLevel, b.levelNum[0]);
        Assert.Equal(GameView.MaxLevel, w.Settings.GetInt("Level"));
        // The next-level badge shows the top level as well, as there is none after it.
        Assert.Equal("2147483647", b.levelTextList[1]!.Content);
    }

    [Fact]
    public void The_level_up_views_words_come_from_the_string_table()
    {
        using var w = Level(1, 2990);
        // 2990 + 20 passes the 3000 of level 1, which opens the view whose words are checked.
        w.Board.setScore(20);
        w.Frame();
        foreach (var path in new[] { "Canvas/LevelUpView/Bg/Title", "Canvas/LevelUpView/Bg/Okay/Text" })
        {
            var node = w.World.Find(path)!;
            Assert.True(node.ActiveInHierarchy, path);
            var key = node.GetComponent<Tovarin.Shell.LocalizationText>()?.key;
            // The key is checked first, so that a label with fixed words fails even if they happen
            // to equal the table's text.
            Assert.False(string.IsNullOrWhiteSpace(key), path + " takes no text from the table");
            var value = Tovarin.Shell.LocalizationManager.GetInstance.GetValue(key!);
            Assert.NotNull(value);
            Assert.Equal(value, node.GetComponent<Engine.Ui.Text>()!.Content);
        }
    }

    [Fact]
    public void Reaching_the_need_exactly_is_not_a_level_up_one_more_point_is_and_the_surplus_carries()
    {
        // The game restores LevelScore only within the game it was written for; a restored game keeps it.
        using var w = Level(1, 2990);
        var b = w.Board;
        b.setScore(10);
        // 2990 + 10 equals the need of 3000, which fills the bar but does not raise the level.
        Assert.Equal((1, 3000), (b.levelNum[0], b.levelNum[1]));
        Assert.Equal("100.00%", b.needToLevelUpText!.Content);
        Assert.False(b.levelUpUI!.ActiveSelf);
        b.setScore(1);
        // The next point makes 3001; 3000 is taken off and 1 is carried into level 2.
        Assert.Equal((2, 1), (b.levelNum[0], b.levelNum[1]));
        Assert.Equal(2, w.Settings.GetInt("Level"));
        Assert.Equal(1, w.Settings.GetInt("LevelScore"));
        // The percentage still divides by the need of the level just left: 1 of 3000 is 0.03 %.
        // With level 2's need of 6000 it would read 00.02%.
        Assert.Equal("00.03%", b.needToLevelUpText.Content);
        Assert.Equal("2", b.levelTextList[0]!.Content);
        Assert.Equal("3", b.levelTextList[1]!.Content);
        Assert.True(b.levelUpUI.ActiveSelf);
        w.Frame();
        Assert.Equal("LV 2", w.World.Find("Canvas/LevelUpView/Bg/Star/Sprite/Level")!.GetComponent<Engine.Ui.Text>()!.Content);
        Assert.Contains("LevelUp", w.Sounds);
    }

    [Fact]
    public void A_level_up_into_the_fifty_point_band_carries_more_than_the_next_need_and_the_next_call_levels_again()
    {
        using var w = Level(9, 35990);
        var b = w.Board;
        b.setScore(600);
        // 35990 + 600 is 36590, less the 36000 of level 9 leaves 590. That already exceeds the 500
        // of level 10, but one call raises the level once.
        Assert.Equal((10, 590), (b.levelNum[0], b.levelNum[1]));
        b.setScore(0);
        // A call with 0 points is enough to use the surplus: 590 - 500 = 90.
        Assert.Equal((11, 90), (b.levelNum[0], b.levelNum[1]));
    }

    [Theory]
    // The board's first score (0) levels up from the restored points. The ratio divides by the need before that
    // level-up: 1500 left of a 500 need would read 300 %, 1300 left of 700 186 %.
    [InlineData(10, 2000, 11, 1500)]
    [InlineData(14, 2000, 15, 1300)]
    public void A_surplus_beyond_the_need_shows_a_full_bar_at_100_percent_and_keeps_its_points(int level, int points,
        int newLevel, int carried)
    {
        using var w = Level(level, points);
        var b = w.Board;
        // 2000 less 500 leaves 1500, and 2000 less 700 leaves 1300. The points are kept in full
        // while the text and the bar stop at 100 % and 1.
        Assert.Equal((newLevel, carried), (b.levelNum[0], b.levelNum[1]));
        Assert.Equal(carried, w.Settings.GetInt("LevelScore"));
        Assert.Equal("100.00%", b.needToLevelUpText!.Content);
        Assert.Equal(1f, b.levelPro!.Value);
    }

    [Fact]
    public void A_level_up_gives_the_current_badge_the_next_badges_colour_and_the_next_badge_a_new_one()
    {
        using var w = Level(3, 8999);
        var b = w.Board;
        // Read before the score, because the level-up hands this colour on to nodes 0 and 2 and
        // gives node 1 a new one. Level 3 needs 9000, so 8999 + 2 triggers it.
        var next = b.levelColorNode[1]!.Color;
        b.setScore(2);
        Assert.Equal(next, b.levelColorNode[0]!.Color);
        Assert.Equal(next, b.levelColorNode[2]!.Color);
        Assert.Equal(b.colors[b.curColor], b.levelColorNode[1]!.Color);
        Assert.NotEqual(next, b.levelColorNode[1]!.Color);
    }

    [Fact]
    public void Fever_time_multiplies_the_running_score_but_not_the_level_points()
    {
        using var w = Level(5, 100, score: 1000);
        var b = w.Board;
        b.feverTime = true;
        b.feverTimeLength = 5;
        b.bonusScore = b.bonusScoreFeverTime;
        b.setScore(8);
        // The multiplier applies to the whole running score and not just to the new points: (1000
        // + 8) x 1.5 = 1512. Level points grow by the plain 8.
        Assert.Equal(1512f, b.curScore);
        Assert.Equal(108, b.levelNum[1]);
    }

    [Fact]
    public void Only_a_score_within_the_tension_window_raises_the_bar()
    {
        using var w = Level(5, 0);
        var b = w.Board;
        // Eleven seconds after the game start the window has closed, so this score does not move
        // the bar, but it opens a new window. The score 3 seconds later falls inside it and raises
        // the bar by 0.03.
        w.Seconds(11);
        b.setScore(4);
        Assert.Equal(0f, b.tenstionSlider!.Value);
        w.Seconds(3);
        b.setScore(4);
        Assert.Equal(0.03f, b.tenstionSlider.Value, 4);
        Assert.True(b.tensionFlame!.ActiveSelf || b.tenstionSlider.Value > 0);
        w.Seconds(11);
        b.setScore(4);
        // Another 11 seconds drain the bar to 0 and close the window again.
        Assert.Equal(0f, b.tenstionSlider.Value);
    }

    [Fact]
    public void The_score_that_fills_the_bar_starts_fever_time_and_is_already_multiplied()
    {
        using var w = Level(5, 0, score: 100);
        var b = w.Board;
        b.tensionCheckTime = 5;
        // The bar is set just below full so that one score inside the window fills it; the value
        // is capped at 1.
        b.tenstionSlider!.Value = 0.98f;
        int start = w.Sounds.Count;
        b.setScore(10);
        Assert.True(b.feverTime);
        Assert.Equal(1f, b.tenstionSlider.Value);
        // Fever starts before the score is multiplied, so the points that filled the bar count
        // too: (100 + 10) x 1.5 = 165.
        Assert.Equal(165f, b.curScore);
        Assert.Equal(10f, b.feverTimeLength);
        Assert.Equal(["BurstMode"], w.SoundsSince(start));
        w.Frame();
        Assert.True(b.feverTimeEffect!.ActiveSelf);
        // Fever time ends on its clock, quietly, and the bar has drained faster meanwhile.
        w.Seconds(10.1);
        Assert.False(b.feverTime);
        Assert.Equal(1f, b.bonusScore);
        Assert.False(b.feverTimeEffect.ActiveSelf);
        Assert.Equal(["BurstMode"], w.SoundsSince(start));
        // About 0.6 of the bar has drained in the 10.1 seconds, so it is not empty when fever
        // ends.
        Assert.InRange(b.tenstionSlider.Value, 0.38f, 0.42f);
    }

    [Fact]
    public void While_fever_time_runs_the_tension_bar_shows_its_multiplier_and_the_whole_seconds_left()
    {
        using var w = Level(5, 0);
        var b = w.Board;
        var readout = w.World.Find("Canvas/GameView/UIView/Top/Tension/Fever")!;
        // The words count as shown only while the readout's image is enabled; otherwise an empty
        // text stands for a hidden readout.
        string Shown() => readout.GetComponent<Engine.Ui.Image>()!.Enabled ? readout.Find("Text")!.GetComponent<Engine.Ui.Text>()!.Content : "";
        Assert.Equal("", Shown());
        b.tenstionSlider!.Value = 1;
        b.CheckFeverTime();
        w.Frame();
        Assert.Equal("x1.5  10 s", Shown());
        w.Seconds(6.5);
        // Of 10 seconds 3.5 are left, and the readout rounds up to 4. After one more second 2.5
        // are left and it shows 3.
        Assert.Equal("x1.5  4 s", Shown());
        // A language chosen while it runs reads from its next second on, and in the next fever too.
        Tovarin.Shell.LocalizationManager.GetInstance.changeLang(Array.IndexOf(Tovarin.Shell.LocalizationManager.lang, "Russian"));
        w.Seconds(1);
        Assert.Equal("x1.5  3 с", Shown());
        // This brings the total to 10.1 seconds, just past the end. The readout must be hidden and
        // its text emptied.
        w.Seconds(2.6);
        Assert.False(b.feverTime);
        Assert.Equal("", Shown());
        Assert.Equal("", readout.Find("Text")!.GetComponent<Engine.Ui.Text>()!.Content);
        b.tenstionSlider.Value = 1;
        b.CheckFeverTime();
        w.Frame();
        Assert.Equal("x1.5  10 с", Shown());
    }

    [Fact]
    public void The_best_score_follows_the_score_and_is_stored_and_reported()
    {
        using var w = Level(5, 0, score: 90);
        var b = w.Board;
        b.setScore(20);
        Assert.Equal(110f, b.bestScore);
        Assert.Equal(110f, w.Settings.GetFloat("bestScore"));
        Assert.Equal("110", b.bestScoreText!.Content);
        Assert.Contains(w.Lines(LogLevel.Info), l => l.StartsWith("UpdateLeaderboardScore 110", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3e9 is above the int range and is capped. 2147483520 is the largest float below that limit
    /// and passes unchanged, and 12.9 loses its fraction.
    /// </summary>
    [Theory]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(2147483520f, 2147483520)]
    [InlineData(12.9f, 12)]
    public void The_leaderboard_takes_the_best_score_truncated_and_capped(float score, int reported) =>
        Assert.Equal(reported, GameView.LeaderboardScore(score));

    [Fact]
    public void The_score_stops_at_the_largest_finite_float_and_so_does_the_stored_best()
    {
        using var w = Level(5, 0, score: 3e38f);
        var b = w.Board;
        b.feverTime = true;
        b.feverTimeLength = 5;
        b.bonusScore = 1.5f;
        // 3e38 x 1.5 is 4.5e38, beyond the largest float of about 3.4e38, and would become
        // infinity. The second call starts from the capped value and must stay there.
        b.setScore(8);
        b.setScore(8);
        Assert.Equal(float.MaxValue, b.curScore);
        Assert.Equal(float.MaxValue, w.Settings.GetFloat("bestScore"));
        Assert.True(float.IsFinite(w.Board.bestScore));
    }

    /// <summary>
    /// Four columns of eight cards ending in 256, 512, 512 and 1024, with no equal neighbours, so
    /// nothing merges by itself after loading.
    /// </summary>
    private const string Full = "[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512,1024]]";

    /// <summary>
    /// A full column takes a card equal to its last one. 256 and 1024 match an end, the wild 100
    /// fits any, and 4 does not fit although it lies deeper in the columns.
    /// </summary>
    [Theory]
    [InlineData(256, false)]
    [InlineData(1024, false)]
    [InlineData(100, false)]
    [InlineData(4, true)]
    public void With_every_column_full_the_game_is_over_unless_the_ready_card_fits_one(int ready, bool over)
    {
        using var w = BoardWorld.Game(Full);
        w.SetPool(ready);
        int start = w.Sounds.Count;
        w.Board.checkOver();
        Assert.Equal(over, w.Board.isOver);
        Assert.Equal(over, w.SoundsSince(start).Contains("Fail"));
    }

    [Fact]
    public void A_restored_board_with_no_move_ends_once_shown_and_the_next_game_start_skips_its_check()
    {
        using var w = BoardWorld.Game(Full, ready: 2);
        // The check of the game start is judged once the board is on screen: "Fail", the revive view, the game over.
        w.Frame();
        Assert.Single(w.Sounds, s => s == "Fail");
        Assert.Equal(["ReviveView"], Tovarin.Views.ViewManager.GetInstance.PopupNames);
        Assert.True(w.Board.isOver);
        // A game that ended keeps its flag until the next game start, whose own check is skipped.
        w.Board.checkOver();
        // The same full board is loaded again, yet "Fail" must still have sounded once and isOver
        // must be cleared.
        w.Board.gameStart();
        w.Frames(3);
        Assert.Single(w.Sounds, s => s == "Fail");
        Assert.False(w.Board.isOver);
    }

    [Fact]
    public void Without_a_ready_card_a_board_of_full_columns_is_over()
    {
        using var w = BoardWorld.Game(Full, ready: 2);
        w.SetPool(256);
        w.Board.checkOver();
        Assert.False(w.Board.isOver);
        // With 256 ready the first column takes it and the game goes on. Once that card is
        // destroyed nothing is left to fit, and the same board is over.
        w.Board.cardPoolCards[1]!.Destroy();
        w.Board.checkOver();
        Assert.True(w.Board.isOver);
    }

    [Fact]
    public void The_revive_blast_clears_the_last_three_cards_of_every_column_and_makes_the_new_tops_targets()
    {
        using var w = BoardWorld.Game("[[2,4],[2,4,8,16,32,64,128],[8,16,32],[]]", ready: 64);
        w.SetPool(256);
        var b = w.Board;
        b.isOver = true;
        // Collected before the blast takes them out of the lists: the last three of the seven
        // cards in the second column and both cards of the first.
        var gone = b.cardUIList[1].Skip(4).Concat(b.cardUIList[0]).ToList();
        int start = w.Sounds.Count;
        b.BoomCard();
        // Seven cards less three leaves four. Columns with two or three cards are emptied, and the
        // empty one is no problem.
        Assert.Equal([[], [2, 4, 8, 16], [], []], w.Columns);
        Assert.All(gone, n => Assert.True(n.IsDestroyed));
        Assert.Equal("CanCollision", b.cardSlotList[0].Tag);
        Assert.Equal("CanCollision", b.cardSlotList[2].Tag);
        // The new last card, or the slot of an emptied column, becomes the drop target. The 256
        // dropped on the first column afterwards proves that it works.
        Assert.Equal("CanCollision", b.cardUIList[1][3].Tag);
        Assert.False(b.isOver);
        Assert.Equal(["BoomSound"], w.SoundsSince(start));
        w.WaitForReadyCard();
        w.Drop(0);
        Assert.Equal([256], w.Columns[0]);
    }

    [Fact]
    public void A_revive_blast_during_a_merge_takes_the_pair_as_it_lay_and_the_merge_adds_nothing()
    {
        using var w = BoardWorld.Game("[[2,4,8,16,32,64,128],[],[],[]]", score: 10);
        w.SetPool(128);
        w.Drop(0);
        // At 0.3 seconds the two 128s are out of the column but not yet merged.
        w.Seconds(0.3);
        Assert.True(w.Board.IsMerging);
        w.Board.BoomCard();
        Assert.False(w.Board.IsMerging);
        // The blast counts the pair as two of its three cards: from 2 to 64 plus 128 and 128, it
        // takes 64 and both 128s, leaving 2 to 32. Had it ignored the pair, 16 and 32 would be
        // gone as well.
        Assert.Equal([2, 4, 8, 16, 32], w.Columns[0]);
        w.Seconds(1);
        Assert.Equal([2, 4, 8, 16, 32], w.Columns[0]);
        // A second later the cancelled merge has neither put a 256 back nor paid its points.
        Assert.Equal(10f, w.Board.curScore);
        Assert.Equal("CanCollision", w.Board.cardUIList[0][^1].Tag);
        Assert.Empty(w.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 3)]
    public void The_tool_badges_show_the_count_or_the_advert_badge(int change, int cut, int discard)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", discard: discard, more: s =>
        {
            s.SetInt("change", change);
            s.SetInt("cut", cut);
        });
        w.Seconds(1.1);
        foreach (var (name, count) in new[] { ("ChangeBtn", change), ("CutBtn", cut), ("DiscardBtn", discard) })
        {
            // A button shows its number when the count is above 0 and the advert badge at 0, so
            // exactly one of the two is active.
            Assert.Equal(count > 0, w.World.Find("Canvas/GameView/UIView/Bottom/" + name + "/Num")!.ActiveSelf);
            Assert.Equal(count == 0, w.World.Find("Canvas/GameView/UIView/Bottom/" + name + "/AdSprite")!.ActiveSelf);
        }
    }
}

/*
 * Drives the board with injected pointer and key input and checks what presses, drags, drops,
 * discards and the back key do to it. A test builds its own BoardWorld, usually through
 * BoardWorld.Game with the columns and the two pool cards given as values, where Pool[0] is the
 * preview and Pool[1] the ready card. Injected input is acted on by the frames run after it, so
 * Inject comes before Frame, and delayed effects are read after Seconds. Results are compared on
 * two sides: the values in Columns, Pool and the settings, and the nodes' parents, positions and
 * tags.
 */
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class DragAndPlaceTests
{
    /// <summary>
    /// Four columns of eight cards with no equal neighbours, so nothing merges on restore. The open
    /// cards are 256, 512, 512 and 1024: only those values or the wild 100 can still be placed.
    /// </summary>
    private const string Eight = "[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512,1024]]";

    [Fact]
    public void A_press_on_the_ready_card_starts_the_drag_in_that_frame_and_the_card_follows_the_pointer_lifted()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        var ready = w.Ready;
        w.Inject(true, ready.Node.Position);
        w.Frame();
        Assert.True(ready.isMoving);
        w.Inject(true, new Vector2(300, 500));
        w.Frame();
        // The drag multiplies the pointer's y by GameView.DragLift and keeps x: pointer (300, 500)
        // puts the card at (300, 600). Tests that aim at a node therefore divide its y by
        // DragLift.
        Assert.Equal(new Vector2(300, 600), ready.Node.Position);
        w.Inject(false, new Vector2(300, 500));
        w.Frame();
        Assert.False(ready.isMoving);
        Assert.False(ready.isCanMove);
        // Released over no target, the card is back at the origin of its slot and no column has
        // changed.
        Assert.Equal(Vector2.Zero, ready.Node.LocalPosition);
        Assert.Equal([[], [], [], []], w.Columns);
    }

    [Fact]
    public void A_card_dropped_on_an_empty_column_lies_10_below_its_base_and_becomes_the_drop_target()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        var ready = w.Ready;
        int sounds = w.Sounds.Count;
        w.Drop(1);
        var slot = w.Board.cardSlotList[1];
        Assert.Equal(slot, ready.Node.Parent);
        // The first card of a column lies 10 below the base; each further one lies cardYSpace
        // lower.
        Assert.Equal(new Vector2(0, -10), ready.Node.LocalPosition);
        // The tags move the drop target along: the covered base becomes "Seted" and the card on it
        // "CanCollision", so the next card lands on this card and not on the base.
        Assert.Equal("Seted", slot.Tag);
        Assert.Equal("CanCollision", ready.Node.Tag);
        Assert.Equal(slot, ready.pro);
        Assert.Equal([[], [8], [], []], w.Columns);
        Assert.Equal("PutCard", w.SoundsSince(sounds)[0]);
        Assert.False(w.World.Find("Canvas/GameView/Guide")!.ActiveSelf);
        // The preview card slides up into the ready slot and a new card is dealt into the preview slot.
        w.Seconds(0.35);
        // The old preview value 4 now stands at index 1, which shows that the slide has finished
        // within 0.35 s; index 0 already holds the newly dealt value.
        Assert.Equal(4, w.Pool[1]);
        Assert.True(w.ReadyCard);
        Assert.NotNull(w.Pool[0]);
        w.Seconds(0.3);
        // The new preview card is at full size by 0.65 s after the drop.
        Assert.Equal(Vector2.One, w.Board.cardPoolCards[0]!.Scale);
        // The saved pool has the same order as Pool, preview first. The dealt value is not known
        // beforehand, so it is read from the pool.
        Assert.Contains("\"cardData\":[[],[8],[],[]],\"pool\":[" + w.Pool[0] + ",4]", w.Settings.GetString("gameData"));
    }

    [Fact]
    public void Every_drop_throws_a_fresh_puff_of_dust_where_the_card_lands_that_is_gone_0_8_s_later()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        var board = w.Board.Node;
        // Looks the puffs up anew at each call and counts only those active in the hierarchy, so a
        // finished puff drops out whether it was hidden or removed.
        Node[] Puffs() => board.Children.Where(c => c.Name == "cardDustEffect" && c.ActiveInHierarchy).ToArray();
        // Column 3 comes twice, so a puff is also checked for a card landing on another card. The
        // 0.85 s spent in each round gives the next ready card time to slide up.
        foreach (int column in new[] { 0, 3, 3 })
        {
            w.Drop(column);
            var puff = Assert.Single(Puffs());
            // In front of everything else on the board, and thrown from the card just put down, not where a puff was before.
            Assert.Same(puff, board.Children[^1]);
            var emitter = puff.Child("Dust")!.GetComponent<ParticleEmitter>()!;
            // The whole burst is alive as soon as the drop is done, before any particle has died.
            Assert.Equal(emitter.Burst, emitter.LiveCount);
            float x = w.Board.cardSlotList[column].Position.X;
            foreach (var p in emitter.Particles.ToArray()) Assert.InRange(p.Position.X, x - 100, x + 100);
            // The two waits bracket the lifetime: the puff is still there after 0.75 s and gone
            // after 0.85 s.
            w.Seconds(0.75);
            Assert.Single(Puffs());
            w.Seconds(0.1);
            Assert.Empty(Puffs());
            Assert.Equal(0, emitter.LiveCount);
        }
    }

    [Fact]
    public void A_wild_card_on_an_empty_column_is_a_64_at_once_and_merges_with_any_card_it_lands_on()
    {
        using var w = BoardWorld.Game("[[],[16],[],[]]", preview: 100, ready: 100);
        int sounds = w.Sounds.Count;
        var first = w.Ready;
        w.Drop(0);
        // On an empty base the wild 100 changes its own value to 64, with a sprite of its own, and
        // since nothing was merged no merge sound is heard.
        Assert.Equal(64, first.myNum);
        Assert.Equal([64], w.Columns[0]);
        Assert.Equal("Texture/GameSp/100-card64", first.mySprite!.Sprite?.Name);
        Assert.DoesNotContain(w.SoundsSince(sounds), s => s.StartsWith("Merge", StringComparison.Ordinal));

        w.WaitForReadyCard();
        Assert.Equal(100, w.Ready.myNum);
        Assert.Equal("Texture/GameSp/100-cardX", w.Ready.mySprite!.Sprite?.Name);
        w.Drop(1);
        // Straight after the drop the column still holds the wild card as 100; the merge follows
        // later. It then counts as a second 16, giving 32, and the score rises by that merged
        // value.
        Assert.Equal([16, 100], w.Columns[1]);
        w.Seconds(1);
        Assert.Equal([32], w.Columns[1]);
        Assert.Equal(32f, w.Board.curScore);
    }

    [Fact]
    public void A_card_on_a_card_lies_one_spacing_below_it_without_merging_when_the_values_differ()
    {
        using var w = BoardWorld.Game("[[],[],[8,4],[]]", preview: 2, ready: 16);
        var ready = w.Ready;
        // Fetched before the drop, because afterwards the last entry of this column is the dropped
        // card.
        var open = w.Board.cardUIList[2][1];
        w.Drop(2);
        // Positions are relative to the column's base, not to the card above: the open card at
        // index 1 lies at -10 - cardYSpace, the new one at -10 - 2 * cardYSpace.
        Assert.Equal(new Vector2(0, open.LocalPosition.Y - w.Board.cardYSpace), ready.Node.LocalPosition);
        Assert.Equal("Seted", open.Tag);
        Assert.Equal(open, ready.pro);
        w.Seconds(1);
        Assert.Equal([8, 4, 16], w.Columns[2]);
        Assert.Equal(0f, w.Board.curScore);
    }

    /// <summary>
    /// The open card of column 0 is 256, so 4 is refused, 256 matches it and 100 matches as the
    /// wild card.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(256, true)]
    [InlineData(100, true)]
    public void A_full_column_takes_only_its_open_cards_value_or_the_wild_card(int dropped, bool taken)
    {
        // The restored ready card is wild, so the game is not over; then it is made the card under test.
        using var w = BoardWorld.Game(Eight, preview: 2, ready: 100);
        w.Frame();
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        w.SetPool(dropped);
        var ready = w.Ready;
        int sounds = w.Sounds.Count;
        w.Drop(0);
        // This sound is heard in both outcomes, so it does not tell whether the card was taken;
        // isSeted does.
        Assert.Contains("PutCard", w.SoundsSince(sounds));
        if (taken)
        {
            // A full column holds nine cards until the merge has run: 256 on 256 becomes 512,
            // which brings it back to eight, and 128 below 512 stops the merging there.
            Assert.Equal(9, w.Columns[0].Length);
            Assert.True(ready.isSeted);
            w.Seconds(0.7);
            Assert.Equal([2, 4, 8, 16, 32, 64, 128, 512], w.Columns[0]);
        }
        else
        {
            Assert.Equal(8, w.Columns[0].Length);
            Assert.False(ready.isSeted);
            // cardPoolList[1] is the ready slot; the refused card hangs there again, at its
            // origin, and can be dragged once more.
            Assert.Equal(w.Board.cardPoolList[1], ready.Node.Parent);
            Assert.Equal(Vector2.Zero, ready.Node.LocalPosition);
            Assert.True(w.ReadyCard);
            // A refused drop schedules no game-over check, though no column can take this card.
            w.Seconds(1.5);
            Assert.False(w.Board.isOver);
        }
    }

    [Fact]
    public void The_target_is_the_last_one_entered_and_leaving_it_leaves_none_though_another_is_still_overlapped()
    {
        using var w = BoardWorld.Game("[[],[2],[4],[]]", preview: 2, ready: 8);
        var b = w.Board;
        var col1 = b.cardUIList[1][0];
        var col2 = b.cardUIList[2][0];
        var ready = w.Ready;
        w.Inject(true, ready.Node.Position);
        w.Frame();
        // The collision calls are made by hand, so the order of entering is fixed and does not
        // depend on where the card is. Leaving the second column clears the target instead of
        // falling back to the first, and the marker line is hidden with it.
        b.CollisionEnter(col1, ready.Node);
        b.CollisionEnter(col2, ready.Node);
        Assert.Equal(col2, b.collisioning);
        b.CollisionExit(col2);
        Assert.Null(b.collisioning);
        Assert.False(b.proline!.ActiveSelf);
        w.Inject(false, ready.Node.Position);
        w.Frame();
    }

    [Fact]
    public void Half_way_between_two_columns_a_dragged_card_targets_neither()
    {
        using var w = BoardWorld.Game("[[],[2],[4],[]]", preview: 2, ready: 8);
        var b = w.Board;
        var ready = w.Ready;
        var col1 = b.cardUIList[1][0].Position;
        var col2 = b.cardUIList[2][0].Position;
        var between = (col1 + col2) / 2;
        w.Inject(true, ready.Node.Position);
        w.Frame();
        // Dividing by DragLift puts the lifted card, not the pointer, at the midpoint of the two
        // open cards.
        w.Inject(true, new Vector2(between.X, between.Y / GameView.DragLift));
        w.Frames(2);
        Assert.Null(b.collisioning);
        w.Inject(true, new Vector2(col2.X, col2.Y / GameView.DragLift));
        w.Frames(2);
        Assert.Equal(b.cardUIList[2][0], b.collisioning);
        // The marker line stands at the target's position, and the release then adds the 8 to that
        // column: [4, 8].
        Assert.Equal(col2, b.proline!.Position);
        w.Inject(false, new Vector2(col2.X, col2.Y / GameView.DragLift));
        w.Frame();
        Assert.Equal([4, 8], w.Columns[2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_release_over_the_discard_zone_discards_only_while_there_are_discards(int discards)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8, discard: discards);
        var ready = w.Ready;
        var zone = w.World.Find("Canvas/GameView/Gaming/DiscardZone")!;
        Assert.Equal("Discard", zone.Tag);
        int sounds = w.Sounds.Count;
        // The same gesture serves both cases. With no discards left the card goes back to the
        // ready slot and keeps its value; with two, one is spent and the card is destroyed.
        w.Gesture(ready.Node.Position, new Vector2(zone.Position.X, zone.Position.Y / GameView.DragLift));
        if (discards == 0)
        {
            Assert.Equal(Vector2.Zero, ready.Node.LocalPosition);
            Assert.Equal(8, w.Pool[1]);
            Assert.DoesNotContain("Discard", w.SoundsSince(sounds));
            return;
        }
        Assert.Equal(1, w.Board.discardCount);
        // The new count is already in the settings when the gesture ends, before the card has
        // vanished.
        Assert.Equal(1, w.Settings.GetInt("discard"));
        Assert.Equal("Discard", w.SoundsSince(sounds)[0]);
        w.Seconds(0.45);
        Assert.True(ready.Node.IsDestroyed);
        w.Seconds(0.35);
        // By 0.8 s after the gesture the preview card 4 has moved up to be the ready card, as
        // after a drop, but no column has gained a card.
        Assert.Equal(4, w.Pool[1]);
        Assert.True(w.ReadyCard);
        Assert.Equal([[], [], [], []], w.Columns);
    }

    [Fact]
    public void A_press_on_the_preview_card_arms_it_and_once_it_is_ready_a_press_anywhere_drags_it()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        var preview = w.Board.cardPoolCards[0]!.GetComponent<Card>()!;
        // The ready card covers the right part of the preview card; its left edge is the preview's own.
        var onPreview = preview.Node.Position - new Vector2(40, 0);
        w.Inject(true, onPreview);
        w.Frame();
        // Arming sets isCanMove without starting a drag, since the card is still the preview.
        Assert.True(preview.isCanMove);
        Assert.False(preview.isMoving);
        w.Inject(false, onPreview);
        w.Frame();
        w.Drop(0);
        w.WaitForReadyCard();
        // The preview's own node and Card move into the ready slot, so the armed flag is still set
        // there. That is why the press at (80, 700), away from the card, starts the drag.
        Assert.Same(preview, w.Ready);
        var far = new Vector2(80, 700);
        w.Inject(true, far);
        w.Frame();
        Assert.True(preview.isMoving);
        w.Inject(false, far);
        w.Frame();
    }

    [Fact]
    public void Dragging_disarms_the_cut_tool_without_using_it()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8, more: s => s.SetInt("cut", 2));
        // menuClick(1) arms the cut tool and shows its tip. Starting a drag undoes both, and the
        // count stays at 2 because no card was cut.
        w.Board.menuClick(1);
        Assert.True(w.Board.onCuting);
        Assert.True(w.Board.cutTip!.ActiveSelf);
        w.Gesture(w.Ready.Node.Position, new Vector2(360, 600), moves: 2);
        Assert.False(w.Board.onCuting);
        Assert.False(w.Board.cutTip.ActiveSelf);
        Assert.Equal(2, w.Board.cutCount);
    }

    [Fact]
    public void A_drop_on_a_card_whose_merge_is_under_way_is_refused()
    {
        using var w = BoardWorld.Game("[[],[],[4],[]]", preview: 4, ready: 4);
        w.Drop(2);
        w.WaitForReadyCard();
        // The pair may already be reduced to one node when the next card is ready. In that case
        // there is no second card to ask and the board's IsMerging is checked instead.
        var merging = w.Board.cardUIList[2].Count == 2 ? w.Board.cardUIList[2][1].GetComponent<Card>()! : null;
        Assert.True(merging?.merging ?? w.Board.IsMerging);
        var ready = w.Ready;
        int sounds = w.Sounds.Count;
        // Straight onto the merging card, which is still where it lay.
        var at = w.World.Find("Canvas/GameView/Gaming/CardSlot/Slot2")!.Position;
        // Index 1 of a column lies 10 + cardYSpace below its base, which is where the merging card
        // is aimed at. Unlike a refusal by a full column, this one makes no PutCard sound.
        w.Gesture(ready.Node.Position, new Vector2(at.X, (at.Y - 10 - w.Board.cardYSpace) / GameView.DragLift), moves: 2);
        Assert.False(ready.isSeted);
        Assert.DoesNotContain("PutCard", w.SoundsSince(sounds));
        w.Seconds(1);
        // Only the first pair has merged, 4 + 4 = 8; the refused 4 did not join in.
        Assert.Equal([8], w.Columns[2]);
    }

    [Fact]
    public void The_game_over_check_runs_one_second_after_a_release_even_one_that_returned_the_card()
    {
        using var w = BoardWorld.Game(Eight, preview: 2, ready: 100);
        w.Frame();
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        // A ready card that no column takes, put in after the start so that the game is not over yet.
        w.SetPool(2);
        int sounds = w.Sounds.Count;
        // The release lies over no column, so the card returns to its slot. Such a release still
        // starts the one-second wait, whereas a drop refused by a full column does not.
        w.Gesture(w.Ready.Node.Position, new Vector2(360, 30), moves: 2);
        // 0.9 s is just before the check and 1.1 s just after it.
        w.Seconds(0.9);
        Assert.False(w.Board.isOver);
        w.Seconds(0.2);
        Assert.True(w.Board.isOver);
        Assert.Contains("Fail", w.SoundsSince(sounds));
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 240f)]
    [InlineData(0.05f)]
    public void The_back_key_opens_the_pause_view_once_per_press_whatever_the_frame_rate(float frameSeconds)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        // Supplies a bare pause view with the Bg/Close nodes under the resource name that the back
        // key loads.
        w.World.Resources.RegisterTemplate("Prefab/PauseView", world =>
        {
            var pop = new Node(world, "PauseView");
            pop.Add("Bg").Add("Close");
            return pop;
        });
        int sounds = w.Sounds.Count;
        // After two presses there is one popup and one "pop" sound: the second press does not
        // stack another pause view on the first.
        for (int press = 0; press < 2; press++)
        {
            w.World.Input.Inject(new RawInput(false, null, [Key.Escape]));
            w.World.RunFrame(frameSeconds);
            w.World.RunFrame(frameSeconds);
        }
        Assert.Equal(["PauseView"], ViewManager.GetInstance.PopupNames);
        Assert.Single(w.SoundsSince(sounds), s => s == "pop");
    }

    [Fact]
    public void The_back_key_on_the_main_menu_asks_to_quit_and_leaves_the_board_behind_it_unpaused_until_Play()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", showBoard: false);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Equal([QuitView.Name], ViewManager.GetInstance.PopupNames);
        Assert.True(w.World.Find("Canvas/MainView")!.ActiveSelf);
        // The second press closes the quit question again, and no quit has been requested.
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        Assert.False(w.World.QuitRequested);

        // With the game view shown as Play would show it, the same key now opens the pause view.
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Equal(["PauseView"], ViewManager.GetInstance.PopupNames);
    }

    [Theory]
    [InlineData("Canvas/ShopView")]
    [InlineData("Canvas/LevelUpView")]
    public void The_back_key_opens_no_pause_hidden_behind_the_shop_or_the_level_up_view(string front)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        var node = w.World.Find(front)!;
        node.SetActive(true);
        w.Frames(2);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Empty(ViewManager.GetInstance.PopupNames);

        // Once the view in front is hidden, the next press pauses as usual, so the block lasts
        // only while that view is shown.
        node.SetActive(false);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Equal(["PauseView"], ViewManager.GetInstance.PopupNames);
    }

    [Fact]
    public void The_back_key_over_the_skins_view_closes_it_and_opens_no_pause_whose_Home_would_leave_it_over_the_menu()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        ViewManager.GetInstance.popView("SkinsView", true, null);
        w.Frames(2);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        // The view's node is still found in the scene after closing; it is only inactive.
        Assert.False(w.World.Find("Canvas/SkinsView")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_P_key_plays_the_2048_burst_only_in_a_development_run(bool dev)
    {
        using var w = new BoardWorld(dev: dev);
        var columns = w.Columns;
        int sounds = w.Sounds.Count;
        w.Key(Key.P);
        Assert.Equal(dev, w.SoundsSince(sounds).Contains("2048Sound"));
        w.Seconds(0.5);
        // The burst is for show only: the columns keep their values, and 0.5 s later the board
        // stands at its origin with no error logged.
        Assert.Equal(columns, w.Columns);
        Assert.Equal(System.Numerics.Vector2.Zero, w.Board.Node.LocalPosition);
        Assert.Empty(w.Lines(LogLevel.Error));
    }
}

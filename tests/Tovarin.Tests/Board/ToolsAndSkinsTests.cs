/*
 * Plays the board's three tools, its guide and pause buttons, and its card skins on a live board,
 * and checks counts, cards, sounds and saved settings. Each test builds its own BoardWorld with
 * preset columns and counts, acts through menuClick, Tap or Drop, then runs frames until the
 * animation has reached the moment to be judged. The tool index is the same for menuClick and
 * ItemChange: 0 is change, 1 is cut, 2 is discard. Counts are read from both the board and the
 * settings, so a tool that forgets to save its spending fails.
 */
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class ToolsAndSkinsTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the world sees two separate pointer
    /// states and not only the last one.
    /// </summary>
    private static void Tap(BoardWorld w, Vector2 at)
    {
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    /// <summary>A point on the visible top strip of a card on a column.</summary>
    private static Vector2 TopOf(Node card) => card.Position + new Vector2(0, 80);

    [Fact]
    public void Change_turns_the_ready_card_into_the_wild_card_which_then_merges_with_anything()
    {
        using var w = BoardWorld.Game("[[16],[],[],[]]", ready: 4, more: s => s.SetInt("change", 2));
        w.Board.menuClick(0);
        // The count, its saved copy and the card's value change within the click itself; only the
        // face and the scale need the quarter second that follows.
        Assert.Equal(1, w.Board.changeCount);
        Assert.Equal(1, w.Settings.GetInt("change"));
        Assert.Equal(100, w.Ready.myNum);
        w.Seconds(0.25);
        Assert.Equal("Texture/GameSp/100-cardX", w.Ready.mySprite!.Sprite?.Name);
        Assert.Equal(Vector2.One, w.Ready.Node.Scale);
        w.Drop(0);
        w.Seconds(1);
        // The wild card takes the value of the card it lands on: on 16 it merges to 32.
        Assert.Equal([32], w.Columns[0]);
    }

    [Fact]
    public void A_tool_with_no_count_leaves_the_card_alone_and_asks_for_the_shop()
    {
        using var w = BoardWorld.Game("[[16],[],[],[]]", ready: 4, discard: 0);
        int sounds = w.Sounds.Count;
        w.Board.menuClick(0);
        w.Board.menuClick(2);
        Assert.Equal(4, w.Ready.myNum);
        Assert.False(w.Ready.Node.IsDestroyed);
        // Each refused click plays the button sound and nothing else, so no tool sound slips in.
        Assert.Equal(["btnClick", "btnClick"], w.SoundsSince(sounds));
        Assert.True(w.World.Find("Canvas/ShopView")!.ActiveSelf);
    }

    [Fact]
    public void Discard_by_button_throws_the_card_to_the_discard_button_and_deals_once_however_often_it_is_pressed()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 8, ready: 4, discard: 2);
        var card = w.Ready.Node;
        var button = w.World.Find("Canvas/GameView/UIView/Bottom/DiscardBtn")!;
        w.Board.menuClick(2);
        // The second press comes while the first throw is still running and must not spend another
        // discard: 2 goes to 1, not 0.
        w.Board.menuClick(2);
        Assert.Equal(1, w.Board.discardCount);
        // The throw is sampled in steps: at 0.32 s the card is on the button, at 0.42 s it is
        // gone, and at 0.77 s the preview card 8 has become the ready card.
        w.Seconds(0.32);
        Assert.True(Vector2.Distance(button.Position, card.Position) < 1);
        w.Seconds(0.1);
        Assert.True(card.IsDestroyed);
        w.Seconds(0.35);
        Assert.Equal(8, w.Pool[1]);
        Assert.True(w.ReadyCard);
        Assert.Equal(1, w.Settings.GetInt("discard"));
    }

    /// <summary>
    /// Cutting the 4 out of 8,4,8,2 brings the two 8s together, which merge to 16 and leave 16,2.
    /// The other cases cut the last card, where nothing has to move, and the only card, which
    /// empties the column.
    /// </summary>
    [Theory]
    [InlineData("[[8,4,2],[],[],[]]", 2, new[] { 8, 4 })]
    [InlineData("[[8,4,8,2],[],[],[]]", 1, new[] { 16, 2 })]
    [InlineData("[[32],[],[],[]]", 0, new int[0])]
    public void Cut_takes_the_tapped_card_out_and_the_cards_behind_it_close_the_gap_and_may_merge(string columns, int cut, int[] after)
    {
        using var w = BoardWorld.Game(columns, ready: 64, more: s => s.SetInt("cut", 1));
        // Taken before the cut, because the column's list no longer holds this card afterwards.
        var victim = w.Board.cardUIList[0][cut];
        w.Board.menuClick(1);
        Assert.True(w.Board.onCuting);
        Tap(w, TopOf(victim));
        Assert.False(w.Board.onCuting);
        Assert.Equal(0, w.Board.cutCount);
        Assert.Equal(0, w.Settings.GetInt("cut"));
        w.Seconds(0.8);
        Assert.True(victim.IsDestroyed);
        w.Seconds(1);
        Assert.Equal(after, w.Columns[0]);
        // The stored game is the board after the cut, so a restart does not bring the cut card back.
        Assert.Contains("\"cardData\":[[" + string.Join(",", after) + "],", w.Settings.GetString("gameData"));
        // The column must still accept drops: the collision tag belongs on its last card, or on
        // the slot itself once the column is empty.
        var target = after.Length == 0 ? w.Board.cardSlotList[0] : w.Board.cardUIList[0][^1];
        Assert.Equal("CanCollision", target.Tag);
        for (int i = 0; i < after.Length; i++)
            Assert.Equal(new Vector2(0, -10 - w.Board.cardYSpace * i), w.Board.cardUIList[0][i].LocalPosition);
    }

    [Fact]
    public void A_tap_on_a_card_cuts_nothing_while_the_tool_is_not_armed_and_a_merging_card_is_not_cut()
    {
        using var w = BoardWorld.Game("[[8,4],[],[],[]]", ready: 4, more: s => s.SetInt("cut", 1));
        Tap(w, TopOf(w.Board.cardUIList[0][1]));
        w.Seconds(1);
        Assert.Equal([8, 4], w.Columns[0]);
        // The dropped 4 starts merging with the 4 above it. Cutting it now is refused, so the tool
        // stays armed and unspent, and the chain runs on: 8,4,4 to 8,8 to 16.
        w.Drop(0);
        var merging = w.Board.cardUIList[0][2];
        w.Board.menuClick(1);
        w.Board.cutOff(merging.GetComponent<Card>()!);
        Assert.True(w.Board.onCuting);
        Assert.Equal(1, w.Board.cutCount);
        w.Seconds(2);
        Assert.Equal([16], w.Columns[0]);
    }

    [Fact]
    public void Counts_bought_or_spent_through_item_change_never_go_below_zero()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", discard: 3);
        w.Board.ItemChange(2, -5);
        w.Board.ItemChange(1, 1);
        Assert.Equal((0, 1), (w.Board.discardCount, w.Board.cutCount));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, w.Settings.GetInt("discard", -1));
        Assert.Equal(1, w.Settings.GetInt("cut"));
    }

    [Fact]
    public void The_pause_button_opens_the_pause_view_and_the_guide_close_button_hides_the_guide()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        // The pause popup is built from this template, which needs only the nodes named here.
        w.World.Resources.RegisterTemplate("Prefab/PauseView", world =>
        {
            var pop = new Node(world, "PauseView");
            pop.Add("Bg").Add("Close");
            return pop;
        });
        var close = w.World.Find("Canvas/GameView/Guide/Close")!;
        Tap(w, close.Position);
        Assert.False(w.World.Find("Canvas/GameView/Guide")!.ActiveSelf);
        Tap(w, w.World.Find("Canvas/GameView/UIView/Top/Pause")!.Position);
        Assert.Equal(["PauseView"], ViewManager.GetInstance.PopupNames);
    }

    [Fact]
    public void The_guide_lets_a_press_on_the_ready_card_through()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]");
        Assert.True(w.World.Find("Canvas/GameView/Guide")!.ActiveInHierarchy);
        // The guide is showing, yet the hit test at the ready card's place finds the card and not
        // the guide.
        Assert.Equal(w.Ready.Node, w.World.Pointer.HitTest(w.Ready.Node.Position));
        w.Drop(2);
        Assert.Single(w.Columns[2]);
    }

    [Fact]
    public void A_new_skin_refaces_every_card_but_the_wild_card_and_is_kept_for_the_next_launch()
    {
        Engine.Storage.SettingValue skin;
        // The wild card 100 is put in the preview so that it is on the board when the skin
        // changes.
        using (var w = BoardWorld.Game("[[8,4],[],[],[]]", preview: 100, ready: 16))
        {
            w.Board.LoadSkin(3);
            Assert.Equal("Texture/GameSp/3-card4", w.Board.cardUIList[0][1].GetComponent<Card>()!.mySprite!.Sprite?.Name);
            Assert.Equal("Texture/GameSp/3-card16", w.Ready.mySprite!.Sprite?.Name);
            Assert.Equal("Texture/GameSp/100-cardX", w.Board.cardPoolCards[0]!.GetComponent<Card>()!.mySprite!.Sprite?.Name);
            skin = w.Stored.Single(e => e.Key == "skinidx").Value;
            Assert.Equal(3, skin.Int);
        }
        using var again = BoardWorld.Game("[[8],[],[],[]]", more: s => s.SetInt("skinidx", 3));
        Assert.Equal(3, again.Board.curSkinIdx);
        Assert.Equal("Texture/GameSp/3-card8", again.Board.cardUIList[0][0].GetComponent<Card>()!.mySprite!.Sprite?.Name);
    }

    /// <summary>
    /// At level 5 one unmarked skin lights the badge; at level 10 a second one does, until both are
    /// marked. At level 65 twelve marks are enough to keep it off, although the thirteenth is still
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(4, "[0,0,0,0,0,0,0,0,0,0,0,0,0]", false)]
    [InlineData(5, "[0,0,0,0,0,0,0,0,0,0,0,0,0]", true)]
    [InlineData(10, "[1,0,0,0,0,0,0,0,0,0,0,0,0]", true)]
    [InlineData(10, "[1,1,0,0,0,0,0,0,0,0,0,0,0]", false)]
    [InlineData(65, "[1,1,1,1,1,1,1,1,1,1,1,1,0]", false)]
    public void The_new_skin_badge_is_on_while_an_unlocked_skin_was_never_picked(int level, string marks, bool on)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", more: s =>
        {
            s.SetInt("Level", level);
            s.SetString("SkinNew", marks);
        });
        w.Board.checkNewSkin();
        Assert.Equal(on, w.Board.skinsSprite!.ActiveSelf);
        Assert.Equal(on, w.Board.lightList[2]!.ActiveSelf);
    }

    [Fact]
    public void The_first_launch_writes_thirteen_empty_skin_marks()
    {
        using var w = new BoardWorld();
        Assert.Equal("[0,0,0,0,0,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));
        Assert.Equal(100, w.Board.curSkinIdx);
    }
}

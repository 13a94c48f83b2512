using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Skins;

[Collection(WorldStatics.Name)]
public sealed class SkinsViewTests
{
    private const string Items = "Canvas/SkinsView/Bg/Skins/Viewport/Content/";

    private static BoardWorld Game(int level, string marks = "0", int skin = 100, string columns = "[[],[],[],[]]") =>
        BoardWorld.Game(columns, more: s =>
        {
            s.SetInt("Level", level);
            s.SetString("SkinNew", marks);
            s.SetInt("skinidx", skin);
        });

    private static void Open(BoardWorld w)
    {
        ViewManager.GetInstance.popView("SkinsView", true, null);
        // The loader serves one waiting preview a frame.
        w.Frames(15);
    }

    private static void Close(BoardWorld w)
    {
        Tap(w, w.World.Find("Canvas/SkinsView/Bg/Close")!);
        Assert.False(w.World.Find("Canvas/SkinsView")!.ActiveSelf);
    }

    /// <summary>A real press and release at the centre of the node, through the hit test and the grid's mask.</summary>
    private static void Tap(BoardWorld w, Node node)
    {
        var at = node.WorldRect.Center;
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    private static Node Item(BoardWorld w, int i) => w.World.Find(Items + "Skin" + i)!;

    private static bool Shown(Node item, string child) => item.Child(child)!.ActiveSelf;

    private static string UnlockText(BoardWorld w) => w.World.Find("Canvas/SkinsView/Bg/Unlock/Num")!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(4, 0)]
    [InlineData(10, 2)]
    [InlineData(64, 12)]
    [InlineData(65, 13)]
    public void Skins_unlock_every_five_levels_and_locked_items_show_the_lock_and_the_level_they_need(int level, int unlocked)
    {
        using var w = Game(level);
        Open(w);
        Assert.Equal(unlocked + "/13", UnlockText(w));
        for (int i = 0; i < 13; i++)
        {
            var item = Item(w, i);
            Assert.True(item.ActiveSelf);
            bool open = i < unlocked;
            Assert.Equal(open, Shown(item, "SkinImage"));
            Assert.Equal(!open, Shown(item, "LockSprite"));
            Assert.Equal(!open, Shown(item, "Pros"));
            Assert.Equal("Texture/GameSp/" + i + "-card16", item.Find("SkinImage")!.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal("Reach level " + 5 * (i + 1) + " to unlock", item.Find("Pros")!.GetComponent<Text>()!.Content);
        }
        // The template itself stays hidden beside its thirteen copies.
        Assert.False(w.World.Find(Items + "SkinItem")!.ActiveSelf);
        Assert.Equal(14, w.World.Find(Items.TrimEnd('/'))!.Children.Count);
    }

    [Fact]
    public void The_new_mark_and_the_badge_stay_until_the_skin_is_picked_and_the_view_closed()
    {
        using var w = Game(4);
        var board = w.Board;
        board.setScore(board.LevelNeed(4) + 1);
        Assert.Equal(5, board.levelNum[0]);
        Assert.True(board.skinsSprite!.ActiveSelf);
        Assert.True(board.lightList[2]!.ActiveSelf);
        w.World.Find("Canvas/LevelUpView")!.SetActive(false);

        Open(w);
        Assert.True(Shown(Item(w, 0), "NewSprite"));
        Close(w);
        Assert.True(board.skinsSprite.ActiveSelf);

        Open(w);
        Tap(w, Item(w, 0));
        Assert.False(Shown(Item(w, 0), "NewSprite"));
        // The badge is refreshed when the view closes, not at the pick.
        Assert.True(board.skinsSprite.ActiveSelf);
        Close(w);
        Assert.False(board.skinsSprite.ActiveSelf);
        Assert.False(board.lightList[2]!.ActiveSelf);
        Assert.Equal("[1,0,0,0,0,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));
        Assert.Same(board.skinsNew, SkinsView.GetInstance.skinsNew);
    }

    [Fact]
    public void Okay_on_the_level_up_view_at_a_fifth_level_opens_the_skins_view_in_front()
    {
        using var w = Game(9);
        w.Board.setScore(w.Board.LevelNeed(9) + 1);
        Tap(w, w.World.Find("Canvas/LevelUpView/Bg/Okay")!);
        Assert.Equal(["SkinsView"], ViewManager.GetInstance.PopupNames);
        w.Frames(15);
        Assert.Equal("2/13", UnlockText(w));
        Assert.Equal(Item(w, 1), Ancestor(w.World.Pointer.HitTest(Item(w, 1).WorldRect.Center)!, "Skin1"));
    }

    [Fact]
    public void A_locked_skin_only_clicks()
    {
        using var w = Game(10, "[1,0,0,0,0,0,0,0,0,0,0,0,0]", skin: 0, columns: "[[8],[],[],[]]");
        Open(w);
        int sounds = w.Sounds.Count;
        Tap(w, Item(w, 5));
        Assert.Equal(["btnClick"], w.SoundsSince(sounds));
        Assert.Equal(0, w.Board.curSkinIdx);
        Assert.Equal(0, w.Settings.GetInt("skinidx"));
        Assert.Equal("[1,0,0,0,0,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));
        Assert.True(Shown(Item(w, 0), "Select"));
        Assert.False(Shown(Item(w, 5), "Select"));
        Assert.Equal("Texture/GameSp/0-card8", w.Board.cardUIList[0][0].GetComponent<Card>()!.mySprite!.Sprite?.Name);
    }

    [Fact]
    public void Picking_a_skin_refaces_every_card_at_once_moves_the_select_mark_and_is_kept()
    {
        using var w = Game(20, "[1,0,0,0,0,0,0,0,0,0,0,0,0]", skin: 0, columns: "[[8,4],[],[32],[]]");
        w.SetPool(16, 2);
        w.Board.menuClick(5);
        w.Frames(15);
        Assert.Equal(["SkinsView"], ViewManager.GetInstance.PopupNames);
        Assert.True(Shown(Item(w, 0), "Select"));

        Tap(w, Item(w, 3));
        string Face(Node n) => n.GetComponent<Card>()!.mySprite!.Sprite!.Name;
        Assert.Equal("Texture/GameSp/3-card8", Face(w.Board.cardUIList[0][0]));
        Assert.Equal("Texture/GameSp/3-card4", Face(w.Board.cardUIList[0][1]));
        Assert.Equal("Texture/GameSp/3-card32", Face(w.Board.cardUIList[2][0]));
        Assert.Equal("Texture/GameSp/3-card16", Face(w.Board.cardPoolCards[1]!));
        Assert.Equal("Texture/GameSp/3-card2", Face(w.Board.cardPoolCards[0]!));
        Assert.False(Shown(Item(w, 0), "Select"));
        Assert.True(Shown(Item(w, 3), "Select"));
        Assert.Equal(3, w.Settings.GetInt("skinidx"));
        Assert.Equal("[1,0,0,1,0,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));

        // Shown again: the same items, refreshed, and only the chosen one marked.
        var same = Item(w, 3);
        Close(w);
        Open(w);
        Assert.Same(same, Item(w, 3));
        Assert.Equal(14, w.World.Find(Items.TrimEnd('/'))!.Children.Count);
        Assert.Equal([3], Enumerable.Range(0, 13).Where(i => Shown(Item(w, i), "Select")));
        Assert.Equal("4/13", UnlockText(w));
    }

    [Fact]
    public void With_the_default_skin_no_item_is_marked_and_the_view_offers_no_way_back_to_it()
    {
        using var w = Game(65);
        Open(w);
        Assert.DoesNotContain(Enumerable.Range(0, 13), i => Shown(Item(w, i), "Select"));
        Assert.Null(w.World.Find(Items + "Skin100"));
        Tap(w, Item(w, 12));
        Assert.Equal(12, w.Board.curSkinIdx);
        Tap(w, Item(w, 11));
        Assert.Equal([11], Enumerable.Range(0, 13).Where(i => Shown(Item(w, i), "Select")));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_stored_skin_the_game_does_not_have_falls_back_to_the_default_faces(int stored)
    {
        using var w = Game(1, skin: stored, columns: "[[8],[],[],[]]");
        Assert.Equal(100, w.Board.curSkinIdx);
        Assert.Equal("Texture/GameSp/100-card8", w.Board.cardUIList[0][0].GetComponent<Card>()!.mySprite!.Sprite?.Name);
        Assert.Contains(w.Lines(Engine.Logging.LogLevel.Warning), l => l.StartsWith("skinidx", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_item_fits_the_masked_viewport_so_none_needs_scrolling()
    {
        using var w = Game(65);
        Open(w);
        var viewport = w.World.Find("Canvas/SkinsView/Bg/Skins/Viewport")!.WorldRect;
        for (int i = 0; i < 13; i++)
        {
            var r = Item(w, i).WorldRect;
            Assert.True(r.X >= viewport.X && r.Right <= viewport.Right && r.Y >= viewport.Y && r.Top <= viewport.Top, "Skin" + i + " is clipped");
            Assert.Equal(Item(w, i), w.World.Pointer.HitTest(r.Center) is { } hit ? Ancestor(hit, "Skin" + i) : null);
        }
        Assert.Equal(new Vector2(75, 10), w.World.Find(Items.TrimEnd('/'))!.GetComponent<GridLayout>()!.Spacing);
    }

    private static Node? Ancestor(Node node, string name)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Name == name) return n;
        return null;
    }
}

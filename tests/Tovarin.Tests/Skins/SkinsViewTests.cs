/*
 * Plays the skins view inside a whole board game: unlocking by level, picking, the new marks, and
 * scrolling the masked grid. Game starts a board from seeded settings, Open shows the view through
 * ViewManager, and Tap, Wheel and the drag go through real input, so hit testing is covered too.
 * The tests then compare three places that must agree: the grid's items, the board's cards and the
 * stored settings. Skins 0 to 12 are unlocked by level, while 100 is the default one and needs
 * none.
 */
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Skins;

public sealed class SkinsViewTests
{
    /// <summary>
    /// Ends in a slash so that an item's name can be appended; tests trim the slash to reach the
    /// grid node itself.
    /// </summary>
    private const string Items = "Canvas/SkinsView/Bg/Skins/Viewport/Content/";

    /// <summary>
    /// Seeds the level, the new marks and the picked skin, so a test can start from any saved
    /// progress. The defaults are the default skin, no marks seen and four empty columns.
    /// </summary>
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

    /// <summary>
    /// Checks the hide itself, so a tap that misses the button fails here and not in a later
    /// assertion.
    /// </summary>
    private static void Close(BoardWorld w)
    {
        Tap(w, w.World.Find("Canvas/SkinsView/Bg/Close")!);
        Assert.False(w.World.Find("Canvas/SkinsView")!.ActiveSelf);
    }

    /// <summary>A real press and release at the centre of the node, through the hit test and the grid's mask.</summary>
    private static void Tap(BoardWorld w, Node node)
    {
        // Taken once, so press and release share a point even if the press moves the node. Each
        // gets its own frame, so that the game sees two separate states.
        var at = node.WorldRect.Center;
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    private static Node Item(BoardWorld w, int i) => w.World.Find(Items + "Skin" + i)!;

    private static Node Viewport(BoardWorld w) => w.World.Find("Canvas/SkinsView/Bg/Skins/Viewport")!;

    /// <summary>The mouse wheel turned by <paramref name="notches"/> over the grid (negative: towards the player,
    /// which shows the rows below).</summary>
    private static void Wheel(BoardWorld w, float notches)
    {
        w.World.Input.Inject(new Engine.Input.RawInput(false, Viewport(w).WorldRect.Center, [], notches));
        w.Frame();
    }

    /// <summary>
    /// Looks only at the child's own switch; hidden parents do not make it false.
    /// </summary>
    private static bool Shown(Node item, string child) => item.Child(child)!.ActiveSelf;

    private static string UnlockText(BoardWorld w) => w.World.Find("Canvas/SkinsView/Bg/Unlock/Num")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// The count is level / 5 rounded down: 4 gives 0, 64 gives 12 and 65 gives all 13.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(10, 2)]
    [InlineData(64, 12)]
    [InlineData(65, 13)]
    public void Skins_unlock_every_five_levels_and_locked_items_show_their_faces_dimmed_under_the_lock_and_the_level_they_need(int level, int unlocked)
    {
        using var w = Game(level);
        Open(w);
        Assert.Equal(unlocked + "/13", UnlockText(w));
        for (int i = 0; i < 13; i++)
        {
            var item = Item(w, i);
            Assert.True(item.ActiveSelf);
            // Item i needs level 5 * (i + 1), so at level 10 items 0 and 1 are open and item 2
            // waits for 15.
            bool open = i < unlocked;
            var preview = item.Find("SkinImage")!.GetComponent<Image>()!;
            Assert.True(Shown(item, "SkinImage"));
            Assert.True(preview.Enabled);
            // A locked preview stays enabled and keeps its own face; only its colour differs.
            Assert.Equal(open ? Color.White : SkinsView.Dimmed, preview.Color);
            Assert.Equal(!open, Shown(item, "LockSprite"));
            Assert.Equal(!open, Shown(item, "Pros"));
            Assert.Equal("Texture/GameSp/" + i + "-card16", preview.Sprite?.Name);
            var pros = item.Find("Pros")!.GetComponent<Text>()!;
            Assert.Equal("Level " + 5 * (i + 1), pros.Content);
            // One line at a size that still reads at the smallest window.
            Assert.False(pros.Wrap);
            Assert.True(pros.FontSize >= 20);
        }
        // The template itself stays hidden beside its thirteen copies and the default skin's item.
        Assert.False(w.World.Find(Items + "SkinItem")!.ActiveSelf);
        Assert.Equal(15, w.World.Find(Items.TrimEnd('/'))!.Children.Count);
    }

    [Fact]
    public void The_new_mark_and_the_badge_stay_until_the_skin_is_picked_and_the_view_closed()
    {
        using var w = Game(4);
        var board = w.Board;
        // One point past what level 4 needs brings level 5, which unlocks skin 0 and lights both
        // the badge and the menu light.
        board.setScore(board.LevelNeed(4) + 1);
        Assert.Equal(5, board.levelNum[0]);
        Assert.True(board.skinsSprite!.ActiveSelf);
        Assert.True(board.lightList[2]!.ActiveSelf);
        // Hidden directly, because a tap on its Okay at level 5 would open the skins view itself.
        w.World.Find("Canvas/LevelUpView")!.SetActive(false);

        Open(w);
        Assert.True(Shown(Item(w, 0), "NewSprite"));
        Close(w);
        // Looking without picking does not count as seen, so the badge survives the close.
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
        // Board and view share one object, so a mark made by a pick in the view is what the board
        // reads for its badge.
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
        // The hit may be a child of the item, so Ancestor climbs to Skin1. Were another view in
        // front, it would find no such parent and return null.
        Assert.Equal(Item(w, 1), Ancestor(w.World.Pointer.HitTest(Item(w, 1).WorldRect.Center)!, "Skin1"));
    }

    /// <summary>
    /// What counts is the level reached, from + 1: 4 and 14 lead to 5 and 15 and open the view,
    /// while 10 leads to 11 and does not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    [InlineData(6, false)]
    [InlineData(10, false)]
    [InlineData(14, true)]
    public void Okay_after_a_level_up_opens_the_skins_view_at_every_fifth_level_and_nothing_otherwise(int from, bool opens)
    {
        using var w = Game(from);
        w.Board.setScore(w.Board.LevelNeed(from) + 1);
        Assert.Equal(from + 1, w.Board.levelNum[0]);
        Tap(w, w.World.Find("Canvas/LevelUpView/Bg/Okay")!);
        w.Frames(15);
        Assert.Equal(opens ? ["SkinsView"] : [], ViewManager.GetInstance.PopupNames);
        Assert.False(w.World.Find("Canvas/LevelUpView")!.ActiveSelf);
    }

    [Fact]
    public void A_locked_skin_only_clicks()
    {
        // Level 10 opens only skins 0 and 1; item 5, tapped below, needs level 30.
        using var w = Game(10, "[1,0,0,0,0,0,0,0,0,0,0,0,0]", skin: 0, columns: "[[8],[],[],[]]");
        Open(w);
        // Counted after opening, so that the sounds of opening are left out.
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
        // Level 20 unlocks skins 0 to 3, so the one picked below is the last open one.
        using var w = Game(20, "[1,0,0,0,0,0,0,0,0,0,0,0,0]", skin: 0, columns: "[[8,4],[],[32],[]]");
        // The first value lands in pool slot 1 and the second in slot 0, as the faces checked
        // below show.
        w.SetPool(16, 2);
        // Opens the view through the board's menu instead of the manager.
        w.Board.menuClick(5);
        w.Frames(15);
        Assert.Equal(["SkinsView"], ViewManager.GetInstance.PopupNames);
        Assert.True(Shown(Item(w, 0), "Select"));

        Tap(w, Item(w, 3));
        // A face is named by skin and card value: skin 3 on an 8 is "3-card8".
        string Face(Node n) => n.GetComponent<Card>()!.mySprite!.Sprite!.Name;
        Assert.Equal("Texture/GameSp/3-card8", Face(w.Board.cardUIList[0][0]));
        Assert.Equal("Texture/GameSp/3-card4", Face(w.Board.cardUIList[0][1]));
        Assert.Equal("Texture/GameSp/3-card32", Face(w.Board.cardUIList[2][0]));
        Assert.Equal("Texture/GameSp/3-card16", Face(w.Board.cardPoolCards[1]!));
        Assert.Equal("Texture/GameSp/3-card2", Face(w.Board.cardPoolCards[0]!));
        Assert.False(Shown(Item(w, 0), "Select"));
        Assert.True(Shown(Item(w, 3), "Select"));
        Assert.Equal(3, w.Settings.GetInt("skinidx"));
        // The pick sets entry 3 and leaves the earlier mark of skin 0 alone.
        Assert.Equal("[1,0,0,1,0,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));

        // Shown again: the same items, refreshed, and only the chosen one marked.
        var same = Item(w, 3);
        Close(w);
        Open(w);
        Assert.Same(same, Item(w, 3));
        Assert.Equal(15, w.World.Find(Items.TrimEnd('/'))!.Children.Count);
        // Lists every marked item, so a second mark left behind would fail as well.
        Assert.Equal([3], Enumerable.Range(0, 13).Where(i => Shown(Item(w, i), "Select")));
        Assert.Equal("4/13", UnlockText(w));
    }

    [Fact]
    public void The_default_skin_leads_the_grid_marked_while_in_use_and_picking_it_brings_the_first_faces_back()
    {
        using var w = Game(65, columns: "[[8],[],[],[]]");
        Open(w);
        var classic = w.World.Find(Items + "Skin100")!;
        var grid = w.World.Find(Items.TrimEnd('/'))!;
        // The hidden template is also a child of the grid, so the first active child is the one
        // the player sees first.
        Assert.Equal(classic, grid.Children.First(c => c.ActiveSelf));
        Assert.True(Shown(classic, "Select"));
        Assert.False(Shown(classic, "LockSprite"));
        Assert.False(Shown(classic, "NewSprite"));
        Assert.Equal("Classic", classic.Find("Name")!.GetComponent<Text>()!.Content);
        Assert.Equal("Texture/GameSp/100-card16", classic.Find("SkinImage")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.DoesNotContain(Enumerable.Range(0, 13), i => Shown(Item(w, i), "Select"));

        // Moves away from the default first, so that the way back has a face, a mark and a setting
        // to change.
        Tap(w, Item(w, 4));
        Assert.Equal(4, w.Board.curSkinIdx);
        Assert.False(Shown(classic, "Select"));
        Tap(w, classic);
        Assert.Equal(100, w.Board.curSkinIdx);
        Assert.Equal(100, w.Settings.GetInt("skinidx"));
        Assert.Equal("Texture/GameSp/100-card8", w.Board.cardUIList[0][0].GetComponent<Card>()!.mySprite!.Sprite?.Name);
        Assert.True(Shown(classic, "Select"));
        Assert.DoesNotContain(Enumerable.Range(0, 13), i => Shown(Item(w, i), "Select"));
        // Picking the default skin marks no unlockable skin as seen.
        Assert.Equal("[0,0,0,0,1,0,0,0,0,0,0,0,0]", w.Settings.GetString("SkinNew"));
    }

    /// <summary>
    /// The default skin leads the grid and 12 is in the last row, which lies below the viewport
    /// until the grid is scrolled, so that case needs the view to open scrolled down.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(5)]
    [InlineData(12)]
    public void The_view_shows_every_tile_at_once_and_opens_on_the_picked_skin(int picked)
    {
        using var w = Game(65, skin: picked);
        // Calls the manager directly, because Open would step past the frames that are examined
        // here.
        ViewManager.GetInstance.popView("SkinsView", true, null);
        var view = w.World.Find("Canvas/SkinsView")!;
        // Without the template, 13 unlockable skins and the default one leave 14 previews.
        var previews = w.World.Find(Items.TrimEnd('/'))!.Children.Where(c => c.Name != "SkinItem")
            .Select(c => c.Find("SkinImage")!.GetComponent<Image>()!).ToList();
        Assert.Equal(14, previews.Count);
        // Frame by frame: unseen while any preview is still on its way, then whole, and that within its first frame.
        int firstShown = -1;
        for (int f = 0; f < 30; f++)
        {
            w.Frame();
            // True when Alpha is 1 or more, and also when the view has no Group at all.
            bool shown = view.GetComponent<Group>() is not { Alpha: < 1 };
            if (shown) Assert.All(previews, p => Assert.NotNull(p.Sprite));
            if (shown && firstShown < 0) firstShown = f;
        }
        Assert.Equal(0, firstShown);
        // Shown again, the previews are at hand: the view is whole in its first frame.
        Close(w);
        ViewManager.GetInstance.popView("SkinsView", true, null);
        // Checked before any frame is stepped, so the reopened view must be whole as soon as
        // popView returns.
        Assert.Equal(1f, view.GetComponent<Group>()!.Alpha);
        w.Frame();

        var viewport = Viewport(w).WorldRect;
        var item = w.World.Find(Items + "Skin" + picked)!.WorldRect;
        // Y is the lower edge and Top the upper one, so both tests together mean that no part is
        // cut off vertically.
        Assert.True(item.Y >= viewport.Y && item.Top <= viewport.Top, $"picked tile {item} is not whole in the viewport {viewport}");
        // A tap that landed on a neighbouring tile would change the board's skin.
        Tap(w, w.World.Find(Items + "Skin" + picked)!);
        Assert.Equal(picked, w.Board.curSkinIdx);
    }

    /// <summary>
    /// Valid values are 0 to 12 and 100, so 13 and 99 sit right beside the valid ones and -1 lies
    /// below them.
    /// </summary>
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
    public void The_wheel_scrolls_every_item_into_the_masked_viewport_where_a_tap_reaches_it_and_stops_at_both_ends()
    {
        using var w = Game(65);
        Open(w);
        var viewport = Viewport(w).WorldRect;
        // Whether the whole item lies in the viewport. The vertical edges allow 0.01 for rounding,
        // as scrolling moves the items that way.
        bool Inside(int i)
        {
            var r = Item(w, i).WorldRect;
            return r.X >= viewport.X && r.Right <= viewport.Right && r.Y >= viewport.Y - 0.01f && r.Top <= viewport.Top + 0.01f;
        }
        // The last row starts below the viewport's foot.
        Assert.True(Inside(0));
        Assert.False(Inside(12));
        float top = Item(w, 0).WorldRect.Top;
        // A turn upwards at the very top must not move the grid.
        Wheel(w, 1);
        Assert.Equal(top, Item(w, 0).WorldRect.Top);
        // Goes one notch at a time until the last item is in view; the limit of 10 ends the loop
        // even if the grid does not move.
        for (int turns = 0; turns < 10 && !Inside(12); turns++) Wheel(w, -1);
        Assert.True(Inside(12));
        Assert.Equal(Item(w, 12), w.World.Pointer.HitTest(Item(w, 12).WorldRect.Center) is { } hit ? Ancestor(hit, "Skin12") : null);
        float bottom = Item(w, 12).WorldRect.Y;
        // Five more notches at the end must leave the last row where it is.
        Wheel(w, -5);
        Assert.Equal(bottom, Item(w, 12).WorldRect.Y);
        // Scrolled to its end, the last row rests on the viewport's foot, not above it.
        Assert.InRange(bottom - viewport.Y, 0, 10);
        // Far more than the way back, so the grid has to stop at its starting position.
        Wheel(w, 20);
        Assert.True(Inside(0));
        Assert.Equal(top, Item(w, 0).WorldRect.Top);
        Assert.Equal(new Vector2(75, 10), w.World.Find(Items.TrimEnd('/'))!.GetComponent<GridLayout>()!.Spacing);
    }

    [Fact]
    public void A_drag_across_the_grid_scrolls_it_and_picks_nothing_while_a_tap_still_picks()
    {
        using var w = Game(65);
        Open(w);
        var from = Item(w, 3).WorldRect.Center;
        float before = Item(w, 3).WorldRect.Y;
        // Y grows upwards, so dragging up by 120 lifts the content by 120 and brings lower rows
        // into view.
        w.Gesture(from, from + new Vector2(0, 120));
        Assert.Equal(before + 120, Item(w, 3).WorldRect.Y, 0.5f);
        // Still the default skin, so the release at the end of the drag was not taken as a pick.
        Assert.Equal(100, w.Board.curSkinIdx);
        // Tap reads the item's rectangle afresh, which matters because the drag has moved it.
        Tap(w, Item(w, 3));
        Assert.Equal(3, w.Board.curSkinIdx);
    }

    /// <summary>
    /// Starts with the node itself and climbs through its parents; null when none has the name.
    /// </summary>
    private static Node? Ancestor(Node node, string name)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Name == name) return n;
        return null;
    }
}

/*
 * Checks the animated sprites of the board's scene and what is drawn in front of what. The
 * animation tests step the world and read the Image's sprite name or Enabled flag. The drawing
 * tests switch on the headless backend's Draws, run frames and then search LastDrawn, whose list
 * runs from back to front. Level and score points are put into the settings before the board
 * starts, so that a few more points open the level-up view.
 */
using Tovarin.Engine.Backend;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

/// <summary>The frame animations and the draw-order fix that the board's scene puts to work.</summary>
public sealed class FramesAndDepthTests
{
    private static BoardWorld Level(int level, int points) =>
        BoardWorld.Game("[[],[],[],[]]", more: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("LevelScore", points);
        });

    [Fact]
    public void The_drain_flame_flickers_through_its_frames_while_it_is_shown()
    {
        using var w = Level(1, 0);
        w.Board.tenstionSlider!.Value = 0.5f;
        var flame = w.World.Find("Canvas/GameView/UIView/Top/Tension/Flame")!;
        var seen = new HashSet<string>();
        // Sixty frames cover the second in which the flame must show its full set of sprites; the
        // set keeps each name once, however many frames it stays on screen.
        for (int i = 0; i < 60; i++)
        {
            w.Frame();
            Assert.True(flame.ActiveInHierarchy);
            seen.Add(flame.GetComponent<Image>()!.Sprite!.Name);
        }
        // Twelve frames a second: all eight frames within one second.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Texture/Anim/Flame" + i), seen.Order());
    }

    [Fact]
    public void The_level_badge_shines_once_the_level_up_view_is_closed_and_then_goes_dark()
    {
        using var w = Level(1, 2999);
        var shine = w.World.Find("Canvas/GameView/UIView/Top/Level/CurLevel/Shine")!.GetComponent<Image>()!;
        // From 2999 points a score of 5 is enough to open the level-up view. The shine has to wait
        // until the view is closed, as it would be hidden behind it.
        w.Board.setScore(5);
        w.Frames(30);
        Assert.True(w.Board.levelUpUI!.ActiveSelf);
        Assert.False(shine.Enabled);
        PopupViews.Popups.Tap(w, "Canvas/LevelUpView/Bg/Okay");
        w.Frames(3);
        Assert.True(shine.Enabled);
        Assert.StartsWith("Texture/Anim/Burst", shine.Sprite!.Name);
        // The shine runs once and turns its Image off; the node itself is not checked.
        w.Seconds(0.6);
        Assert.False(shine.Enabled);
        // No second shine without a second level-up.
        w.Seconds(1);
        Assert.False(shine.Enabled);
    }

    [Fact]
    public void The_2048_bursts_draw_in_front_of_the_level_up_view_that_its_points_open()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", dev: true, more: s =>
        {
            s.SetInt("Level", 1);
            s.SetInt("LevelScore", 2999);
        });
        ((HeadlessBackend)w.World.Backend).Draws = true;
        // The development key plays the 2048 burst.
        w.Key(Engine.Input.Key.P);
        // The burst is started before the view opens, so being in front must come from its
        // DrawOrder and not from having appeared later.
        w.Board.setScore(5);
        w.Frames(3);
        Assert.True(w.Board.levelUpUI!.ActiveInHierarchy);
        foreach (var name in new[] { "merge2048Effect", "merge2048Effect2" })
        {
            var burst = w.Board.Node.Child(name);
            Assert.NotNull(burst);
            Assert.Equal(Scenes.BoardScene.BurstOrder, burst.GetComponent<DrawOrder>()!.Order);
            var drawn = ((HeadlessBackend)w.World.Backend).LastDrawn!.All.ToList();
            int lastOfView = drawn.FindLastIndex(c => c.Node.IsDescendantOf(w.Board.levelUpUI!));
            // A higher index is nearer the front, so the burst's first command must come after the
            // view's last. A burst that was not drawn gives -1 and fails the check.
            int firstOfBurst = drawn.FindIndex(c => c.Node.IsDescendantOf(burst));
            Assert.True(firstOfBurst > lastOfView, $"{name} drawn at {firstOfBurst}, the level-up view up to {lastOfView}");
        }
    }

    [Fact]
    public void The_first_games_guide_dims_the_board_but_over_the_ready_card_and_its_column_which_still_takes_the_drag()
    {
        using var w = new BoardWorld();
        ((HeadlessBackend)w.World.Backend).Draws = true;
        // LastDrawn is filled by drawing, so a frame has to run after Draws is switched on and
        // before the list is read.
        w.Frame();
        var spot = w.World.Find("Canvas/GameView/Guide/Spotlight")!;
        Assert.True(spot.ActiveInHierarchy);
        var hole = spot.WorldRect;
        var veil = ((HeadlessBackend)w.World.Backend).LastDrawn!.All.Single(c => c.Node.GetComponent<Tovarin.Shell.HoleImage>() != null);
        Assert.Equal(hole, veil.Hole);
        // The veil covers the canvas; only the hole is left clear.
        Assert.True(veil.Size.X >= 720 && veil.Size.Y >= 1280);
        var ready = w.Board.cardPoolCards[1]!;
        Assert.True(hole.Contains(ready.WorldRect.Center));
        var column = w.World.Find("Canvas/GameView/Gaming/CardSlot/Slot2/Lane")!.WorldRect;
        // The lane's sides and upper edge must lie in the hole; its lower edge is not compared.
        Assert.True(column.X >= hole.X && column.Right <= hole.Right && column.Top <= hole.Top, $"column {column} is not in the hole {hole}");
        // The pointer reaches the ready card through the veil, which the drop below depends on.
        Assert.Equal(ready, w.World.Pointer.HitTest(ready.WorldRect.Center));
        w.Drop(2);
        Assert.Equal(4, w.Columns[2].Length);
    }
}

using Tovarin.Engine.Backend;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

/// <summary>The frame animations and the draw-order fix that the board's scene puts to work.</summary>
[Collection(WorldStatics.Name)]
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
        w.Board.setScore(5);
        w.Frames(30);
        Assert.True(w.Board.levelUpUI!.ActiveSelf);
        Assert.False(shine.Enabled);
        PopupViews.Popups.Tap(w, "Canvas/LevelUpView/Bg/Okay");
        w.Frames(3);
        Assert.True(shine.Enabled);
        Assert.StartsWith("Texture/Anim/Burst", shine.Sprite!.Name);
        w.Seconds(0.6);
        Assert.False(shine.Enabled);
        // No second shine without a second level-up.
        w.Seconds(1);
        Assert.False(shine.Enabled);
    }

    [Fact]
    public void The_level_up_burst_draws_in_front_of_the_level_up_view()
    {
        using var w = Level(1, 2999);
        ((HeadlessBackend)w.World.Backend).Draws = true;
        w.Board.setScore(5);
        w.Frames(3);
        var burst = w.World.Find("Canvas/EffectView/LevelUpBoom");
        Assert.NotNull(burst);
        Assert.Equal(Scenes.EffectTemplates.InFrontOfViews, burst.GetComponent<DrawOrder>()!.Order);
        var drawn = ((HeadlessBackend)w.World.Backend).LastDrawn!.All.ToList();
        int lastOfView = drawn.FindLastIndex(c => c.Node.IsDescendantOf(w.Board.levelUpUI!) || c.Node == w.Board.levelUpUI);
        int firstOfBurst = drawn.FindIndex(c => c.Node.IsDescendantOf(burst));
        Assert.True(firstOfBurst > lastOfView, $"burst drawn at {firstOfBurst}, the level-up view up to {lastOfView}");
    }
}

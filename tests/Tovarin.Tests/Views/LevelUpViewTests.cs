/*
 * Pushes a game over its next level with one large score and checks what the level-up view then
 * shows: the level, the line about card skins, the preview card and the burst from its star. The
 * text tests share LevelUp, which returns a world with the view already open; the burst test
 * builds its own, because it looks after 4 frames instead of 20. Draw-order checks read the
 * backend's last draw list, so Draws is switched on before the frames run.
 */
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class LevelUpViewTests
{
    private const string Bg = "Canvas/LevelUpView/Bg/";

    /// <summary>One level-up from <paramref name="from"/>: the view opens with the next level and stays on it.</summary>
    private static BoardWorld LevelUp(int from)
    {
        // Not disposed here: the caller owns the world and holds it with using.
        var w = BoardWorld.Game("[[],[],[],[]]", more: s =>
        {
            s.SetInt("Level", from);
            s.SetInt("LevelScore", 0);
        });
        ((HeadlessBackend)w.World.Backend).Draws = true;
        // Far more points than a level needs, yet the view must name just the next level: from 64
        // it reads LV 65.
        w.Board.setScore(10_000_000);
        w.Frames(20);
        Assert.True(Shown(w, "Canvas/LevelUpView"));
        return w;
    }

    /// <summary>
    /// A skin comes every fifth level, with index level / 5 - 1: level 5 gives 0, 10 gives 1, 65
    /// gives 12. Level 7 looks ahead to level 10, so it shows skin 1 as still locked.
    /// </summary>
    [Theory]
    [InlineData(4, "LV 5", "A new card skin is unlocked!", "Contrast", 0, true)]
    [InlineData(9, "LV 10", "A new card skin is unlocked!", "Ocean", 1, true)]
    [InlineData(6, "LV 7", "Next card skin at level 10", "Ocean", 1, false)]
    [InlineData(64, "LV 65", "A new card skin is unlocked!", "Hologram", 12, true)]
    public void The_view_says_what_the_level_brings_with_the_skins_own_card_face(int from, string level, string line, string name, int skin, bool unlocked)
    {
        using var w = LevelUp(from);
        Assert.Equal(level, Text(w, Bg + "Star/Sprite/Level"));
        Assert.True(Shown(w, Bg + "Unlock"));
        Assert.Equal(line, Text(w, Bg + "Unlock/Text"));
        Assert.Equal(name, Text(w, Bg + "Unlock/Name"));
        var preview = Node(w, Bg + "Unlock/Preview").GetComponent<Image>()!;
        Assert.Equal("Texture/GameSp/" + skin + "-card16", preview.Sprite?.Name);
        // A skin still to come shows dimmed, as it does locked in the skins view.
        Assert.Equal(unlocked ? Color.White : SkinsView.Dimmed, preview.Color);
    }

    [Fact]
    public void Past_the_last_skin_the_view_says_every_skin_is_the_players_without_a_card()
    {
        using var w = LevelUp(69);
        Assert.Equal("LV 70", Text(w, Bg + "Star/Sprite/Level"));
        Assert.Equal("Every card skin is yours!", Text(w, Bg + "Unlock/Text"));
        Assert.False(Shown(w, Bg + "Unlock/Preview"));
        Assert.False(Shown(w, Bg + "Unlock/Name"));
    }

    [Fact]
    public void The_burst_comes_from_the_views_star_in_front_of_the_view_not_from_the_dimmed_level_bar()
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", more: s => s.SetInt("Level", 4));
        ((HeadlessBackend)w.World.Backend).Draws = true;
        w.Board.setScore(10_000_000);
        w.Frames(4);
        var star = Node(w, Bg + "Star").WorldRect;
        var drawn = ((HeadlessBackend)w.World.Backend).LastDrawn!.All.ToList();
        var layer = Node(w, "Canvas/EffectView");
        var burst = drawn.Where(d => d.Node.IsDescendantOf(layer)).ToList();
        Assert.NotEmpty(burst);
        var from = layer.Children.Single(c => c.Name.StartsWith("LevelUpBoom", StringComparison.Ordinal)).Position;
        Assert.True(star.Contains(from), $"the burst starts at {from}, outside the star {star}");
        var view = Node(w, "Canvas/LevelUpView");
        int lastOfView = drawn.FindLastIndex(d => d.Node.IsDescendantOf(view));
        // A later index draws on top, so the first burst command after the view's last one puts
        // the whole burst in front.
        Assert.True(drawn.IndexOf(burst[0]) > lastOfView, "the burst draws under the view's dim");
    }
}

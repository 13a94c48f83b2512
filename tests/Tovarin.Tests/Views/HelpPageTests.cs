/*
 * Checks the help page, DescriptionView, against the game's own deal table and against its layout
 * on screen. Help opens the page over a small board, and the tests then read texts, pictures and
 * world rectangles from nodes below Content or beside the viewport. Scrolling is done by injecting
 * raw input with the pointer at the viewport's centre and running a frame for it to take effect.
 */
using Tovarin.Board;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class HelpPageTests
{
    private const string Content = "Canvas/DescriptionView/Bg/Page/Viewport/Content/";

    /// <summary>
    /// Opens the page directly instead of through the pause view; the caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static BoardWorld Help()
    {
        var w = BoardWorld.Game("[[2],[],[],[]]");
        ViewManager.GetInstance.popView("DescriptionView", true, null);
        w.Frame();
        return w;
    }

    [Fact]
    public void The_odds_on_the_page_are_the_odds_the_board_deals_with()
    {
        using var w = Help();
        // Every draw the random source can give, in fine steps: the share of each value the deal table yields.
        const int steps = 1_000_000;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < steps; i++)
        {
            // The argument runs from 0 to 0.999999 and never reaches 1.
            int v = BoardModel.DealValue(i / (float)steps);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        var shown = new Dictionary<int, int>();
        foreach (int v in new[] { 2, 4, 8, 16, 32, 64, 100 })
        {
            string name = v == 100 ? "Wild" : v.ToString();
            var share = Text(w, Content + "Odds/Share" + name);
            Assert.EndsWith(" %", share);
            // Cuts the space and the percent sign, so "18 %" parses as 18.
            shown[v] = int.Parse(share[..^2]);
            Assert.NotNull(Node(w, Content + "Odds/Card" + name).GetComponent<Image>()!.Sprite);
        }
        Assert.Equal(100, shown.Values.Sum());
        // The tolerance is in percentage points: 0.01 is 100 draws in the million, so a shown 9
        // needs 89,900 to 90,100 draws.
        foreach (var (v, percent) in shown)
            Assert.Equal(percent, counts[v] * 100.0 / steps, 0.01);
        // Pins the odds themselves, so changing the deal table and the page together still fails
        // here.
        Assert.Equal([(2, 9), (4, 18), (8, 18), (16, 18), (32, 18), (64, 18), (100, 1)], shown.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Every_rule_has_its_picture_and_the_page_scrolls_down_to_the_odds()
    {
        using var w = Help();
        for (int n = 1; n <= 6; n++)
        {
            var picture = Node(w, Content + "Rule" + n + "/Picture");
            Assert.NotEmpty(picture.Children);
            Assert.All(picture.Children, c => Assert.NotNull(c.GetComponent<Graphic>()));
            Assert.NotEmpty(Text(w, Content + "Help" + n));
        }
        var viewport = Node(w, "Canvas/DescriptionView/Bg/Page/Viewport").WorldRect;
        var odds = Node(w, Content + "OddsText");
        // Y is a rectangle's lower edge and Top its upper one, so this says the odds start wholly
        // below the viewport.
        Assert.True(odds.WorldRect.Top < viewport.Y, "the odds show without scrolling: the page needs no scroll view");
        w.World.Input.Inject(new Engine.Input.RawInput(false, viewport.Center, [], -30));
        w.Frame();
        Assert.True(odds.WorldRect.Y >= viewport.Y && odds.WorldRect.Top <= viewport.Top, $"odds {odds.WorldRect} not in view {viewport}");
    }

    [Fact]
    public void A_scrollbar_beside_the_page_shows_how_much_is_in_view_and_follows_the_scroll_to_the_end()
    {
        using var w = Help();
        w.Frame();
        const string Bar = "Canvas/DescriptionView/Bg/Page/ScrollBar";
        var track = Node(w, Bar).WorldRect;
        var viewport = Node(w, "Canvas/DescriptionView/Bg/Page/Viewport").WorldRect;
        Assert.True(Shown(w, Bar + "/Thumb"));
        Assert.True(track.X >= viewport.Right, "the bar is under the page's text");
        var thumb = Node(w, Bar + "/Thumb").WorldRect;
        // A thumb as tall as its track would tell the player there is nothing to scroll to.
        Assert.True(thumb.Height < track.Height * 0.9f, $"thumb {thumb.Height} of {track.Height}: the page looks whole");
        Assert.Equal(track.Top, thumb.Top, 0.5f);
        // Scrolls in small steps, one per frame, to 40 in total, past the 30 that brings the odds
        // into view, so the thumb must end at the bottom of its track.
        for (int i = 0; i < 40; i++)
        {
            w.World.Input.Inject(new Engine.Input.RawInput(false, viewport.Center, [], -1));
            w.Frame();
        }
        w.Frame();
        thumb = Node(w, Bar + "/Thumb").WorldRect;
        Assert.Equal(track.Y, thumb.Y, 0.5f);
    }
}

/*
 * Runs the game in headless windows of different shapes and checks the nodes under "Surround",
 * which fill the sides of a wide window. The first test follows one saved game through a cut, a
 * merge, a pause and a visit to the shop, so its steps depend on each other's order. The second
 * covers the main menu in a wide window and then the state dump of a default window.
 */
using System.Text;
using Tovarin.Automation;
using Tovarin.Engine.Backend;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>The side panels of a wide window follow the board, and a window of the canvas's shape has none of their
/// nodes in its dumps.</summary>
public sealed class WideLayoutTests
{
    private const string Left = "Surround/Left/";
    private const string Right = "Surround/Right/";

    [Fact]
    public void In_a_16_by_9_window_the_panels_show_the_score_the_tools_and_this_games_figures_as_they_change()
    {
        var wide = new HeadlessBackend { WindowPixelSize = new(1280, 720) };
        using var w = new BoardWorld(preset: s =>
        {
            // The preset fills the saved settings before the game reads them. No count is set for
            // the change tool, so its row is expected to read "x 0" beside "x 2" and "x 3".
            s.SetInt("isFirst", 1);
            s.SetInt("cut", 2);
            s.SetInt("discard", 3);
            s.SetString("gameData", BoardWorld.SavedText("[[2],[4],[],[]]", 4, 2, score: 100));
        }, backend: wide);
        w.Frame();
        Assert.True(Shown(w, "Surround/ArtLeft"));
        Assert.True(Shown(w, Left + "RowScore/Value"));
        Assert.Equal("100", Text(w, Left + "RowScore/Value"));
        Assert.Equal(["x 0", "x 2", "x 3"], new[] { "Change", "Cut", "Discard" }.Select(t => Text(w, Left + "Row" + t + "/Count")));
        Assert.Equal("0", Text(w, Right + "RowFigures/Values").Split('\n')[0]);

        // The key on the cut's row is the cut's: it starts a cut.
        var cutKey = Enum.Parse<Engine.Input.Key>(Text(w, Left + "RowCut/Key/Text"));
        w.Key(cutKey);
        w.Frames(2);
        Assert.True(w.Board.onCuting, $"{cutKey} did not start a cut");
        // Escape has to end the cut before the drop below, which is meant to be an ordinary move.
        w.Key(Engine.Input.Key.Escape);
        w.Frames(2);
        Assert.False(w.Board.onCuting);

        w.Drop(0); // 2 on 2: a merge
        w.Seconds(2);
        // The panel is compared with the board's own score text, so this holds whatever the merge
        // is worth.
        Assert.Equal(w.Board.curScoreText!.Content, Text(w, Left + "RowScore/Value"));
        var figures = Text(w, Right + "RowFigures/Values").Split('\n');
        Assert.Equal(("1", "1"), (figures[0], figures[1]));
        // The sides dim with a pop-up over the board.
        Assert.False(Shown(w, "Surround/Dim"));
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        Assert.True(Shown(w, "Surround/Dim"));
        // And with the shop opened from the pause, which is no pop-up.
        Tap(w, "Canvas/PauseView/Bg/Btns/Shop");
        w.Frame();
        Assert.True(Shown(w, "Canvas/ShopView"));
        Assert.True(Shown(w, "Surround/Dim"));
        // The pause closes while the shop is still open. The dimming therefore cannot depend on
        // the pop-up stack alone: it must last until the shop's own close button is tapped.
        ViewManager.GetInstance.popView("PauseView", false, null);
        w.Seconds(1);
        Assert.True(Shown(w, "Surround/Dim"), "the shop is still in front");
        Tap(w, "Canvas/ShopView/Bg/Close");
        w.Seconds(1);
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Empty(Stack);
        Assert.False(Shown(w, "Surround/Dim"));
    }

    [Fact]
    public void On_the_main_menu_only_the_art_goes_around_and_a_portrait_window_has_no_surround_in_its_dump()
    {
        var wide = new HeadlessBackend { WindowPixelSize = new(1920, 1080) };
        // The block disposes the wide world before the narrow one is built, so the two never run
        // side by side.
        using (var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false, backend: wide))
        {
            w.Frame();
            Assert.True(Shown(w, "Surround/ArtRight"));
            Assert.False(Shown(w, "Surround/Left"));
        }
        using var narrow = new BoardWorld(preset: s => s.SetInt("isFirst", 1));
        narrow.Frame();
        var dump = Encoding.UTF8.GetString(StateDump.ToJson(narrow.World));
        // The search covers the whole dump text, so a single node with "Surround" in its name or
        // path fails it.
        Assert.DoesNotContain("Surround", dump);
    }
}

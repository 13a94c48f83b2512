/*
 * Checks what a player meets on a first launch: the dealt board, the stored settings, and a layout
 * in which labels, cards and buttons keep clear of each other. Each test builds a BoardWorld with
 * nothing stored, which makes the game deal its first-run board, and then reads nodes and settings
 * straight away without playing a move. The layout tests compare world rectangles, so they depend
 * on the scene's real positions and sizes.
 */
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class BoardModelTests
{
    [Fact]
    public void The_games_service_status_label_sits_between_the_card_tray_and_the_canvas_margin()
    {
        using var w = new BoardWorld();
        var label = w.World.Find("GamesServiceStatus")!.WorldRect;
        var tray = w.World.Find("Canvas/GameView/Gaming/CardPool/Tray")!.WorldRect;
        Assert.False(label.Overlaps(tray), $"status label {label} covers the card tray {tray}");
        Assert.True(label.Y >= 24, $"status label {label} is within the canvas margin");
    }

    [Fact]
    public void The_first_launch_deals_the_first_run_game_with_one_cut_and_300_points()
    {
        using var w = new BoardWorld();
        var b = w.Board;
        // Head card first. The columns hold no equal neighbours, so nothing merges before the
        // player moves.
        Assert.Equal([[2], [4, 2], [8, 4, 2], [16, 8, 4, 2]], w.Columns);
        Assert.Equal([2, 2], w.Pool);
        Assert.True(w.ReadyCard);
        Assert.Equal((1, 0, 0), (b.cutCount, b.changeCount, b.discardCount));
        // A discard count of 0 is held in the board without a stored key, unlike the points and
        // the first-run mark below.
        Assert.False(w.Settings.HasKey("discard"));
        Assert.Equal(300, w.Settings.GetInt("Point"));
        Assert.Equal("300", b.pointText!.Content);
        Assert.Equal(1, w.Settings.GetInt("isFirst"));
        Assert.Equal((1, 0), (b.levelNum[0], b.levelNum[1]));
        Assert.Equal(0f, b.curScore);
        // The first-run game is stored at once, so quitting before the first move still leaves a
        // game to restore.
        Assert.Equal(GameView.FirstRunGame, w.Settings.GetString("gameData"));
        Assert.Equal(59.714287f, b.cardYSpace, 3);
        Assert.True(w.World.Find("Canvas/GameView/Guide")!.ActiveSelf);
        Assert.Empty(w.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_preview_card_shows_whole_beside_the_ready_card_and_clear_of_the_tool_buttons()
    {
        using var w = new BoardWorld();
        var preview = w.Board.cardPoolCards[0]!.WorldRect;
        var ready = w.Board.cardPoolCards[1]!.WorldRect;
        // Half a unit of overlap is allowed for rounding in the layout.
        Assert.True(preview.Right <= ready.X + 0.5f, $"the ready card {ready} covers the preview card {preview}");
        foreach (var tool in new[] { "CutBtn", "ChangeBtn", "DiscardBtn" })
        {
            var button = w.World.Find("Canvas/GameView/UIView/Bottom/" + tool)!.WorldRect;
            Assert.False(button.Overlaps(preview) || button.Overlaps(ready), $"{tool} {button} overlaps the pool");
        }
        Assert.True(w.World.Find("Canvas/GameView/UIView/Bottom/ChangeBtn")!.WorldRect.X >= 24, "the change button is in the canvas margin");
    }
}

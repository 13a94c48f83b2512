/*
 * Opens real windows through WindowRun, captures them to picture files and checks colours at
 * chosen pixels, so the results depend on a display being present. Both tests go the same way:
 * build or start the content, draw frames until it has settled, take a shot with Capture, then
 * measure it with Near and LetterboxShare. The first test uses a hand-made surround in plain
 * colours; the second starts the game from saved settings and taps its way to the board by script.
 */
using System.Numerics;
using Tovarin.Automation;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Color = Tovarin.Engine.Ui.Color;
using Image = Tovarin.Engine.Ui.Image;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>Windows wider than the canvas: what goes around the canvas is drawn behind it to the window's edges,
/// the canvas keeps its place, and the game fills the sides instead of leaving a flat letterbox.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WideWindowTests(Desktop desktop)
{
    private static readonly (byte, byte, byte, byte) Letterbox = Picture.Hex("#26262A");

    private static void Near(string expected, (byte, byte, byte, byte) actual, string where) =>
        Assert.True(Picture.Distance(Picture.Hex(expected), actual) <= 8, $"expected {expected} {where}, got {actual}");

    private static Picture Capture(WindowRun run, string name)
    {
        // The two frames let a newly built scene be laid out and drawn before the capture is
        // requested. A non-null result fails the test here, and one more frame runs before the
        // file is loaded, so keep that order.
        run.Frames(2);
        var file = run.File(name);
        Assert.Null(run.Backend.CaptureWindow(file));
        run.Frames();
        return Picture.Load(file);
    }

    private static double LetterboxShare(Picture shot)
    {
        // A pixel counts as flat within distance 2 of the letterbox colour, much tighter than the
        // 8 allowed in Near, so similar dark shades in the game are less likely to count. The cast
        // below keeps the division from being cut to 0.
        long flat = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (Picture.Distance(Letterbox, shot[x, y]) <= 2) flat++;
        return (double)flat / (shot.Width * shot.Height);
    }

    [Theory]
    [InlineData(800, 700, true)]
    [InlineData(500, 960, false)]
    public void The_surround_fills_a_wide_window_behind_the_canvas_and_a_narrower_one_keeps_its_letterbox(int w, int h, bool wide)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun(w, h);
        RendererTests.CanvasRoot(run.World, "#FF0000");
        var around = run.World.AddRoot(UiBuild.CanvasRoot(run.World, "Around"));
        around.AddComponent<Surround>();
        around.SizeDelta = Surround.SizeFor(run.Backend.WindowPixelSize);
        // Blue over all of it, a green strip at its left edge: only what lies outside the canvas shows.
        around.Add("Bg").Stretch().AddComponent<Image>().Color = Color.Hex("#2040FF");
        // Anchored to the left side from bottom to top with its pivot on that side, the strip
        // grows 40 inwards and takes its height from the parent, so the height in SizeDelta is 0.
        var edge = around.Add("Edge");
        edge.AnchorMin = new Vector2(0, 0);
        edge.AnchorMax = new Vector2(0, 1);
        edge.Pivot = new Vector2(0, 0.5f);
        edge.SizeDelta = new Vector2(40, 0);
        edge.AnchoredPosition = Vector2.Zero;
        edge.AddComponent<Image>().Color = Color.Hex("#20C040");

        var shot = Capture(run, $"around-{w}x{h}.png");
        Near("#FF0000", shot[shot.Width / 2, shot.Height / 2], "in the canvas, which covers what is behind it");
        if (wide)
        {
            Near("#20C040", shot[3, shot.Height / 2], "at the window's left edge");
            Near("#2040FF", shot[shot.Width - 3, shot.Height / 2], "at the window's right edge");
            // Three decimals on 800 x 700 pixels leave room for about 280 stray ones.
            Assert.Equal(0, LetterboxShare(shot), 3);
            // The canvas is where it was: 700 high, 394 wide, centred.
            var red = shot.Ink(Picture.Hex("#2040FF"), 20, x0: 60)!.Value;
            // Scaled to 700 high, the canvas is 700 * 720 / 1280 = 393.75 wide, from about x 203.
            // Starting the search at x 60 passes over the green strip, so the box measured is the
            // red canvas.
            Assert.InRange(red.X1 - red.X0, 392, 396);
        }
        else
        {
            // At 500 x 960 the width sets the scale: the canvas is 500 * 1280 / 720, about 889
            // high, which leaves bars of some 35 pixels, and (2, 2) lies in the upper one.
            Near("#26262A", shot[2, 2], "above the canvas in a window narrower than it");
        }
    }

    [Fact]
    public void At_1280x720_the_board_has_its_panels_beside_it_and_almost_no_flat_letterbox()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun(1280, 720);
        var dir = run.File("data");
        // The saved game goes in before Startup.Install and before Play is tapped. Its curScore of
        // 3418 and its largest card, 256, are the values looked for in the side panels below.
        run.World.Settings.SetInt("isFirst", 1);
        run.World.Settings.SetFloat("bestScore", 48210);
        run.World.Settings.SetString("gameData",
            """{"cardData":[[128,32,8],[64,16,4,2],[256,128,32,16,8],[16,4]],"pool":[4,2],"discard":1,"curScore":3418}""");
        Startup.Install(run.World, new GameOptions { DataDir = dir, CacheDir = Path.Combine(dir, "cache"), Ads = AdsMode.NoFill });
        var runner = new ScriptRunner(Script.Parse("wait 2\ntap Canvas/MainView/Btns/Play\nwait 1"), run.World, headless: false);
        run.World.Input.ScriptOwnsPointer = true;
        // Each turn keeps the order BeforeFrame, frame, AfterFrame, and one measured time goes to
        // both the world and the script. The loop has no frame limit and ends when the script
        // finishes.
        while (!runner.Finished)
        {
            runner.BeforeFrame();
            float seconds = run.Backend.BeginFrame();
            run.World.RunFrame(seconds);
            runner.AfterFrame(seconds);
        }

        var shot = Capture(run, "board-1280x720.png");
        double share = LetterboxShare(shot);
        Assert.True(share < 0.01, $"{share:P1} of the window is flat letterbox");
        Assert.Equal("3418", run.World.Find("Surround/Left/RowScore/Value")?.GetComponent<Text>()?.Content);
        Assert.Equal("256", run.World.Find("Surround/Right/RowFigures/Values")?.GetComponent<Text>()?.Content.Split('\n')[2]);
        // No dark seam where the canvas (x 437.5 to 842.5) meets what goes around it.
        foreach (int edge in new[] { 437, 842 })
            for (int x = edge - 3; x <= edge + 3; x++)
                foreach (int y in new[] { 200, 360, 700 })
                {
                    int Sum((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
                    // Comparing with the darker neighbour lets an ordinary step from light to dark
                    // pass. With neighbours summing to 700 and 600, a pixel fails below 555.
                    int here = Sum(shot[x, y]), lower = Math.Min(Sum(shot[x - 1, y]), Sum(shot[x + 1, y]));
                    Assert.True(here >= lower - 45, $"a dark seam at x {x}, y {y}: {shot[x, y]} beside {shot[x - 1, y]} and {shot[x + 1, y]}");
                }
        // The left panel's cream at its middle, left of the canvas (which starts at x 437).
        Near("#FFF6E6", shot[60, 360], "on the left panel");
    }
}

/*
 * Compares the backend's counts of drawn and skipped frames to check that a picture at rest is not
 * drawn again while the clock and timers go on. The counts are read after a few settling frames,
 * and each later step is measured against them.
 */
using System.Numerics;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib.Tests;

[Collection(DesktopCollection.Name)]
public sealed class IdleFrameTests(Desktop desktop)
{
    [Fact]
    public void A_picture_at_rest_is_not_drawn_again_while_time_runs_and_a_change_or_a_resize_is_drawn_at_once()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun(capped: true);
        var canvas = run.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = canvas.Add("Bg").Stretch();
        var image = bg.AddComponent<Image>();
        image.Color = new Color(0.8f, 0.1f, 0.1f);
        int ticks = 0;
        // The timer changes nothing visible, so it shows that updates go on without causing a
        // drawing.
        image.Repeat(() => ticks++, 0, 0.01f);
        run.Frames(3);

        int drawn = run.Backend.DrawnFrames, skipped = run.Backend.SkippedFrames;
        double time = run.World.Clock.Time;
        long frame = run.World.Clock.Frame;
        int ticked = ticks;
        run.Frames(10);
        Assert.Equal(drawn, run.Backend.DrawnFrames);
        Assert.Equal(skipped + 10, run.Backend.SkippedFrames);
        Assert.Equal(frame + 10, run.World.Clock.Frame);
        Assert.True(run.World.Clock.Time > time && ticks > ticked, "time and timers stood still while nothing was drawn");

        // The canvas read back after frames at rest is still the picture.
        var (r, g, b, _) = run.Canvas()[360, 640];
        Assert.True(r > 180 && g < 60 && b < 60, $"the rested canvas reads {r},{g},{b}");

        image.Color = new Color(0.1f, 0.2f, 0.9f);
        run.Frames();
        // Exactly one more: the change is drawn in the very next frame.
        Assert.Equal(drawn + 1, run.Backend.DrawnFrames);
        (r, g, b, _) = run.Canvas()[360, 640];
        Assert.True(b > 180 && r < 60, $"the changed canvas reads {r},{g},{b}");

        drawn = run.Backend.DrawnFrames;
        RL.SetWindowSize(600, 900);
        // The new size reaches the game through the window system, so it may take some frames to
        // arrive.
        Assert.True(run.FramesUntil(() => run.Backend.DrawnFrames > drawn, 30), "a resized window was not drawn again");
    }
}

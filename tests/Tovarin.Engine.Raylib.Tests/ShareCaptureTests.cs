/*
 * Drives the game in a real 600 by 1000 window, triggers its share action and checks the PNG it
 * leaves in the cache folder. The test first runs enough frames to reach the main menu, then asks
 * for the share and runs one more frame. The picture is judged by its size, its colour type and a
 * single pixel, which WindowPixel locates by repeating the letterbox arithmetic.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;
using Tovarin.Services;
using Xunit.Abstractions;

namespace Tovarin.Engine.Raylib.Tests;

[Collection(DesktopCollection.Name)]
public sealed class ShareCaptureTests(Desktop desktop)
{
    [Fact]
    public void The_share_writes_an_RGB_picture_of_the_whole_window_as_it_was_at_the_end_of_the_frame()
    {
        desktop.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("tovarin-share-").FullName;
        try
        {
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            var log = new Log();
            var backend = RaylibBackend.TryCreate(new WindowOptions(600, 1000, "share", resources, null) { VSync = false, OpenAudio = false },
                log, out var error);
            Assert.True(backend != null, error);
            using var world = new World(backend, resources: new ResourceStore(resources, log), log: log);
            Startup.Install(world, new GameOptions { DataDir = dir, CacheDir = Path.Combine(dir, "cache") });
            world.StepFrames(120);

            world.Find("Application")!.GetComponent<ShareButton>()!.ShareScreen();
            // The file is loaded straight after this one frame, so the capture has to be taken and
            // written within it.
            world.StepFrames(1);

            var file = Path.Combine(dir, "cache", "shared img.png");
            var picture = Picture.Load(file);
            Assert.Equal(((int)backend.WindowPixelSize.X, (int)backend.WindowPixelSize.Y), (picture.Width, picture.Height));
            // PNG colour type 2 is truecolour without an alpha channel.
            Assert.Equal(2, picture.ColorType);
            // The main menu's green Play button, undimmed: the sheet opens after the picture was taken.
            var (x, y) = WindowPixel(backend, 250, 575);
            var (r, g, b, _) = picture[x, y];
            Assert.True(g > 150 && g > r + 30 && g > b + 30, $"Play button pixel was {r},{g},{b}");
            Assert.NotNull(world.Find("SdkOverlay/Share"));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before its data folder is
            // deleted here.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Where a canvas point (y up) lies in the letterboxed window, in pixels from the top-left.</summary>
    private static (int X, int Y) WindowPixel(RaylibBackend backend, float x, float yUp)
    {
        // The smaller ratio fits the whole 720 by 1280 canvas and the spare space is split evenly.
        // At 600 by 1000 pixels, fit is 0.78125, left 18.75 and top 0, so (250, 575) lands on
        // pixel (214, 550).
        var size = backend.WindowPixelSize;
        float fit = MathF.Min(size.X / 720f, size.Y / 1280f);
        float left = (size.X - 720 * fit) / 2, top = (size.Y - 1280 * fit) / 2;
        return ((int)(left + x * fit), (int)(top + (1280 - yUp) * fit));
    }
}

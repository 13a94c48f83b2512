/*
 * Walks one running game through its screens in a window of the minimum size and measures the
 * texts drawn on each. Saved progress is put in the settings before the game is installed, then
 * each entry of Tour is run as a script until it finishes. One further frame is drawn and the
 * sizes the renderer reports for it are scaled to window pixels. Texts that are too small are
 * gathered along the way and reported together at the end.
 */
using Tovarin.Automation;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;
using Xunit.Abstractions;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>The game in a window of the smallest size it allows: every text drawn on its screens is at least 9 pixels
/// high, shrink-to-fit and scaled nodes included.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SmallWindowTextTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>
    /// Compared after scaling to the window: at a scale of 0.5 a text needs a drawn size of 18 to
    /// reach it.
    /// </summary>
    private const float MinPixels = 9;

    private const string Board =
        """{"cardData":[[128,32,8],[64,16,4,2],[256,128,32,16,8],[16,4]],"pool":[4,2],"discard":1,"curScore":3418}""";

    // Each step ends on a screen that has settled; its texts are measured in the frame after it. The window runs
    // uncapped, so the steps wait in seconds of game time, not in frames.
    private static readonly (string Screen, string Script)[] Tour =
    [
        ("main menu", "wait 2"),
        ("advert", "tap Canvas/MainView/Btns/Play\nwait 0.75"),
        ("board", "tap SdkOverlay/Advert/Close\nwait 0.5"),
        ("pause", "tap Canvas/GameView/UIView/Top/Pause\nwait 0.67"),
        ("how to play", "tap Canvas/PauseView/Bg/Btns/Help\nwait 0.67"),
        ("shop", "tap Canvas/DescriptionView/Bg/Close\nwait 0.25\ntap Canvas/PauseView/Bg/Btns/Shop\nwait 0.67"),
        ("skins", "tap Canvas/ShopView/Bg/Close\nwait 0.25\ntap Canvas/GameView/UIView/Top/Skins\nwait 0.67"),
        ("level-up", "tap Canvas/SkinsView/Bg/Close\nwait 0.25\ndrop 1\nwait 3"),
        ("skins at level 5", "tap Canvas/LevelUpView/Bg/Okay\nwait 0.75"),
        ("leaderboard", "tap Canvas/SkinsView/Bg/Close\nwait 0.25\ntap Canvas/GameView/UIView/Top/Pause\nwait 0.25\ntap Canvas/PauseView/Bg/Btns/Home\nwait 1\ntap Canvas/MainView/Btns/Leaderboard\nwait 0.67"),
        ("share sheet", "tap SdkOverlay/Leaderboard/Close\nwait 0.25\ntap Canvas/MainView/Btns/Share\nwait 0.67"),
    ];

    [Fact]
    public void At_the_smallest_window_no_text_is_drawn_below_nine_pixels()
    {
        desktop.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("tovarin-small-").FullName;
        try
        {
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            var log = new Log();
            var backend = RaylibBackend.TryCreate(
                new WindowOptions(RaylibBackend.MinWidth, RaylibBackend.MinHeight, "small", resources, null) { VSync = false, OpenAudio = false },
                log, out var error);
            Assert.True(backend != null, error);
            using var world = new World(backend, resources: new ResourceStore(resources, log), log: log);
            // These go in before Startup.Install so the game starts with them. The tour relies on
            // this state: its single drop must lead from level 4 to the level-up screen, and the
            // step after that expects the skins at level 5.
            world.Settings.SetInt("isFirst", 1);
            world.Settings.SetInt("Level", 4);
            world.Settings.SetInt("LevelScore", 11990);
            world.Settings.SetString("gameData", Board);
            Startup.Install(world, new GameOptions { DataDir = dir, CacheDir = Path.Combine(dir, "cache") });
            // Window pixels per canvas unit, taken from the heights. The assertion pins it near
            // 0.5, so a changed minimum size or canvas shows up here and not as odd text sizes
            // later.
            float fit = backend.WindowPixelSize.Y / World.CanvasSize.Y;
            Assert.Equal(0.5f, fit, 2);

            var small = new List<string>();
            // The order matters, because the world is kept between steps: each script begins by
            // tapping something on the screen the previous one left open.
            foreach (var (screen, script) in Tour)
            {
                var runner = new ScriptRunner(Script.Parse(script), world, headless: false);
                world.Input.ScriptOwnsPointer = true;
                while (!runner.Finished)
                {
                    // The runner acts before the frame and is then told how long that frame
                    // lasted, the same seconds the world advanced by, so a wait lasts equally long
                    // at any frame rate.
                    runner.BeforeFrame();
                    float seconds = backend.BeginFrame();
                    world.RunFrame(seconds);
                    runner.AfterFrame(seconds);
                }
                world.RunFrame(backend.BeginFrame());
                var texts = backend.Renderer.TextsDrawn;
                // Without this an empty screen would pass the size check unnoticed, and Min below
                // would throw on the empty list.
                Assert.True(texts.Count > 0, $"nothing drawn on the {screen}");
                // The 0.01 allows for rounding: at a scale of 0.5, a size of 17.99 gives 8.995
                // pixels and passes, while 17.9 gives 8.95 and is listed.
                foreach (var (node, size) in texts)
                    if (size * fit < MinPixels - 0.01f)
                        small.Add($"{screen}: {node.Path} '{node.GetComponent<Ui.Text>()?.Content}' at {size * fit:0.0} px");
                output.WriteLine($"{screen}: {texts.Count} texts, smallest {texts.Min(t => t.Size) * fit:0.0} px");
            }
            // Checked only after the whole tour, so one run names the offenders on every screen;
            // Distinct drops repeated identical lines.
            Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

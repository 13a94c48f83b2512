/*
 * Opens the game's shop with a scripted pointer, then hands the pointer to the X server and sends
 * bursts of press and release pairs at the buy button. After each burst RunUntil steps frames
 * until the input queue is empty and the button is up. The settings "cut" and "Point" then show
 * how many purchases the clicks made. The test also counts bursts whose release was already in
 * when the press was reported, since without one it would prove nothing.
 */
using Tovarin.TestSupport;
using System.Numerics;
using Tovarin.Automation;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>The game in a real window, clicked by the X server faster than it draws: a press and its release that
/// both come between two frames buy one tool each in the shop, none lost.</summary>
[Collection(DesktopCollection.Name)]
public sealed class FastClickTests(Desktop desktop, ITestOutputHelper output)
{
    [Fact]
    public void Every_click_on_a_shop_button_counts_though_its_press_and_release_fall_between_two_frames()
    {
        desktop.RequireDisplay();
        using var pointer = XServer.Open(out var problem) ?? throw Skip.Because($"real pointer test cannot run: {problem}");
        var dir = Directory.CreateTempSubdirectory("tovarin-clicks-").FullName;
        try
        {
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            var log = new Log();
            using var backend = RaylibBackend.TryCreate(
                new WindowOptions(540, 960, "fast clicks", resources, null) { VSync = false, OpenAudio = false }, log, out var error);
            Assert.True(backend != null, error);
            using var world = new World(backend, resources: new ResourceStore(resources, log), log: log);
            // Known starting values make the final sums exact: 30 purchases at 40 each take 1200
            // from 5000 and leave 3800, so money never runs out.
            world.Settings.SetInt("isFirst", 1);
            world.Settings.SetInt("Point", 5000);
            world.Settings.SetInt("cut", 0);
            Startup.Install(world, new GameOptions { DataDir = dir, CacheDir = Path.Combine(dir, "cache"), Ads = AdsMode.NoFill });

            var runner = new ScriptRunner(Script.Parse(
                "wait 2\ntap Canvas/MainView/Btns/Play\nwait 1\ntap Canvas/GameView/UIView/Top/Pause\nwait 0.5\n" +
                "tap Canvas/PauseView/Bg/Btns/Shop\nwait 0.5\n"), world, headless: false);
            world.Input.ScriptOwnsPointer = true;
            while (!runner.Finished)
            {
                runner.BeforeFrame();
                runner.AfterFrame(world.RunFrame());
            }
            // The script needed the pointer for its taps; from here the real one must reach the
            // world's input, or the clicks below would go nowhere.
            world.Input.ScriptOwnsPointer = false;
            var buy = world.Find("Canvas/ShopView/Bg/CutBuy");
            Assert.True(buy is { ActiveInHierarchy: true }, "the shop is not open");

            // The X server is given desktop coordinates, so the window's own position is added to
            // the button's place within it.
            var at = RL.GetWindowPosition() + backend!.CanvasToScreen(buy!.WorldRect.Center);
            pointer.MoveTo((int)at.X, (int)at.Y);
            Assert.True(RunUntil(world, () => world.Input.PointerOverCanvas && Vector2.Distance(world.Input.PointerPosition, buy.WorldRect.Center) < 3),
                "the pointer never reached the button");

            const int sent = 30;
            int clicks = 0, sameFrame = 0;
            for (int round = 0; clicks < sent; round++)
            {
                // Bursts of 1, 2 and 3 clicks take turns, and the last is cut to what is left of
                // the 30.
                int now = Math.Min(round % 3 + 1, sent - clicks);
                for (int c = 0; c < now; c++)
                {
                    pointer.Button(down: true);
                    pointer.Button(down: false);
                }
                pointer.Sync();
                clicks += now;
                bool pressed = false;
                Assert.True(RunUntil(world, () =>
                {
                    // Raylib already reports the button up in the frame that reports the press, so
                    // both came before that frame; the pressed flag lets a burst count once.
                    if (world.Input.PointerDown && !pressed && !RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left)) sameFrame++;
                    pressed |= world.Input.PointerDown;
                    return pressed && !world.Input.HasPending && !world.Input.PointerHeld;
                }), "the clicks never came");
            }
            world.RunFrame();
            int bought = world.Settings.GetInt("cut", 0);
            output.WriteLine($"fast clicks taken: {bought} of {sent}; rounds whose press and release came before one frame: {sameFrame}");
            Assert.Equal(sent, bought);
            Assert.Equal(5000 - sent * 40, world.Settings.GetInt("Point", 0));
            Assert.True(sameFrame > 0, "no press and release came before the same frame: the test did not test that");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs a frame before each check, so the condition sees fresh input; gives false after the
    /// given number of frames instead of hanging.
    /// </summary>
    private static bool RunUntil(World world, Func<bool> done, int frames = 240)
    {
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame();
            if (done()) return true;
        }
        return false;
    }
}

/*
 * Drives the placeholder scene in a real window and judges the outcome by its click label, its
 * input state and its screenshot. The screenshot test steers the pointer by script through Play;
 * the others open an XServer with NeedPointer and send real events, which arrive some frames
 * later, so they run frames until the game reports what was sent. Canvas points become screen
 * points by adding the window's position to CanvasToScreen, and that has to be worked out again
 * whenever the window moves or changes size. MoveTo comes before Click, as a click lands wherever
 * the pointer is.
 */
using Tovarin.TestSupport;
using System.Numerics;
using Tovarin.Automation;
using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>The placeholder scene in a real window: what its screenshot shows, and real pointer and key events from
/// the X server reaching it through the letterbox at several window sizes.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowInputTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>
    /// The scene is registered before it is started by name, and the caller disposes the run. The
    /// default 540 x 960 has the proportions of the 720 x 1280 canvas, so it leaves no letterbox.
    /// </summary>
    private static WindowRun Placeholder(int width = 540, int height = 960)
    {
        var run = new WindowRun(width, height);
        Scenes.Placeholder.Register(run.World);
        run.World.Scenes.Start(Scenes.Placeholder.SceneName);
        return run;
    }

    /// <summary>
    /// Gives the whole label, prefix included, so callers compare with text such as "Clicks: 1".
    /// </summary>
    private static string Count(WindowRun run) => run.World.Find("Canvas/Count")!.GetComponent<Text>()!.Content;

    /// <summary>Runs a script as the executable does in a window.</summary>
    private static void Play(WindowRun run, string script)
    {
        var runner = new ScriptRunner(Script.Parse(script), run.World, headless: false, skipLeadingSets: false);
        run.World.Input.ScriptOwnsPointer = true;
        // The cap stops a script that never finishes from hanging the test run; Play then returns
        // normally and the caller's checks have to notice.
        for (int i = 0; i < 10_000; i++)
        {
            runner.BeforeFrame();
            // Checked after BeforeFrame, which may be what finishes the script, so no extra frame
            // is run once it is done.
            if (runner.Finished) break;
            float seconds = run.World.RunFrame();
            runner.AfterFrame(seconds);
        }
        run.World.Input.ScriptOwnsPointer = false;
    }

    private static void Near(string expected, (byte, byte, byte, byte) actual, string where, int tolerance = 6) =>
        Assert.True(Picture.Distance(Picture.Hex(expected), actual) <= tolerance, $"expected {expected} {where}, got {actual}");

    [Fact]
    public void The_placeholder_button_is_at_the_canvas_centre_in_its_colour_with_its_label_and_the_count_above()
    {
        desktop.RequireDisplay();
        using var run = Placeholder();
        var file = run.File("placeholder.png");
        // The pointer leaves the button afterwards: a hovered button is drawn a little lighter.
        Play(run, $"frames 3\ntap Canvas/Button\nmove 40 40\nframes 2\nscreenshot {file}");
        var shot = Picture.Load(file);
        // The picture has the canvas's size although the window is 540 x 960, so the pixel
        // positions below can be read as canvas units, with y counted from the top.
        Assert.Equal((720, 1280), (shot.Width, shot.Height));

        // Button 320 x 120 round the centre: x 200..520, y 580..700 (pixels, y down).
        foreach (var (x, y) in new[] { (206, 586), (514, 586), (206, 694), (514, 694), (230, 640), (490, 640) })
            Near("#E8734A", shot[x, y], $"on the button at ({x}, {y})");
        // These points lie 6 pixels outside each side (194 = 200 - 6, 706 = 700 + 6), and the
        // corner points above lie 6 inside, so together they pin each edge to a band of 12 pixels.
        foreach (var (x, y) in new[] { (194, 640), (526, 640), (360, 574), (360, 706) })
            Near("#2B2D42", shot[x, y], $"beside the button at ({x}, {y})");

        // "Tap me" in white inside the button, clear of its edges.
        var label = shot.Ink(Picture.Hex("#E8734A"), 60, 200, 580, 520, 700);
        Assert.NotNull(label);
        output.WriteLine($"label ink {label}");
        // The box around the pixels that differ from the button's colour must keep 30 pixels clear
        // of the left and right edges, 200 and 520.
        Assert.True(label.Value.X0 > 230 && label.Value.X1 < 490, $"label ink {label} is not centred in the button");
        Assert.InRange(Picture.Center(label.Value).Y, 630, 650);
        // The box also holds button colour between and inside the letters, so it is enough that
        // more than a tenth of it is close to white.
        Assert.True(shot.ShareUnlike(label.Value.X0, label.Value.Y0, label.Value.X1, label.Value.Y1, (255, 255, 255, 255), 40) < 0.9,
            "the label is not white");

        // "Clicks: 1" above, in its rectangle of 560 x 100 centred 140 above the middle.
        Assert.Equal("Clicks: 1", Count(run));
        // The search area is that rectangle: 360 - 280 = 80 to 640 across, and 500 - 50 = 450 to
        // 550 down.
        var count = shot.Ink(Picture.Hex("#2B2D42"), 60, 80, 450, 640, 550);
        Assert.NotNull(count);
        Assert.InRange(Picture.Center(count.Value).X, 350, 370);
        // Null means no differing pixel was found: the area from the top of the picture down to y
        // 440 must be plain background.
        Assert.Null(shot.Ink(Picture.Hex("#2B2D42"), 30, 0, 0, 720, 440));
    }

    private static XServer NeedPointer(Desktop desktop)
    {
        // The display is required first, then the server connection is tried; a null connection
        // skips the test with the reported problem instead of failing it. The caller disposes the
        // result.
        desktop.RequireDisplay();
        return XServer.Open(out var problem) ?? throw Skip.Because($"real pointer test cannot run: {problem}");
    }

    /// <summary>Moves the real pointer to a screen point and runs frames until the game sees it there (or off the
    /// canvas, when <paramref name="canvas"/> is null).</summary>
    private static void MoveTo(XServer pointer, WindowRun run, Vector2 screen, Vector2? canvas)
    {
        pointer.MoveTo((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
        var input = run.World.Input;
        // Within 3 canvas units counts as arrived, because the pointer moves in whole pixels. In a
        // 360 x 640 window a pixel is 2 units, so rounding alone can shift the point by 1 unit on
        // each axis.
        bool arrived = run.FramesUntil(() => canvas is { } c
            ? input.PointerOverCanvas && Vector2.Distance(input.PointerPosition, c) < 3
            : !input.PointerOverCanvas, 120);
        Assert.True(arrived, $"the pointer moved to {screen} is seen at {input.PointerPosition} (over canvas: {input.PointerOverCanvas})");
    }

    private static void Click(XServer pointer, WindowRun run)
    {
        pointer.Button(down: true);
        // The release is sent after the game has seen the press, so the two fall in different
        // frames. PointerHeld has to turn true off the canvas as well, since the letterbox check
        // clicks through here too. The two frames at the end give a click time to change the label
        // before it is read.
        Assert.True(run.FramesUntil(() => run.World.Input.PointerHeld, 120), "the press never arrived");
        pointer.Button(down: false);
        Assert.True(run.FramesUntil(() => !run.World.Input.PointerHeld, 120), "the release never arrived");
        run.Frames(2);
    }

    [Theory]
    [InlineData(800, 700, 0, 0)]
    [InlineData(360, 640, 0, 0)]
    [InlineData(1200, 1300, 0, 0)]
    [InlineData(540, 960, 1000, 640)]
    [InlineData(540, 960, 360, 640)]
    public void A_real_click_at_the_buttons_centre_hits_it_at_any_window_size_and_the_letterbox_hits_nothing(int width,
        int height, int resizeWidth, int resizeHeight)
    {
        // Opened before the window, so a skipped test never creates one.
        using var pointer = NeedPointer(desktop);
        using var run = Placeholder(width, height);
        run.Frames(3);
        // A width of 0 means the window keeps its first size. After a resize, five frames run
        // before the position and size are read, as the change may take a while to arrive.
        if (resizeWidth > 0)
        {
            RL.SetWindowSize(resizeWidth, resizeHeight);
            run.Frames(5);
        }
        var window = RL.GetWindowPosition();
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        output.WriteLine($"window at {window}, {size}");
        // CanvasToScreen gives a point relative to the window, while the real pointer moves in
        // screen coordinates, hence the added position.
        Vector2 Screen(Vector2 canvasPoint) => window + run.Backend.CanvasToScreen(canvasPoint);

        // The whole canvas is visible: its corners land inside the window.
        foreach (var corner in new[] { Vector2.Zero, World.CanvasSize })
        {
            // Half a pixel of slack covers rounding where the canvas edge coincides with the
            // window edge.
            var p = run.Backend.CanvasToScreen(corner);
            Assert.InRange(p.X, -0.5f, size.X + 0.5f);
            Assert.InRange(p.Y, -0.5f, size.Y + 0.5f);
        }

        MoveTo(pointer!, run, Screen(new Vector2(360, 640)), new Vector2(360, 640));
        Click(pointer!, run);
        Assert.Equal("Clicks: 1", Count(run));

        // On the canvas but off the button: nothing.
        MoveTo(pointer!, run, Screen(new Vector2(360, 300)), new Vector2(360, 300));
        Click(pointer!, run);
        Assert.Equal("Clicks: 1", Count(run));

        // In the letterbox beside (or above) the canvas, level with the button: nothing, and no position.
        var left = run.Backend.CanvasToScreen(Vector2.Zero);
        // Canvas y runs upwards, so the corner at CanvasSize is the top right one and its screen y
        // is the height of the bar above.
        var top = run.Backend.CanvasToScreen(World.CanvasSize);
        // Bars thinner than 8 pixels are left out. At 800 x 700 the left bar is about 203 wide, so
        // the point is near x 101; at 360 x 640 there is no bar and the check is skipped.
        Vector2? letterbox = left.X >= 8 ? new Vector2(left.X / 2, size.Y / 2)
            : top.Y >= 8 ? new Vector2(size.X / 2, top.Y / 2) : null;
        if (letterbox is { } box)
        {
            MoveTo(pointer!, run, window + box, null);
            Click(pointer!, run);
            Assert.Equal("Clicks: 1", Count(run));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_wheel_turn_reaches_the_game_as_one_notch_away_or_towards_the_player(bool away)
    {
        using var pointer = NeedPointer(desktop);
        using var run = Placeholder();
        run.Frames(3);
        MoveTo(pointer!, run, RL.GetWindowPosition() + run.Backend.CanvasToScreen(new Vector2(360, 300)), new Vector2(360, 300));
        // The wait ends at the first frame with a turn, and nothing is added if none comes, so the
        // comparison below also catches a timeout. A notch has to show up whole in one frame and
        // be back at 0 three frames later.
        var turns = new List<float>();
        pointer!.Wheel(away);
        run.FramesUntil(() =>
        {
            if (run.World.Input.Wheel != 0) turns.Add(run.World.Input.Wheel);
            return turns.Count > 0;
        }, 120);
        run.Frames(3);
        Assert.Equal([away ? 1f : -1f], turns);
        Assert.Equal(0f, run.World.Input.Wheel);
    }

    [Fact]
    public void Clicks_and_keys_whose_press_and_release_fall_between_two_frames_all_count_in_order()
    {
        using var pointer = NeedPointer(desktop);
        using var run = Placeholder();
        run.Frames(3);
        var centre = RL.GetWindowPosition() + run.Backend.CanvasToScreen(new Vector2(360, 640));
        MoveTo(pointer!, run, centre, new Vector2(360, 640));
        var input = run.World.Input;

        // One to three whole clicks between two frames, twenty in all.
        int sent = 0, sameFrame = 0;
        // Rounds send 1, 2, 3, 1, 2, 3 and so on; after nine rounds 18 are sent, and the minimum
        // trims the last two rounds to one click each, making 20.
        for (int round = 0; sent < 20; round++)
        {
            int clicks = Math.Min(round % 3 + 1, 20 - sent);
            for (int c = 0; c < clicks; c++)
            {
                pointer!.Button(down: true);
                pointer.Button(down: false);
            }
            // The whole batch is synced before any frame runs, so that its events can be waiting
            // together when the next frame looks.
            pointer!.Sync();
            sent += clicks;
            bool pressed = false;
            Assert.True(run.FramesUntil(() =>
            {
                // In the frame the press is seen raylib's own state already shows the button up: the release
                // came before the same frame.
                if (input.PointerDown && !pressed && !RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left)) sameFrame++;
                // Set after the check above, so sameFrame goes up at most once a round, however
                // many clicks the round holds.
                pressed |= input.PointerDown;
                // Seeing one press is not enough: a round of three clicks may be handed out over
                // several frames, so the wait goes on until nothing is pending and the button is
                // up.
                return pressed && !input.HasPending && !input.PointerHeld;
            }, 60), "the clicks never came");
            run.Frames(1);
        }
        run.Frames(2);
        output.WriteLine($"button events heard: {ButtonEvents.Installed}; clicks taken: {Count(run)} of {sent} sent; rounds whose press and release came in one frame: {sameFrame}");
        Assert.Equal($"Clicks: {sent}", Count(run));
        // Guards the test itself: if each release happened to come a frame later, the count could
        // be right without the fast case having been tried.
        Assert.True(sameFrame > 0, "no click had its press and release in one frame: the test did not test that");

        // Keys the same way: three pressed and let go before one frame, seen in order. (The same key twice within a
        // few milliseconds is the window library's key repeat on X, not a second press.)
        var keys = new List<Key>();
        foreach (var keysym in new uint[] { 0xff09, 0xff1b, 0xff53 })
        {
            pointer!.Key(keysym, down: true);
            pointer.Key(keysym, down: false);
        }
        pointer!.Sync();
        run.FramesUntil(() =>
        {
            // Collected over frames, since the three keys may be spread over more than one. A
            // timeout leaves the list short and fails the comparison, which checks the order too.
            keys.AddRange(input.Frame.KeysDown);
            return keys.Count >= 3;
        }, 60);
        Assert.Equal([Key.Tab, Key.Escape, Key.Right], keys);

        // Shift+Tab typed faster than a frame: the Shift was already let go when the frame looked, and still counts.
        pointer!.Key(0xffe1, down: true);
        // Tab goes down and up inside the Shift press; the expected result is one ShiftTab, with
        // no plain Tab beside it.
        pointer.Key(0xff09, down: true);
        pointer.Key(0xff09, down: false);
        pointer.Key(0xffe1, down: false);
        pointer.Sync();
        var typed = new List<Key>();
        for (int i = 0; i < 60 && typed.Count == 0; i++)
        {
            run.Frames();
            typed.AddRange(input.Frame.KeysDown);
        }
        // The loop stops at the first key seen, so this further frame is there to catch a second
        // one, which would fail the comparison.
        run.Frames();
        typed.AddRange(input.Frame.KeysDown);
        Assert.Equal([Key.ShiftTab], typed);
    }

    [Theory]
    [InlineData(0xff1b, Key.Escape)]
    [InlineData(0x61, Key.A)]
    [InlineData(0x35, Key.D5)]
    [InlineData(0xff0d, Key.Enter)]
    [InlineData(0xffc2, Key.F5)]
    [InlineData(0xff52, Key.Up)]
    public void A_real_key_reaches_the_game_as_its_key_and_escape_does_not_close_the_window(uint keysym, Key key)
    {
        using var pointer = NeedPointer(desktop);
        using var run = Placeholder();
        run.Frames(3);
        // Keys go to the window under the pointer (there is no window manager to give focus).
        var centre = RL.GetWindowPosition() + run.Backend.CanvasToScreen(new Vector2(360, 300));
        MoveTo(pointer!, run, centre, new Vector2(360, 300));

        pointer!.Key(keysym, down: true);
        // The key stays down until the game sees it or 120 frames pass. It is let go before the
        // assertions, so a failure does not leave it pressed on the server for later tests.
        bool seen = run.FramesUntil(() => run.World.Input.KeyDown(key), 120);
        pointer.Key(keysym, down: false);
        run.Frames(3);
        Assert.True(seen, $"{key} never reached the game");
        // Matters most for Escape, which raylib by default treats as a request to close the
        // window.
        Assert.False(run.Backend.CloseRequested, $"{key} closed the window");
        Assert.False(run.World.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F11_and_alt_enter_fill_the_screen_and_give_the_window_back_and_input_stays_aligned(bool altEnter)
    {
        using var pointer = NeedPointer(desktop);
        using var run = Placeholder();
        run.Frames(3);
        // Both sizes are taken before the first toggle, as the windowed one can no longer be read
        // once the window fills the screen.
        var windowed = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var monitor = new Vector2(RL.GetMonitorWidth(RL.GetCurrentMonitor()), RL.GetMonitorHeight(RL.GetCurrentMonitor()));
        MoveTo(pointer!, run, RL.GetWindowPosition() + run.Backend.CanvasToScreen(new Vector2(360, 300)), new Vector2(360, 300));

        void Toggle()
        {
            const uint altKey = 0xffe9, enterKey = 0xff0d, f11 = 0xffc8;
            // Alt goes down before Enter and comes up after it, so the two overlap as a chord. The
            // key is held for two frames to let the game see it down.
            if (altEnter) pointer!.Key(altKey, down: true);
            pointer!.Key(altEnter ? enterKey : f11, down: true);
            run.Frames(2);
            pointer.Key(altEnter ? enterKey : f11, down: false);
            if (altEnter) pointer.Key(altKey, down: false);
        }

        Toggle();
        Assert.True(run.FramesUntil(() => RL.GetScreenWidth() == (int)monitor.X && RL.GetScreenHeight() == (int)monitor.Y, 120),
            $"the window is {RL.GetScreenWidth()} x {RL.GetScreenHeight()}, not the screen's {monitor}");
        Assert.False(run.World.Input.KeyDown(Key.Enter) && altEnter, "Alt+Enter also reached the game as Enter");
        // The position and scale have changed with the window, so the button's screen point is
        // worked out afresh; the click then shows that drawing and input still agree.
        var screen = RL.GetWindowPosition() + run.Backend.CanvasToScreen(new Vector2(360, 640));
        MoveTo(pointer!, run, screen, new Vector2(360, 640));
        Click(pointer!, run);
        Assert.Equal("Clicks: 1", Count(run));

        // The same keys undo the change, and the wait is for the exact size noted at the start.
        Toggle();
        Assert.True(run.FramesUntil(() => RL.GetScreenWidth() == (int)windowed.X && RL.GetScreenHeight() == (int)windowed.Y, 120),
            $"the window came back as {RL.GetScreenWidth()} x {RL.GetScreenHeight()}, not {windowed}");
    }
}

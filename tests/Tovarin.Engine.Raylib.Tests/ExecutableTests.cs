/*
 * Runs the built game as a separate process and judges it by what it leaves behind: screenshots,
 * JSON dumps, the settings file, its exit code and its error output. Each test writes a script
 * into its own TestAssets folder through RunGame, which starts the game, runs an optional callback
 * while it is up, and waits for its end. Nodes turns a dump into a list in drawing order, and
 * LooksLikeItsPicture uses that list to compare a node's area with its resource picture. Tests
 * that need a real window event act through XServer inside the callback. Sharing one xUnit
 * collection keeps these tests from running in parallel with each other.
 */
using Tovarin.TestSupport;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tovarin.Engine.Raylib.Tests.Support;
using Xunit.Abstractions;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>The real executable in a window (`dotnet Tovarin.dll` next to this assembly) with a script that takes
/// screenshots; the pictures are checked against the dump's node rectangles and the resource files themselves.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ExecutableTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>
    /// X and Y are the centre of the rectangle and W and H its full size, in canvas units, with Y
    /// growing downwards like the rows of a picture.
    /// </summary>
    private sealed record DumpNode(string Path, float X, float Y, float W, float H, string? Sprite, string? Text)
    {
        /// <summary>
        /// Edges count as covered: a node at X = 100 with W = 40 covers 80 to 120.
        /// </summary>
        public bool Covers(float x, float y) => Math.Abs(x - X) <= W / 2 && Math.Abs(y - Y) <= H / 2;
        /// <summary>
        /// A node with neither sprite nor text only groups others, so it cannot hide what lies
        /// beneath it.
        /// </summary>
        public bool Drawn => Sprite != null || Text != null;
    }

    /// <summary>
    /// Keeps the order of the dump, which LooksLikeItsPicture relies on to tell what is drawn
    /// later. A missing path or rectangle member throws, while a missing sprite or text becomes
    /// null.
    /// </summary>
    private static List<DumpNode> Nodes(string dumpFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dumpFile));
        // ToList builds the records before the document is disposed; its elements cannot be read
        // afterwards.
        return doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => new DumpNode(
            n.GetProperty("path").GetString()!,
            n.GetProperty("x").GetSingle(), n.GetProperty("y").GetSingle(), n.GetProperty("w").GetSingle(), n.GetProperty("h").GetSingle(),
            n.TryGetProperty("sprite", out var s) ? s.GetString() : null,
            n.TryGetProperty("text", out var t) ? t.GetString() : null)).ToList();
    }

    private (int Code, string Stderr) RunGame(string folder, string script, params string[] args) =>
        RunGame(folder, script, null, args);

    /// <summary>Variables set for the game's process on top of the test's own.</summary>
    private readonly Dictionary<string, string> _environment = new();

    /// <summary>Runs the game on a script; <paramref name="meanwhile"/> runs while it is up.</summary>
    private (int Code, string Stderr) RunGame(string folder, string script, Action<Process>? meanwhile, params string[] args)
    {
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptFile, script);
        // The data directory lies inside the test's folder, so a test can read the settings the
        // run wrote, and the seed is the same for every run. The caller's arguments come last.
        var info = TovarinProcess.StartInfo(["--data-dir", Path.Combine(folder, "data"), "--seed", "5", "--script", scriptFile, .. args],
            folder, environment: _environment.ToDictionary(e => e.Key, e => (string?)e.Value));
        using var process = Process.Start(info)!;
        // With its input closed, the game reads end of file there instead of waiting for input.
        process.StandardInput.Close();
        // Both streams are drained while the game runs. If one were left unread, its pipe could
        // fill up and block the game until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // Runs to its end before the 90 seconds below begin to count, so a callback has to
            // limit its own waits.
            meanwhile?.Invoke(process);
        }
        catch
        {
            // A failed assertion in the callback lands here. Disposing a Process does not end it,
            // so the game would otherwise stay open behind the later tests.
            process.Kill(entireProcessTree: true);
            throw;
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 90 s");
        }
        // Result waits until each stream has ended. The output is logged before the caller looks
        // at the exit code, so a failing run can be read in the test log.
        output.WriteLine(stdout.Result);
        output.WriteLine(stderr.Result);
        return (process.ExitCode, stderr.Result);
    }

    /// <summary>
    /// The resource is the sprite name as the dump gives it: a path below Resources without its
    /// extension.
    /// </summary>
    private static Picture ResourcePicture(string resource) =>
        Picture.Load(Path.Combine(AppContext.BaseDirectory, "Resources", resource + ".png"));

    /// <summary>Compares the screenshot with <paramref name="node"/>'s own picture on a grid of points inside it
    /// that no node drawn later covers and where the picture is opaque.</summary>
    private void LooksLikeItsPicture(Picture shot, List<DumpNode> nodes, string path, int? at = null, bool childrenCover = false)
    {
        // A path can occur more than once and FindIndex takes the first, so a caller that means
        // another node passes its index in "at". Nodes below this one count as cover only when
        // childrenCover is set; otherwise points under them are compared as well.
        int index = at ?? nodes.FindIndex(n => n.Path == path);
        Assert.True(index >= 0, $"{path} is not in the dump");
        var node = nodes[index];
        Assert.NotNull(node.Sprite);
        var picture = ResourcePicture(node.Sprite!);
        // What goes around the canvas of a wide window is drawn behind it, whatever its place in the dump.
        var later = nodes.Skip(index + 1).Where(n => n.Drawn && !n.Path.StartsWith("Surround/", StringComparison.Ordinal)
            && (childrenCover || !n.Path.StartsWith(path + "/", StringComparison.Ordinal))).ToList();
        var distances = new List<int>();
        // Eleven steps each way give up to 121 points, at twelfths of the size, so the edges with
        // their blended pixels are left out.
        for (int i = 1; i < 12; i++)
        for (int j = 1; j < 12; j++)
        {
            float fx = i / 12f, fy = j / 12f;
            // The same fractions address both pictures. For a node at X = 360 with W = 240, i = 3
            // gives fx = 0.25 and x = 300, which is compared with column 50 of a picture 200
            // pixels wide.
            float x = node.X - node.W / 2 + fx * node.W, y = node.Y - node.H / 2 + fy * node.H;
            if (later.Any(n => n.Covers(x, y))) continue;
            var expected = picture[(int)(fx * picture.Width), (int)(fy * picture.Height)];
            // Where the picture is not opaque the screenshot also shows what lies behind, so the
            // colours need not match.
            if (expected.A < 250) continue;
            distances.Add(Picture.Distance(expected, shot[(int)x, (int)y]));
        }
        // Sorted, the list gives its percentiles by index. With all 121 points the median is entry
        // 60 and the second limit looks at entry 108, so the 12 largest differences may be of any
        // size.
        distances.Sort();
        // ElementAtOrDefault lets this line be logged even when no point was left; the count is
        // asserted only afterwards.
        output.WriteLine($"{path}: {distances.Count} points, median difference {distances.ElementAtOrDefault(distances.Count / 2)}");
        Assert.True(distances.Count >= 8, $"too few clear points on {path}");
        Assert.True(distances[distances.Count / 2] <= 16, $"{path} does not look like {node.Sprite}: median difference {distances[distances.Count / 2]}");
        Assert.True(distances[distances.Count * 9 / 10] <= 48, $"{path} differs from {node.Sprite} in places");
    }

    [Fact]
    public void The_main_view_in_a_letterboxed_window_shows_its_pictures_where_the_dump_says_and_its_texts()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        var (code, stderr) = RunGame(folder.Root, "wait 2.5\nmove 5 5\nframes 5\nscreenshot shot.png\ndump dump.json\nquit\n",
            "--window", "800x700");
        Assert.True(code == 0, stderr);
        var shot = Picture.Load(Path.Combine(folder.Root, "shot.png"));
        // The screenshot has the size of the canvas although the window is 800 x 700, so the
        // dump's coordinates can index its pixels directly.
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        var nodes = Nodes(Path.Combine(folder.Root, "dump.json"));

        LooksLikeItsPicture(shot, nodes, "Canvas/MainView/Bg");
        LooksLikeItsPicture(shot, nodes, "Canvas/MainView/Btns/Play");

        // Labels over the background: their rectangles hold ink that the background picture does not have.
        var bg = nodes.Single(n => n.Path == "Canvas/MainView/Bg");
        var bgPicture = ResourcePicture(bg.Sprite!);
        // Labels with an empty text are left out, since they would have no ink to find.
        var labels = nodes.Where(n => n.Text is { Length: > 0 } && n.Path.StartsWith("Canvas/MainView/Btns/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            int ink = 0, all = 0;
            for (int y = (int)(label.Y - label.H / 2); y < (int)(label.Y + label.H / 2); y++)
            for (int x = (int)(label.X - label.W / 2); x < (int)(label.X + label.W / 2); x++)
            {
                all++;
                // Maps a canvas pixel to the background picture, which is taken to fill the
                // canvas. Multiplying before the integer division keeps the position from being
                // cut to 0.
                var under = bgPicture[x * bgPicture.Width / 720, y * bgPicture.Height / 1280];
                // The distance has to be well above what scaling the background can cause, so that
                // only the label's own pixels count.
                if (Picture.Distance(under, shot[x, y]) > 60) ink++;
            }
            output.WriteLine($"{label.Path} \"{label.Text}\": {ink} of {all} pixels inked");
            // A label of 200 x 50 has 10000 pixels and needs more than 300 with ink. A rectangle
            // without any pixels fails too, as 0 is not greater than 0.
            Assert.True(ink > all * 0.03, $"no text drawn for {label.Path}");
        }
    }

    [Fact]
    public void A_tap_at_a_buttons_centre_in_a_letterboxed_window_reaches_it()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        var (code, stderr) = RunGame(folder.Root,
            "wait 2.5\ndump before.json\ntap Canvas/MainView/Btns/Play\nframes 30\ndump after.json\nquit\n", "--window", "800x700");
        Assert.True(code == 0, stderr);

        using var before = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder.Root, "before.json")));
        using var after = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder.Root, "after.json")));
        // The first dump is written just before the tap, so its frame number separates the tap's
        // click from sounds played earlier.
        long tapFrame = before.RootElement.GetProperty("frame").GetInt64();
        var clicks = after.RootElement.GetProperty("sounds").EnumerateArray()
            .Where(s => s.GetProperty("name").GetString() == "btnClick" && s.GetProperty("frame").GetInt64() > tapFrame).ToList();
        Assert.Single(clicks);
        // Play must be there before the tap, or its absence afterwards would prove nothing.
        Assert.Contains(Nodes(Path.Combine(folder.Root, "before.json")), n => n.Path == "Canvas/MainView/Btns/Play");
        Assert.DoesNotContain(Nodes(Path.Combine(folder.Root, "after.json")), n => n.Path == "Canvas/MainView/Btns/Play");
    }

    [Fact]
    public void Closing_the_window_ends_the_game_as_quit_does_with_the_settings_on_disk()
    {
        desktop.RequireDisplay();
        // Without an X server to talk to, the test is skipped with the reason rather than failed.
        using var x = XServer.Open(out var problem) ?? throw Skip.Because($"window close test cannot run: {problem}");
        using var folder = new TestAssets();
        var closedAt = TimeSpan.Zero;
        // The script waits for longer than RunGame allows, so the run can only succeed if closing
        // the window ends it.
        var (code, stderr) = RunGame(folder.Root, "set int closeProbe 7\nframes 2\ndump running.json\nwait 300\n", game =>
        {
            var clock = Stopwatch.StartNew();
            var window = WindowOf(x, game);
            // The frame loop is running with the key set: the dump is written from inside it.
            Until(() => File.Exists(Path.Combine(folder.Root, "running.json")), game, "the script's first dump");
            x.RequestClose(window);
            closedAt = clock.Elapsed;
            // Asserted inside the callback, so that a game that ignores the request is killed by
            // RunGame.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end when its window was closed");
        });
        Assert.True(code == 0, $"exit status {code}: {stderr}");
        Assert.Equal("", stderr.Trim());
        var settings = File.ReadAllText(Path.Combine(folder.Root, "data", "settings.json"));
        // The script sets this key and never asks for a save, so finding it shows that the way out
        // through the window wrote the settings.
        Assert.Contains("closeProbe", settings);
        output.WriteLine($"closed after {closedAt.TotalSeconds:0.0} s; settings: {settings}");
    }

    /// <summary>Waits for what a step of a test needs, failing with its name after a minute or when the game ends.</summary>
    private static void Until(Func<bool> done, Process game, string what)
    {
        // The condition is tested before the game's state, so something finished just before the
        // game ended still counts. Otherwise it is polled every 20 ms.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(game.HasExited, $"the game ended before {what}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"no {what} within a minute");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits on the real process: its window appears once it has started.</summary>
    private static nint WindowOf(XServer x, Process game)
    {
        var clock = Stopwatch.StartNew();
        nint window = 0;
        // The loop also ends when the game exits or a minute has passed. Both leave the handle at
        // 0, which the assertion below reports.
        while (window == 0 && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            Thread.Sleep(50);
            window = x.FindWindow("2048 TOVARIN");
        }
        Assert.True(window != 0, "the game's window never appeared");
        return window;
    }

    /// <summary>
    /// A saved game as JSON, kept on one line because it is put into a script that has one command
    /// a line.
    /// </summary>
    private const string Board =
        """{"cardData":[[128,32,8],[64,16,4,2],[256,128,32,16,8],[16,4]],"pool":[4,2],"discard":0,"curScore":3418}""";

    [Fact]
    public void A_level_up_its_skins_view_and_the_picked_skin_show_in_the_window_as_the_dumps_say()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        // The values are set before Play is tapped, so the game opens on this board just short of
        // a level-up and a single drop brings it on. Each screenshot is directly followed by its
        // dump, so that the rectangles describe the same picture. The order matters: Okay has to
        // open the skins view before Skin0 can be tapped.
        var (code, stderr) = RunGame(folder.Root, $"""
            set int isFirst 1
            set int Level 4
            set int LevelScore 11990
            set string gameData {Board}
            frames 120
            tap Canvas/MainView/Btns/Play
            wait 1
            drop 1
            wait 2.5
            screenshot levelup.png
            dump levelup.json
            tap Canvas/LevelUpView/Bg/Okay
            wait 1.5
            screenshot skins.png
            dump skins.json
            tap Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin0
            frames 20
            tap Canvas/SkinsView/Bg/Close
            wait 1.5
            screenshot board.png
            dump board.json
            quit
            """, "--window", "540x960", "--ads", "nofill");
        Assert.True(code == 0, stderr);

        Picture Shot(string name) => Picture.Load(Path.Combine(folder.Root, name + ".png"));
        List<DumpNode> Dumped(string name) => Nodes(Path.Combine(folder.Root, name + ".json"));
        // The nodes inside the star are drawn over it, so the points they cover are left out.
        LooksLikeItsPicture(Shot("levelup"), Dumped("levelup"), "Canvas/LevelUpView/Bg/Star", childrenCover: true);
        LooksLikeItsPicture(Shot("skins"), Dumped("skins"), "Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin0/SkinImage");
        // The board's open cards now show the picked skin's faces.
        var board = Dumped("board");
        // The last match is the one drawn on top in that slot, which no other card there hides.
        var card = board.Last(n => n.Path.StartsWith("Canvas/GameView/Gaming/CardSlot/Slot2/", StringComparison.Ordinal) && n.Sprite != null);
        Assert.StartsWith("Texture/GameSp/0-card", card.Sprite);
        // Cards in a slot can share a path, so the index is passed along; a search by path could
        // find a card lower in the pile.
        LooksLikeItsPicture(Shot("board"), board, card.Path, board.LastIndexOf(card));
    }

    [Fact]
    public void Over_a_first_game_the_pause_view_looks_as_it_does_once_the_guide_is_closed()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        // Pauses twice in one run, first with the guide still open below and then after closing
        // it. The two screenshots should therefore differ only where the guide shows through.
        var (code, stderr) = RunGame(folder.Root, """
            frames 120
            tap Canvas/MainView/Btns/Play
            wait 1.5
            tap Canvas/GameView/UIView/Top/Pause
            wait 1
            screenshot guide.png
            tap Canvas/PauseView/Bg/Btns/Resume
            wait 1
            tap Canvas/GameView/Guide/Close
            frames 10
            tap Canvas/GameView/UIView/Top/Pause
            wait 1
            screenshot bare.png
            quit
            """, "--window", "540x960", "--ads", "nofill");
        Assert.True(code == 0, stderr);
        var guide = Picture.Load(Path.Combine(folder.Root, "guide.png"));
        var bare = Picture.Load(Path.Combine(folder.Root, "bare.png"));
        // In the guide's spotlight: the ready and preview cards under the dim, the pool's tray, the pause panel.
        foreach (var (x, yUp) in new[] { (442f, 165f), (292f, 120f), (380f, 60f), (425f, 640f) })
            Assert.True(Picture.Distance(guide.AtCanvas(x, yUp), bare.AtCanvas(x, yUp)) <= 6,
                $"at ({x}, {yUp}) the guide shows through the pause view: {guide.AtCanvas(x, yUp)} against {bare.AtCanvas(x, yUp)}");
    }

    [Fact]
    public void The_share_from_the_main_menu_saves_a_picture_of_the_window_to_the_pictures_folder()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        var home = Path.Combine(folder.Root, "home");
        Directory.CreateDirectory(home);
        // With HOME moved, the picture is saved below the test's folder, where it is looked for,
        // and not among the user's own. xUnit creates a new instance of the class for each test,
        // so these variables do not reach the others.
        _environment["HOME"] = home;
        _environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        var (code, stderr) = RunGame(folder.Root,
            "wait 2.5\ntap Canvas/MainView/Btns/Share\nwait 1\ndump sheet.json\ntap SdkOverlay/Share/Save\nwait 1\ndump saved.json\nquit\n",
            "--window", "540x960", "--ads", "nofill");
        Assert.True(code == 0, stderr);

        Assert.Contains(Nodes(Path.Combine(folder.Root, "sheet.json")), n => n.Path == "SdkOverlay/Share/Save");
        Assert.DoesNotContain(Nodes(Path.Combine(folder.Root, "saved.json")), n => n.Path == "SdkOverlay/Share");
        var saved = Directory.GetFiles(Path.Combine(home, "Pictures"), "*.png");
        // Single fails when no picture was saved and also when there is more than one.
        var picture = Picture.Load(Assert.Single(saved));
        // The shared picture has the size of the window, unlike the script's screenshots, which
        // have that of the canvas.
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The green Play button of the main menu, as the window showed it before the sheet opened.
        var play = Nodes(Path.Combine(folder.Root, "sheet.json")).Single(n => n.Path == "Canvas/MainView/Btns/Play");
        // 0.75 takes canvas units to window pixels (540 / 720 and 960 / 1280). The point lies
        // halfway between the button's centre and its top edge: Y = 800 with H = 120 gives 770,
        // which is row 577.
        var (r, g, b, _) = picture[(int)(play.X * 0.75f), (int)((play.Y - play.H / 4) * 0.75f)];
        // Green has to be bright and also lead red and blue by more than 30, so a white or grey
        // pixel does not pass.
        Assert.True(g > 150 && g > r + 30 && g > b + 30, $"Play button pixel was {r},{g},{b}");
    }

    [Fact]
    public void The_window_shows_the_game_icon_and_F11_full_screen_is_kept_for_the_next_run()
    {
        desktop.RequireDisplay();
        using var x = XServer.Open(out var problem) ?? throw Skip.Because($"window icon test cannot run: {problem}");
        using var folder = new TestAssets();
        (int, int)? icon = null;
        // The callback fills in "icon" and has finished by the time RunGame returns, so the value
        // can be checked below.
        var (code, stderr) = RunGame(folder.Root, "wait 300\n", game =>
        {
            var window = WindowOf(x, game);
            // The window can be found before its icon is set, so the icon is waited for
            // separately.
            Until(() => x.IconSize(window) != null, game, "the window's icon");
            icon = x.IconSize(window);
            // Keys go to the window under the pointer: the window opens centred on the 1280 x 1400 screen. A key
            // pressed while the game is still loading its first frames can pass unseen between two frames, so
            // F11 is pressed again if the window has not filled the screen within a few seconds.
            x.MoveTo(640, 700);
            // The width is tested before each press, so F11 is not sent again once the window has
            // filled the screen.
            for (int tries = 0; tries < 3 && x.Size(window).Width < 1280; tries++)
            {
                x.Key(0xffc8, true); // F11
                // The key is held for a while so that the game has frames in which to see it down.
                Thread.Sleep(300);
                x.Key(0xffc8, false);
                var pressed = Stopwatch.StartNew();
                while (x.Size(window).Width < 1280 && pressed.Elapsed < TimeSpan.FromSeconds(4)) Thread.Sleep(50);
            }
            Assert.Equal((1280, 1400), x.Size(window));
            // The game made the window fill the screen itself, so it knows it is in full screen: close it now.
            x.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end when its window was closed");
        }, "--window", "540x960");
        Assert.True(code == 0, stderr);
        Assert.Equal((512, 512), icon);
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder.Root, "data", "settings.json")));
        var window = settings.RootElement.GetProperty("desktopWindow").GetProperty("value").GetString();
        output.WriteLine($"stored window: {window}");
        // The stored size is that of the window before F11, 540 x 960, and not the 1280 x 1400 it
        // had when it was closed. The fields before it are not checked.
        Assert.EndsWith(",540,960,1", window);
    }
}

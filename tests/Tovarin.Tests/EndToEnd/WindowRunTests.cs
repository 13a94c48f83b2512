/*
 * Starts the game executable in a real X window and judges it by what it leaves behind: exit
 * status, screenshots, JSON dumps, the log and settings.json. One XDisplay is shared by the tests
 * of the class, and each test calls Require before starting anything, so a machine without a
 * display is dealt with first. A test then writes a script into its own TempFolder, launches the
 * game with DISPLAY pointing at that display, and waits no longer than TovarinProcess.Patience at
 * a time. The message-box test has no script and drives the window from outside through xdotool
 * and signals.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using Tovarin.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Tovarin.Tests.EndToEnd;

/// <summary>
/// A display for the window runs: the session's own, else a private Xvfb (stopped by its process id at the
/// end). Without either the tests are skipped with the reason, which TOVARIN_REQUIRE_DISPLAY=1 turns into a
/// failure.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly PrivateDisplay _display = new();

    /// <summary>
    /// Null means there is no display to use, and Problem then gives the reason for the skip
    /// message.
    /// </summary>
    public string? Name => _display.Name;
    public string? Problem => _display.Problem;

    /// <summary>Returns when there is a display; otherwise ends the test as skipped (failed when one is required).</summary>
    public void Require()
    {
        if (Name == null) throw Skip.Because($"window test cannot run: {Problem}");
    }

    public void Dispose() => _display.Dispose();
}

/// <summary>The executable in a real window: screenshots of the canvas, quit, and staying open after a script.</summary>
public sealed class WindowRunTests : IClassFixture<XDisplay>
{
    private readonly XDisplay _display;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// xUnit builds a new instance of this class for each test but hands in the same fixture, so
    /// the display is set up once.
    /// </summary>
    public WindowRunTests(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    /// <summary>
    /// Launches the game on the test display and returns at once; the caller waits for it and
    /// disposes it. Any extra arguments replace the default --window size rather than adding to it,
    /// which RunToQuit relies on to let the stored placement decide.
    /// </summary>
    private Process Start(TempFolder dir, string script, params string[] args)
    {
        var file = dir.Write("script.txt", script);
        string[] size = args.Length == 0 ? ["--window", "360x640"] : args;
        var info = TovarinProcess.StartInfo(["--data-dir", dir.Combine("data"), .. size, "--script", file], dir.Path);
        info.Environment["DISPLAY"] = _display.Name;
        var process = Process.Start(info)!;
        // Both pipes are drained in the background, since a child that fills an unread pipe would
        // block and never exit.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.StandardInput.Close();
        return process;
    }

    [Fact]
    public void A_script_in_a_window_writes_a_canvas_sized_screenshot_and_quit_ends_the_run()
    {
        _display.Require();
        using var dir = new TempFolder();
        using var process = Start(dir, "frames 30\nscreenshot shots/canvas.png\ndump state.json\nquit\n");
        Assert.True(process.WaitForExit(TovarinProcess.Patience), "the window run did not end after quit");
        Assert.Equal(0, process.ExitCode);

        var png = File.ReadAllBytes(dir.Combine("shots", "canvas.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // In a PNG the 8-byte signature is followed by the header chunk's length and type, 4 bytes
        // each, so the width lies at offset 16 and the height at 20, both big-endian. The expected
        // 720 x 1280 is the canvas, twice the 360 x 640 window in each direction.
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // A blank canvas compresses to a few kilobytes; a drawn scene does not.
        Assert.True(png.Length > 20_000, $"the screenshot is suspiciously small ({png.Length} bytes)");
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("state.json")));
        // Taking the screenshot must not advance the game: the dump after it still reports frame
        // 30.
        Assert.Equal(30, dump.RootElement.GetProperty("frame").GetInt64());
        Assert.Contains("window", File.ReadAllText(dir.Combine("data", "tovarin.log")));
    }

    [Fact]
    public void Without_quit_the_window_stays_open_after_the_script_until_a_signal()
    {
        _display.Require();
        using var dir = new TempFolder();
        using var process = Start(dir, "set int kept 1\nframes 5\ndump done.json\n");
        var done = dir.Combine("done.json");
        var waited = Stopwatch.StartNew();
        // Also leaves the loop when the process ends, so an early crash fails at the next
        // assertion instead of using up the whole wait.
        while (!File.Exists(done) && !process.HasExited && waited.Elapsed < TovarinProcess.Patience)
            Thread.Sleep(10);
        Assert.True(File.Exists(done), "the script never reached its dump");
        Assert.False(process.WaitForExit(TimeSpan.FromSeconds(1)), "the window closed when the script ended");

        // Process.Kill would send SIGKILL and leave no chance to finish; SIGTERM lets the game end
        // itself, which the zero status and the stored key below depend on.
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        Assert.True(process.WaitForExit(TovarinProcess.Patience));
        Assert.Equal(0, process.ExitCode);
        using var stored = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("data", "settings.json")));
        Assert.Equal(1, stored.RootElement.GetProperty("kept").GetProperty("value").GetInt32());
    }

    /// <summary>
    /// Returns null when the dump has no such node, so the caller's comparison fails with a
    /// readable difference rather than an exception.
    /// </summary>
    private static string? ShareCaption(string dumpFile)
    {
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dumpFile));
        foreach (var node in dump.RootElement.GetProperty("nodes").EnumerateArray())
            if (node.GetProperty("path").GetString() == "Canvas/MainView/Btns/Share/Text") return node.GetProperty("text").GetString();
        return null;
    }

    [Fact]
    public void A_window_speaks_the_desktops_language_and_a_headless_run_english_whatever_the_desktop()
    {
        _display.Require();
        using var dir = new TempFolder();
        var file = dir.Write("script.txt", "frames 130\ndump lang.json\nquit\n");
        // Built by hand instead of through Start, because LANG has to be in the environment before
        // the process begins.
        var info = TovarinProcess.StartInfo(["--data-dir", dir.Combine("data"), "--window", "360x640", "--script", file], dir.Path);
        info.Environment["DISPLAY"] = _display.Name;
        info.Environment["LANG"] = "de_DE.UTF-8";
        using (var process = Process.Start(info)!)
        {
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(TovarinProcess.Patience), "the window run did not end after quit");
            Assert.Equal(0, process.ExitCode);
        }
        // Has to be read before the headless run, which executes the same script and overwrites
        // lang.json.
        Assert.Equal("Teilen", ShareCaption(dir.Combine("lang.json")));

        // Headless, the desktop is no input: scripts and dumps read English.
        var headless = TovarinProcess.Run(["--headless", "--data-dir", dir.Combine("data2"), "--script", file], workingDirectory: dir.Path,
            environment: new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" });
        Assert.Equal(0, headless.ExitCode);
        Assert.Equal("Share", ShareCaption(dir.Combine("lang.json")));
    }

    /// <summary>
    /// Calls that share a folder share its stored settings, so one run can check what the previous
    /// one kept. Passing --seed keeps Start from adding its --window default, which would compete
    /// with the stored placement.
    /// </summary>
    private JsonElement RunToQuit(TempFolder dir, string script)
    {
        using var process = Start(dir, script + "frames 5\ndump window.json\nquit\n", "--seed", "3");
        Assert.True(process.WaitForExit(TovarinProcess.Patience), "the window run did not end after quit");
        Assert.Equal(0, process.ExitCode);
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("window.json")));
        // Clone detaches the element from the document, which is disposed on return.
        return dump.RootElement.GetProperty("window").Clone();
    }

    /// <summary>
    /// Uses the same order as the desktopWindow key, x, y, width, height and full screen as 1 or 0,
    /// so dump and setting compare as plain strings.
    /// </summary>
    private static string Window(JsonElement w) =>
        $"{w.GetProperty("x")},{w.GetProperty("y")},{w.GetProperty("w")},{w.GetProperty("h")},{(w.GetProperty("fullScreen").GetBoolean() ? 1 : 0)}";

    [Fact]
    public void The_window_comes_back_at_its_place_size_and_full_screen_and_off_every_screen_it_comes_back_centred()
    {
        _display.Require();
        using var dir = new TempFolder();
        // The private display is one 1280 x 1400 screen.
        Assert.Equal("100,50,500,900,1", Window(RunToQuit(dir, "set string desktopWindow 100,50,500,900,1\n")));
        // The empty script sets nothing, so this placement can only come from what the run before
        // stored in the same folder.
        Assert.Equal("100,50,500,900,1", Window(RunToQuit(dir, "")));
        // The position 5000,4000 lies outside the 1280 x 1400 screen, so the window is centred:
        // (1280 - 500) / 2 = 390 and (1400 - 900) / 2 = 250. Its size is kept.
        Assert.Equal("390,250,500,900,0", Window(RunToQuit(dir, "set string desktopWindow 5000,4000,500,900,0\n")));
        using var stored = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("data", "settings.json")));
        Assert.Equal("390,250,500,900,0", stored.RootElement.GetProperty("desktopWindow").GetProperty("value").GetString());
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("SIGTERM")] // a message nobody is there to read must not hold a session's log-out
    public async Task A_window_on_a_folder_another_game_holds_shows_a_message_until_OK_and_then_ends_with_status_1(string dismissal)
    {
        _display.Require();
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        // With no script the first game runs on, holding the data folder until the finally block
        // kills it; disposing the Process object would not end it.
        using var holder = Process.Start(TovarinProcess.StartInfo(["--headless", "--data-dir", data], dir.Path, withDisplay: false))!;
        _ = holder.StandardOutput.ReadToEndAsync();
        _ = holder.StandardError.ReadToEndAsync();
        try
        {
            // This one stopwatch also times the polling loops further down, so they share a single
            // Patience rather than getting one each.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "settings.json")))
            {
                Assert.True(waited.Elapsed < TovarinProcess.Patience && !holder.HasExited, "the first game never saved");
                Thread.Sleep(5);
            }
            var info = TovarinProcess.StartInfo(["--data-dir", data], dir.Path);
            info.Environment["DISPLAY"] = _display.Name;
            using var second = Process.Start(info)!;
            // Kept, unlike the standard output, because the message text is checked once the
            // process has ended.
            var stderr = second.StandardError.ReadToEndAsync();
            _ = second.StandardOutput.ReadToEndAsync();
            second.StandardInput.Close();

            string? window = null;
            // xdotool prints one window id per line; empty output leaves no first entry, so the
            // null keeps the loop polling.
            while ((window = Xdotool("search", "--name", "2048 TOVARIN").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) == null)
            {
                // The message is built even when the assertion holds, and ExitCode throws while
                // the process is still running, hence the inner HasExited test.
                Assert.False(second.HasExited, $"ended without a message, status {(second.HasExited ? second.ExitCode : 0)}");
                Assert.True(waited.Elapsed < TovarinProcess.Patience, "no message window came");
                Thread.Sleep(20);
            }
            Assert.False(second.HasExited, "the message went before the player could read it");
            // After SIGTERM the process has already exited, so the Enter loop below ends at its
            // first check without pressing a key.
            if (dismissal == "SIGTERM")
            {
                using var kill = Process.Start("kill", ["-TERM", second.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
                Assert.True(second.WaitForExit(TovarinProcess.Patience), "SIGTERM did not close the message");
            }
            // Without a window manager the keys go to the window under the pointer; the first may come before the
            // window reads its keys, so Enter is pressed until the window goes.
            while (!second.WaitForExit(250))
            {
                Assert.True(waited.Elapsed < TovarinProcess.Patience, "Enter did not close the message");
                // Puts the pointer 20 pixels inside the message window, so the key that follows
                // goes there.
                Xdotool("mousemove", "--window", window, "20", "20");
                Xdotool("key", "Return");
            }
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running with the data folder " + data, await stderr);
        }
        finally
        {
            holder.Kill();
        }
    }

    /// <summary>
    /// Runs xdotool on the test display and returns its standard output. The exit status is not
    /// looked at, so a search that finds nothing simply comes back as empty text.
    /// </summary>
    private string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display.Name;
        // Declared outside the try so that only a failure to start the tool turns into a skip.
        Process tool;
        try
        {
            tool = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw Skip.Because($"window test cannot run: xdotool is missing ({e.Message})");
        }
        using (tool)
        {
            // Read to the end before waiting, or a tool with more output than the pipe holds would
            // never exit.
            var output = tool.StandardOutput.ReadToEnd();
            tool.WaitForExit();
            return output;
        }
    }
}

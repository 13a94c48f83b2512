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

    public WindowRunTests(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    private Process Start(TempFolder dir, string script, params string[] args)
    {
        var file = dir.Write("script.txt", script);
        string[] size = args.Length == 0 ? ["--window", "360x640"] : args;
        var info = TovarinProcess.StartInfo(["--data-dir", dir.Combine("data"), .. size, "--script", file], dir.Path);
        info.Environment["DISPLAY"] = _display.Name;
        var process = Process.Start(info)!;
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
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // A blank canvas compresses to a few kilobytes; a drawn scene does not.
        Assert.True(png.Length > 20_000, $"the screenshot is suspiciously small ({png.Length} bytes)");
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("state.json")));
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
        while (!File.Exists(done) && !process.HasExited && waited.Elapsed < TovarinProcess.Patience)
            Thread.Sleep(10);
        Assert.True(File.Exists(done), "the script never reached its dump");
        Assert.False(process.WaitForExit(TimeSpan.FromSeconds(1)), "the window closed when the script ended");

        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        Assert.True(process.WaitForExit(TovarinProcess.Patience));
        Assert.Equal(0, process.ExitCode);
        using var stored = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("data", "settings.json")));
        Assert.Equal(1, stored.RootElement.GetProperty("kept").GetProperty("value").GetInt32());
    }

    private JsonElement RunToQuit(TempFolder dir, string script)
    {
        using var process = Start(dir, script + "frames 5\ndump window.json\nquit\n", "--seed", "3");
        Assert.True(process.WaitForExit(TovarinProcess.Patience), "the window run did not end after quit");
        Assert.Equal(0, process.ExitCode);
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("window.json")));
        return dump.RootElement.GetProperty("window").Clone();
    }

    private static string Window(JsonElement w) =>
        $"{w.GetProperty("x")},{w.GetProperty("y")},{w.GetProperty("w")},{w.GetProperty("h")},{(w.GetProperty("fullScreen").GetBoolean() ? 1 : 0)}";

    [Fact]
    public void The_window_comes_back_at_its_place_size_and_full_screen_and_off_every_screen_it_comes_back_centred()
    {
        _display.Require();
        using var dir = new TempFolder();
        // The private display is one 1280 x 1400 screen.
        Assert.Equal("100,50,500,900,1", Window(RunToQuit(dir, "set string desktopWindow 100,50,500,900,1\n")));
        Assert.Equal("100,50,500,900,1", Window(RunToQuit(dir, "")));
        Assert.Equal("390,250,500,900,0", Window(RunToQuit(dir, "set string desktopWindow 5000,4000,500,900,0\n")));
        using var stored = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("data", "settings.json")));
        Assert.Equal("390,250,500,900,0", stored.RootElement.GetProperty("desktopWindow").GetProperty("value").GetString());
    }
}

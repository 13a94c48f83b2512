using System.Diagnostics;
using System.Text;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.TestSupport;
using Xunit.Abstractions;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>A recording played in a window, driven by real keys: pause, seek on past the end, seek back.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ReplayWindowTests(Desktop desktop, ITestOutputHelper output)
{
    private const uint Space = 0x20, Right = 0xff53, Left = 0xff51;

    private static Process Start(string folder, params string[] args)
    {
        var process = Process.Start(TovarinProcess.StartInfo(args, folder))!;
        process.StandardInput.Close();
        return process;
    }

    [Fact]
    public async Task Space_pauses_and_Right_and_Left_seek_by_five_seconds_of_the_recording()
    {
        desktop.RequireDisplay();
        using var x = XServer.Open(out var problem) ?? throw Skip.Because($"replay key test cannot run: {problem}");
        using var folder = new TestAssets();
        File.WriteAllText(Path.Combine(folder.Root, "play.txt"),
            "frames 130\ntap Canvas/MainView/Btns/Play\ntap SdkOverlay/Advert/Close\nframes 5\ndrop 3\nwait 10\n");
        using (var record = Start(folder.Root, "--headless", "--seed", "5", "--data-dir", Path.Combine(folder.Root, "data"),
                   "--script", "play.txt", "--record", "game.tvr"))
        {
            Assert.True(record.WaitForExit(TimeSpan.FromSeconds(60)) && record.ExitCode == 0, record.StandardError.ReadToEnd());
        }

        using var replay = Start(folder.Root, "--replay", "game.tvr", "--window", "540x960");
        var stdout = replay.StandardOutput.ReadToEndAsync();
        var stderr = replay.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            nint window = 0;
            while (window == 0 && clock.Elapsed < TimeSpan.FromSeconds(60) && !replay.HasExited)
            {
                Thread.Sleep(50);
                window = x.FindWindow("2048 TOVARIN");
            }
            Assert.True(window != 0, "the replay's window never appeared");
            // Past the loading screen, whose first frames make the pictures ready and may be long.
            Thread.Sleep(2000);
            // Paused, then on four times 5 s (past the end of a 12.5 s recording), then back 5 s. Each key is held
            // long enough to be down at a frame's start even when the frame is slow.
            foreach (var key in new[] { Space, Right, Right, Right, Right, Left })
            {
                x.KeyInto(window, key, down: true);
                Thread.Sleep(250);
                x.KeyInto(window, key, down: false);
                Thread.Sleep(300);
            }
            x.RequestClose(window);
            Assert.True(replay.WaitForExit(TimeSpan.FromSeconds(30)), "the replay did not end when its window was closed");
        }
        finally
        {
            if (!replay.HasExited) replay.Kill(entireProcessTree: true);
        }
        var text = await stdout;
        output.WriteLine(text + await stderr);
        Assert.Equal(0, replay.ExitCode);
        var line = text.Split('\n').Single(l => l.StartsWith("replay stopped at frame ", StringComparison.Ordinal)).Split(' ');
        int at = int.Parse(line[4], System.Globalization.CultureInfo.InvariantCulture);
        int total = int.Parse(line[6], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(total > 600, $"the recording has only {total} frames");
        // 5 s back from the end is 300 frames of 1/60 s; paused, nothing moved on since.
        Assert.InRange(at, total - 301, total - 299);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Tovarin.Tests.EndToEnd;

/// <summary>
/// A bot game killed with SIGKILL at random moments and started again each time from the same data folder: the
/// settings file always parses, and the board the game restores is exactly the last one it saved (no card lost or
/// doubled). TOVARIN_KILL_RESTARTS sets the number of kills (default 5) and TOVARIN_KILL_SEED the seed of the kill
/// moments and of the bot's games (default 1; the test prints it, so a failure can be run again with its moments).
/// Like the other kill tests, it runs with nothing else of this assembly beside it.
/// </summary>
[Collection(SignalRuns.Name)]
public sealed class KillRestartTests
{
    // The board comes up about 30 frames after launch; later dumps would only add to the disk traffic that the
    // other kill tests time.
    private const int DumpFrames = 45;

    private readonly ITestOutputHelper _output;

    public KillRestartTests(ITestOutputHelper output) => _output = output;

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_KILL_RESTARTS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;

    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_KILL_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;

    /// <summary>The saved board in the settings file: columns (a wild card as the 64 it is restored as) and pool;
    /// null when no game is saved (killed between a give-up and the new game's first deal).</summary>
    private static (int[][] Columns, int[] Pool)? Saved(string settingsFile)
    {
        using var settings = JsonDocument.Parse(File.ReadAllBytes(settingsFile));
        var text = settings.RootElement.GetProperty("gameData").GetProperty("value").GetString()!;
        if (text == "0") return null;
        using var game = JsonDocument.Parse(text);
        var columns = game.RootElement.GetProperty("cardData").EnumerateArray()
            .Select(c => c.EnumerateArray().Select(v => v.GetInt32()).Select(v => v == 100 ? 64 : v).ToArray()).ToArray();
        var pool = game.RootElement.GetProperty("pool").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        Assert.Equal(4, columns.Length);
        Assert.All(columns, c => Assert.True(c.Length <= 9 && c.All(v => v is >= 2 and <= 1024 && (v & (v - 1)) == 0),
            "not a legal column: " + string.Join(",", c)));
        Assert.Equal(2, pool.Length);
        Assert.All(pool, v => Assert.True(v == 100 || v is >= 2 and <= 64 && (v & (v - 1)) == 0, "not a dealt card: " + v));
        return (columns, pool);
    }

    /// <summary>The board as the restarted game first shows it: the earliest of a dump every frame that has one.</summary>
    private static (int[][] Columns, int[] Pool) Restored(TempFolder dir, string data)
    {
        var script = new StringBuilder();
        for (int i = 0; i < DumpFrames; i++) script.Append("frames 1\ndump restart/d").Append(i).Append(".json\n");
        var result = TovarinProcess.Run(["--headless", "--seed", "1", "--data-dir", data, "--script", dir.Write("restart.txt", script.ToString())],
            workingDirectory: dir.Path);
        Assert.True(result.ExitCode == 0, result.Stderr);
        try
        {
            for (int i = 0; i < DumpFrames; i++)
            {
                using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("restart", $"d{i}.json")));
                if (!dump.RootElement.TryGetProperty("board", out var board)) continue;
                var columns = board.GetProperty("columns").EnumerateArray().Select(c => c.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
                var pool = board.GetProperty("pool").EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Null ? 0 : v.GetInt32()).ToArray();
                return (columns, pool);
            }
            throw new Xunit.Sdk.XunitException($"the restarted game showed no board within {DumpFrames} frames");
        }
        finally
        {
            Directory.Delete(dir.Combine("restart"), recursive: true);
        }
    }

    [Fact]
    public void A_bot_game_killed_at_random_moments_restarts_each_time_on_the_board_it_last_saved()
    {
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        var settings = Path.Combine(data, "settings.json");
        int seed = Seed;
        _output.WriteLine($"TOVARIN_KILL_SEED={seed.ToString(CultureInfo.InvariantCulture)}");
        var random = new Random(seed);
        for (int kill = 1; kill <= Kills; kill++)
        {
            using (var process = Process.Start(TovarinProcess.StartInfo(
                       ["--headless", "--seed", (seed * 1000L + kill).ToString(CultureInfo.InvariantCulture), "--data-dir", data,
                        "--bot", "greedy", "--games", "100000", "--think", "0"], dir.Path))!)
            {
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                process.StandardInput.Close();
                var waited = Stopwatch.StartNew();
                while (!File.Exists(settings))
                {
                    Assert.False(process.HasExited, "the bot ended before it wrote settings.json");
                    Assert.True(waited.Elapsed < TovarinProcess.Patience, "settings.json never appeared");
                    Thread.Sleep(5);
                }
                int delay = random.Next(300, 1500);
                Thread.Sleep(delay);
                Assert.False(process.HasExited, "the bot ended before the kill");
                process.Kill();
                Assert.True(process.WaitForExit(TovarinProcess.Patience));
                _output.WriteLine($"kill {kill}: {delay} ms after the first write");
            }

            var saved = Saved(settings);
            var restored = Restored(dir, data);
            if (saved is not { } board)
            {
                // A new game starts on empty columns.
                Assert.All(restored.Columns, Assert.Empty);
                continue;
            }
            Assert.Equal(board.Columns.Sum(c => c.Length), restored.Columns.Sum(c => c.Length));
            Assert.Equal(board.Columns, restored.Columns);
            Assert.Equal(board.Pool, restored.Pool);
        }
    }
}

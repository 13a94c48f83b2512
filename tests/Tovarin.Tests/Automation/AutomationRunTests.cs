/*
 * Runs the game's bots and its soak and checks what they report. All but the last test start the
 * program as a separate process with its data in a temporary folder, then read its exit code, its
 * output and the JSON report. Runs that share a folder share saved settings, so a short scripted
 * run can fill the wallet before a bot plays. The last test builds a world in the test process
 * instead, because it has to plant a faulty component that the command line could not supply.
 */
using System.Text.Json;
using Tovarin.Automation.Monkey;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;
using Tovarin.Shell;
using Tovarin.Tests.EndToEnd;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Automation;

/// <summary>The bots and the soak as the command line runs them: the report, the bad arguments, the revive, the
/// soak's verdict.</summary>
public sealed class AutomationRunTests
{
    /// <summary>
    /// The clone is needed because the element would otherwise be unusable once its document is
    /// disposed on return.
    /// </summary>
    private static JsonElement ReadJson(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Each call with the same folder uses the same data directory, so settings saved by one run
    /// are there for the next. The working directory is the folder too, so a relative report path
    /// ends up inside it.
    /// </summary>
    private static TovarinProcess.Result Run(TempFolder dir, params string[] args) =>
        TovarinProcess.Run(["--headless", "--data-dir", dir.Combine("data"), .. args], workingDirectory: dir.Path);

    [Fact]
    public void A_bot_plays_its_games_and_reports_them_as_a_table_and_as_JSON_whose_totals_add_up()
    {
        using var dir = new TempFolder();
        // The "out" folder does not exist yet; the run has to create it for its report.
        var result = Run(dir, "--seed", "5", "--bot", "random", "--games", "3", "--think", "0.2", "--report", "out/report.json");
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("score median", result.Stdout);
        // Not a terminal: no progress bar.
        Assert.DoesNotContain("\r", result.Stdout);

        var report = ReadJson(dir.Combine("out", "report.json"));
        Assert.Equal("random", report.GetProperty("bot").GetString());
        Assert.Equal(3, report.GetProperty("games").GetInt32());
        Assert.Equal(5, report.GetProperty("seed").GetInt64());
        Assert.Equal(0.2, report.GetProperty("think").GetDouble());
        foreach (var member in new[] { "score", "highestCard", "bursts2048", "drops", "toolsUsed", "feverTimes", "levelsGained",
                     "gameSeconds", "gamesPerSecond", "framesPerSecond", "perGame" })
            Assert.True(report.TryGetProperty(member, out _), "no member " + member);
        var games = report.GetProperty("perGame").EnumerateArray().ToList();
        Assert.Equal(3, games.Count);
        // With three games in ascending order, index 1 is the median and index 2 the best, so both
        // can be checked without repeating the report's arithmetic.
        var scores = games.Select(g => g.GetProperty("score").GetDouble()).Order().ToList();
        Assert.Equal(scores[1], report.GetProperty("score").GetProperty("median").GetDouble());
        Assert.Equal(scores[2], report.GetProperty("score").GetProperty("best").GetDouble());
        Assert.Equal(games.Sum(g => g.GetProperty("drops").GetInt32()), report.GetProperty("drops").GetProperty("total").GetDouble());
        // The values under highestCard are counts of games, one for each game played, so they add
        // up to 3.
        Assert.Equal(3, report.GetProperty("highestCard").EnumerateObject().Sum(p => p.Value.GetInt32()));
        // Loose lower bounds: they catch a game that ended at once or was never really played,
        // without tying the test to one course of play.
        Assert.All(games, g => Assert.True(g.GetProperty("drops").GetInt32() > 10 && g.GetProperty("gameSeconds").GetDouble() > 5,
            "a game of " + g));
        Assert.True(report.GetProperty("framesPerSecond").GetDouble() > 0);
    }

    [Fact]
    public void With_revive_a_bot_that_has_the_points_pays_to_go_on_and_without_it_gives_up()
    {
        using var dir = new TempFolder();
        // Scripts the wallet to 150 points and quits, which leaves them in the data directory for
        // the bot's run.
        var setup = Run(dir, "--script", dir.Write("points.txt", "frames 120\nset int Point 150\nframes 2\nquit\n"));
        Assert.True(setup.ExitCode == 0, setup.Stderr);

        var paid = Run(dir, "--seed", "2", "--bot", "random", "--games", "1", "--revive", "--think", "0", "--report", "paid.json");
        Assert.True(paid.ExitCode == 0, paid.Stderr);
        var game = ReadJson(dir.Combine("paid.json")).GetProperty("perGame")[0];
        // 10 points for the first revive, 100 for the second; the rest is not enough for a third.
        Assert.Equal(2, game.GetProperty("revives").GetInt32());

        // Same seed and data directory, but no revive flag. After 10 and 100 points, 40 of the 150
        // were left, more than the 10 a first revive costs, so the zero below comes from the flag
        // and not from an empty wallet.
        var gaveUp = Run(dir, "--seed", "2", "--bot", "random", "--games", "1", "--think", "0", "--report", "free.json");
        Assert.True(gaveUp.ExitCode == 0, gaveUp.Stderr);
        Assert.Equal(0, ReadJson(dir.Combine("free.json")).GetProperty("perGame")[0].GetProperty("revives").GetInt32());
    }

    [Fact]
    public void The_hint_taking_bot_pays_for_its_hints_from_the_held_ones_then_the_wallet_and_plays_what_they_show()
    {
        using var dir = new TempFolder();
        var setup = Run(dir, "--script", dir.Write("points.txt", "frames 120\nset int Point 100\nset int statGames 1\nframes 2\nquit\n"));
        Assert.True(setup.ExitCode == 0, setup.Stderr);
        var result = Run(dir, "--seed", "4", "--bot", "greedy-hints", "--games", "1", "--think", "0", "--report", "hints.json");
        Assert.True(result.ExitCode == 0, result.Stderr);
        var game = ReadJson(dir.Combine("hints.json")).GetProperty("perGame")[0];
        int hints = game.GetProperty("hints").GetInt32(), paid = game.GetProperty("hintPoints").GetInt32();
        // Three held, then 20 points each for as long as the wallet (and what fever merges add to it) lasts.
        Assert.True(hints > 3, "hints: " + hints);
        // Only hints beyond the held ones are paid for. With 3 held and a price of 20, 8 hints
        // would mean 5 bought and 100 points spent.
        Assert.Equal(GameView.HintPrice * (hints - GameView.FirstHints), paid);
        // Read after the process has ended, so it shows the wallet as saved, not as reported.
        using var settings = JsonDocument.Parse(File.ReadAllText(dir.Combine("data", "settings.json")));
        int points = settings.RootElement.GetProperty("Point").GetProperty("value").GetInt32();
        // Ties the report to the saved wallet: 100 at the start, less what hints cost, plus what
        // fever merges earned. With 100 spent and 30 earned, 30 would remain.
        Assert.Equal(100 - paid + game.GetProperty("feverPoints").GetInt32(), points);
    }

    [Fact]
    public void The_soak_holds_every_invariant_over_20000_frames_of_random_play_with_restarts()
    {
        using var dir = new TempFolder();
        var result = Run(dir, "--seed", "11", "--dev", "--monkey", "20000");
        // Both output streams go into the message, so a failed soak shows its verdict in the test
        // result.
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        Assert.Contains("20000 frames", result.Stdout);
        Assert.Contains("every invariant held", result.Stdout);
    }

    /// <summary>Logs an error on its first step: the fault the soak is asked to find.</summary>
    private sealed class Faulty : Component, IStepsEachFrame
    {
        protected override void OnUpdate()
        {
            World.Log.Error("planted fault");
            // Switches itself off after one step, so the fault is logged once and not on every
            // frame.
            Enabled = false;
        }
    }

    [Fact]
    public void At_the_first_broken_invariant_the_soak_stops_and_names_it_with_the_frame_and_the_seed()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // The run gets a function that builds the world, not a finished one. The log is shared
        // with the resource store and the world, and the component logs its error through that
        // world.
        var monkey = new MonkeyRun(() =>
        {
            var world = new World(new HeadlessBackend(), new SettingsStore(), new ResourceStore(Board.BoardWorld.ResourceRoot, log), 9, log);
            Startup.Install(world, new GameOptions { DataDir = dir.Path, CacheDir = dir.Combine("cache"), Headless = true, Seed = 9 });
            // Lets the game get going before the fault is planted, so the error cannot be mixed up
            // with the first 130 frames.
            world.StepFrames(130);
            world.CreateRoot("Faulty").AddComponent<Faulty>();
            return world;
        }, frames: 1000, seed: 9, dev: false);
        try
        {
            Assert.False(monkey.Run(() => false));
        }
        finally
        {
            // The game ran in the test process, so its static state would outlive this test. The
            // finally clears it even when the assertion throws.
            Statics.ClearAll();
        }
        Assert.Equal(Invariants.NoError, monkey.Broken!.Invariant);
        // Frames are counted from the start of the soak: the 130 stepped while the world was built
        // do not count, and the fault shows on the first one.
        Assert.Equal(1, monkey.BrokenAt);
        Assert.Contains("frame 1 (seed 9)", monkey.Verdict());
        Assert.Contains("planted fault", monkey.Verdict());
    }
}

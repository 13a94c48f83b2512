using System.Text.Json.Nodes;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>
/// A headless run is a function of its inputs: the same script, options, stored files, seed and clock give the same
/// dumps, frame for frame, however loaded the machine is and whenever the writer threads finish.
/// </summary>
public sealed class ReproducibleRunTests
{
    private const string Clock = "2027-01-01T23:59:30Z";

    // The first launch: a game whose merges report scores to the games service, the shop's rewarded advert, a new
    // game from the pause (with its interstitial), then the main menu and the leaderboard.
    private const string FirstLaunch = """
        frames 130
        tap Canvas/MainView/Btns/Play
        tap SdkOverlay/Advert/Close
        frames 5
        drop 3
        wait 1
        drop 0
        wait 1
        drop 1
        wait 1
        drop 2
        wait 1
        dump a-drops.json
        key Escape
        frames 20
        tap Canvas/PauseView/Bg/Btns/Shop
        frames 20
        tap Canvas/ShopView/Bg/ChargeAdsButton
        wait 10.5
        dump a-advert.json
        tap SdkOverlay/Advert/Close
        frames 30
        tap Canvas/ShopView/Bg/Close
        frames 20
        key Escape
        frames 20
        tap Canvas/PauseView/Bg/Btns/Restart
        wait 3.2
        tap SdkOverlay/Advert/Skip
        wait 1
        drop 1
        wait 1
        drop 2
        wait 1
        key Escape
        frames 20
        tap Canvas/PauseView/Bg/Btns/Home
        frames 30
        tap Canvas/MainView/Btns/Leaderboard
        frames 30
        dump a-leaderboard.json
        tap SdkOverlay/Leaderboard/Close
        frames 10
        dump a-end.json
        quit
        """;

    // The next launch on the same folder: the leaderboard read back from the service's file, the saved game resumed.
    private const string NextLaunch = """
        frames 130
        tap Canvas/MainView/Btns/Leaderboard
        frames 30
        dump b-leaderboard.json
        tap SdkOverlay/Leaderboard/Close
        frames 10
        tap Canvas/MainView/Btns/Play
        frames 5
        tap SdkOverlay/Advert/Close
        frames 5
        drop 1
        wait 1
        drop 2
        wait 1
        dump b-end.json
        quit
        """;

    private static readonly string[] Dumps =
        ["a-drops", "a-advert", "a-leaderboard", "a-end", "b-leaderboard", "b-end"];

    /// <summary>Threads that keep the processor busy while the runs go on, for at most a minute.</summary>
    private sealed class Load : IDisposable
    {
        private readonly List<Thread> _threads = new();
        private volatile bool _stop;

        public Load(int threads)
        {
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            for (int i = 0; i < threads; i++)
            {
                var t = new Thread(() =>
                {
                    double x = 1;
                    while (!_stop && DateTime.UtcNow < until)
                        for (int n = 0; n < 100_000; n++) x = Math.Sqrt(x + n);
                    GC.KeepAlive(x);
                }) { IsBackground = true, Name = "cpu load " + i };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    private static readonly Dictionary<string, string?> Elsewhere = new()
    {
        ["TZ"] = "Pacific/Kiritimati", ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8",
    };

    private static string Text(TempFolder folder, string dump) =>
        File.ReadAllText(folder.Combine(dump + ".json")).Replace(folder.Path, "RUN", StringComparison.Ordinal);

    [Fact]
    public void Six_runs_at_once_on_a_loaded_machine_in_two_time_zones_write_the_same_dumps_through_the_games_service_adverts_a_restart_and_the_saved_game()
    {
        const int runs = 6;
        var folders = Enumerable.Range(0, runs).Select(_ => new TempFolder()).ToList();
        try
        {
            using (new Load(Math.Clamp(Environment.ProcessorCount / 2, 2, 8)))
                Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = runs }, i =>
                {
                    var folder = folders[i];
                    // Every other run as on a machine far away: another time zone and language.
                    var elsewhere = i % 2 == 0 ? null : Elsewhere;
                    foreach (var script in new[] { FirstLaunch, NextLaunch })
                    {
                        var run = TovarinProcess.Run(["--headless", "--seed", "7", "--clock", Clock, "--data-dir", folder.Combine("data"),
                            "--script", folder.Write("script.txt", script)], workingDirectory: folder.Path, environment: elsewhere);
                        Assert.True(run.ExitCode == 0, run.Stderr);
                    }
                });

            // The script crosses what it claims to: disk answers, a paid advert, the service's file read back.
            var end = JsonNode.Parse(Text(folders[0], "a-end"))!;
            var lines = end["log"]!.AsArray().Select(l => l!["text"]!.GetValue<string>()).ToList();
            Assert.True(lines.Count(l => l == "ReportLeaderBoard Success") >= 4, string.Join("\n", lines));
            Assert.Contains(lines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
            // Signed in as the same account on every machine, not as whoever runs the test.
            Assert.Contains("Success : " + GameOptions.HeadlessAccount, lines);
            var board = JsonNode.Parse(Text(folders[0], "b-leaderboard"))!["nodes"]!.AsArray()
                .First(n => n!["path"]!.GetValue<string>() == "SdkOverlay/Leaderboard/Panel/Row0/Value")!;
            Assert.Equal(end["board"]!["bestScore"]!.GetValue<double>().ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                board["text"]!.GetValue<string>());

            // What the runs left on disk too: the saved game and the scores with their backup, stamped from the given clock.
            foreach (var file in new[] { "settings.json", "games-service.json", "games-service.json.bak" })
            {
                var first = File.ReadAllText(folders[0].Combine("data", file));
                Assert.All(folders.Skip(1), f => Assert.Equal(first, File.ReadAllText(f.Combine("data", file))));
            }
            Assert.Contains("\"time\": \"2027-01-01T23:59:3", File.ReadAllText(folders[0].Combine("data", "games-service.json")));

            foreach (var dump in Dumps)
            {
                var first = Text(folders[0], dump);
                for (int i = 1; i < runs; i++)
                {
                    var other = Text(folders[i], dump);
                    if (other == first) continue;
                    var a = JsonNode.Parse(first)!.AsObject();
                    var b = JsonNode.Parse(other)!.AsObject();
                    var members = a.Where(m => !JsonNode.DeepEquals(m.Value, b[m.Key])).Select(m => m.Key);
                    Assert.Fail($"{dump}.json of run {i + 1} differs from run 1 in: {string.Join(", ", members)}");
                }
            }
        }
        finally
        {
            foreach (var folder in folders) folder.Dispose();
        }
    }

    // What the report measures on the machine rather than in the game.
    private static readonly string[] WallClockFigures = ["gamesPerSecond", "framesPerSecond", "wallSeconds"];

    [Fact]
    public void A_bots_report_for_a_seed_is_the_same_byte_for_byte_in_runs_at_once_but_for_its_speed()
    {
        const int runs = 4;
        var folders = Enumerable.Range(0, runs).Select(_ => new TempFolder()).ToList();
        try
        {
            using (new Load(Math.Clamp(Environment.ProcessorCount / 2, 2, 8)))
                Parallel.ForEach(folders, new ParallelOptions { MaxDegreeOfParallelism = runs }, folder =>
                {
                    var run = TovarinProcess.Run(["--headless", "--bot", "greedy", "--games", "3", "--seed", "11", "--clock", Clock,
                        "--data-dir", folder.Combine("data"), "--report", folder.Combine("report.json")], workingDirectory: folder.Path);
                    Assert.True(run.ExitCode == 0, run.Stderr);
                });
            // The file's own bytes, each speed figure's number masked where it stands.
            var reports = folders.Select(f =>
            {
                var text = File.ReadAllText(f.Combine("report.json"));
                foreach (var figure in WallClockFigures)
                {
                    var speed = new System.Text.RegularExpressions.Regex($"(\"{figure}\": )[-+0-9.eE]+");
                    Assert.Single(speed.Matches(text));
                    text = speed.Replace(text, "$1SPEED");
                }
                return text;
            }).ToList();
            Assert.Contains("\"perGame\"", reports[0]);
            Assert.All(reports, r => Assert.Equal(reports[0], r));
        }
        finally
        {
            foreach (var folder in folders) folder.Dispose();
        }
    }

    private static JsonNode Label(JsonNode dump) =>
        dump["nodes"]!.AsArray().First(n => n!["path"]!.GetValue<string>() == "Canvas/MainView/DailyReward/Text")!;

    private static string LabelText(JsonNode dump) => Label(dump)["text"]!.GetValue<string>();

    private static bool Due(JsonNode dump) =>
        dump["nodes"]!.AsArray().First(n => n!["path"]!.GetValue<string>() == "Canvas/MainView/DailyReward")!["interactable"]!.GetValue<bool>();

    private static string? Next(JsonNode dump) => dump["settings"]!["DailyRewardNext"]?["value"]?.GetValue<string>();

    [Fact]
    public void The_daily_reward_counts_down_across_midnight_on_the_given_clock_waits_longer_when_it_goes_back_and_replays_on_its_own_clock()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, """
            frames 130
            dump due.json
            tap Canvas/MainView/DailyReward
            wait 1
            dump taken.json
            wait 30
            dump midnight.json
            """, "--clock", Clock, "--record", "daily.tvr");
        Assert.True(run.ExitCode == 0, run.Stderr);
        JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(folder.Combine(name + ".json")))!;

        var due = Dump("due");
        Assert.Equal("Good\nDay", LabelText(due));
        Assert.True(Due(due));
        Assert.Null(Next(due));
        // Taken at frame 132, 2.2 s after the start: six hours on, seen a second later.
        var taken = Dump("taken");
        Assert.Equal("2027-01-02T05:59:32.200Z", Next(taken));
        Assert.Equal("5:59:59", LabelText(taken));
        Assert.False(Due(taken));
        Assert.InRange(taken["settings"]!["Point"]!["value"]!.GetValue<int>() - due["settings"]!["Point"]!["value"]!.GetValue<int>(), 150, 200);
        // Past midnight the date changes and the countdown goes on.
        Assert.Equal("5:59:29", LabelText(Dump("midnight")));

        // The next launch with the clock four hours back: the stored time stands, so the wait is four hours longer.
        run = TovarinProcess.RunScript(folder, "frames 130\ndump back.json\n", "--clock", "2027-01-01T20:00:00Z");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var back = Dump("back");
        Assert.Equal("9:59:30", LabelText(back));
        Assert.False(Due(back));
        // And a launch after the stored time: due again.
        run = TovarinProcess.RunScript(folder, "frames 130\ndump later.json\n", "--clock", "2027-01-02T06:00:00Z");
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(Due(Dump("later")));

        // Played back today, the recording reads the clock it was recorded with.
        var after = folder.Write("after.txt", "dump replayed.json\n");
        var replay = TovarinProcess.Run(["--replay", "daily.tvr", "--headless", "--script", after], workingDirectory: folder.Path);
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        var replayed = Dump("replayed");
        Assert.Equal("5:59:29", LabelText(replayed));
        Assert.Equal("2027-01-02T05:59:32.200Z", Next(replayed));
    }
}

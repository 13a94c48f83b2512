using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tovarin.Benchmarks;

/// <summary>
/// The long runs of the bots and the soak, through the executable beside this assembly (build it in Release):
/// <list type="bullet">
/// <item><c>--bots [GAMES] [SEED]</c>: the three bots at think 0.5, 0.3 and 1.5 s, GAMES games each (default 200);
/// prints the median scores and checks lookahead >= 2 x greedy >= 2 x random at each pace.</item>
/// <item><c>--monkey [FRAMES] [SEED]</c>: the soak (default 1,000,000 frames); prints its verdict and frames per second.</item>
/// <item><c>--memory [GAMES] [BOT]</c>: one process plays GAMES games (default 1,000, random bot); after the first fifth,
/// the managed heap and the resident size may grow by at most 10 %.</item>
/// </list>
/// Exit status 0 when the figures meet their budget.
/// </summary>
public static class AutomationFigures
{
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "--bots" or "--monkey" or "--memory";

    public static int Run(string[] args, TextWriter output)
    {
        string Arg(int i, string fallback) => args.Length > i ? args[i] : fallback;
        return args[0] switch
        {
            "--bots" => Bots(int.Parse(Arg(1, "200"), CultureInfo.InvariantCulture), Arg(2, "1"), output),
            "--monkey" => Monkey(Arg(1, "1000000"), Arg(2, "1"), output),
            _ => Memory(Arg(1, "1000"), Arg(2, "random"), output),
        };
    }

    private static (int Status, string Stdout, string Stderr) Tovarin(string folder, params string[] args) =>
        TovarinProcess.Run(folder, ["--headless", "--data-dir", Path.Combine(folder, "data"), .. args]);

    private static JsonElement BotReport(string bot, int games, string seed, string think, params string[] more)
    {
        var folder = Directory.CreateTempSubdirectory("tovarin-bot-").FullName;
        try
        {
            var (status, _, stderr) = Tovarin(folder, ["--seed", seed, "--bot", bot, "--games", games.ToString(CultureInfo.InvariantCulture),
                "--think", think, "--report", "report.json", .. more]);
            if (status != 0) throw new InvalidOperationException($"--bot {bot} exited {status}: {stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "report.json")));
            return doc.RootElement.Clone();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string N(double v) => v.ToString("N0", CultureInfo.InvariantCulture);

    private static int Bots(int games, string seed, TextWriter output)
    {
        bool met = true;
        string[] bots = ["random", "greedy", "lookahead"];
        foreach (var think in new[] { "0.5", "0.3", "1.5" })
        {
            // The nine runs are independent; three at a time.
            var reports = bots.AsParallel().AsOrdered().Select(b => BotReport(b, games, seed, think)).ToArray();
            var medians = reports.Select(r => r.GetProperty("score").GetProperty("median").GetDouble()).ToArray();
            bool ok = medians[2] >= 2 * medians[1] && medians[1] >= 2 * medians[0];
            met &= ok;
            output.WriteLine($"think {think} s, {games} games, seed {seed}: median score " +
                string.Join(", ", bots.Select((b, i) => $"{b} {N(medians[i])}")) +
                $" ({(ok ? "lookahead >= 2 x greedy >= 2 x random" : "NOT lookahead >= 2 x greedy >= 2 x random")})");
            for (int i = 0; i < bots.Length; i++)
            {
                var r = reports[i];
                output.WriteLine($"  {bots[i],-9} mean {N(r.GetProperty("score").GetProperty("mean").GetDouble())}, " +
                    $"p90 {N(r.GetProperty("score").GetProperty("p90").GetDouble())}, " +
                    $"drops/game {r.GetProperty("drops").GetProperty("mean").GetDouble():0.0}, " +
                    $"fever times {r.GetProperty("feverTimes").GetProperty("total").GetDouble()}, " +
                    $"{r.GetProperty("gamesPerSecond").GetDouble():0.00} games/s, {N(r.GetProperty("framesPerSecond").GetDouble())} frames/s, " +
                    $"stuck {r.GetProperty("stuck").GetArrayLength()}");
            }
        }
        return met ? 0 : 1;
    }

    private static int Monkey(string frames, string seed, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("tovarin-monkey-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var (status, stdout, stderr) = Tovarin(folder, "--seed", seed, "--monkey", frames);
            output.WriteLine((stdout + stderr).Trim());
            output.WriteLine($"exit {status}, {clock.Elapsed.TotalSeconds:0.0} s wall from process start");
            return status;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Memory(string games, string bot, TextWriter output)
    {
        var report = BotReport(bot, int.Parse(games, CultureInfo.InvariantCulture), "1", "0.5");
        var memory = report.GetProperty("memory");
        double heap = memory.GetProperty("heapGrowth").GetDouble(), rss = memory.GetProperty("rssGrowth").GetDouble();
        bool ok = heap <= 0.10 && rss <= 0.10;
        output.WriteLine($"{games} {bot} games in one process: after {memory.GetProperty("warmupGames").GetInt32()} games " +
            $"heap {memory.GetProperty("heapWarmBytes").GetInt64() / 1e6:0.00} MB -> {memory.GetProperty("heapEndBytes").GetInt64() / 1e6:0.00} MB ({heap:+0.0%;-0.0%}), " +
            $"resident {memory.GetProperty("rssWarmBytes").GetInt64() / 1e6:0.0} MB -> {memory.GetProperty("rssEndBytes").GetInt64() / 1e6:0.0} MB ({rss:+0.0%;-0.0%}); " +
            $"budget +10 %: {(ok ? "within" : "OVER")}");
        return ok ? 0 : 1;
    }
}

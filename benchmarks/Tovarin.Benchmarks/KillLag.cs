using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovarin.Benchmarks;

/// <summary>
/// "--kill-lag [N] [SEED]": how far behind a SIGKILL the settings file on disk is. Each of N runs sets a new key every
/// frame (k00001, k00002, ...) with a dump before each key, is killed at a seeded moment after start-up, and the lag is
/// the kill's time less the kernel's stamp of the dump written just before the first key the file (or its backup) lacks.
/// Prints the median, p90 and maximum against the 100 ms budget.
/// </summary>
public static class KillLag
{
    public const string Flag = "--kill-lag";
    private const int Keys = 20000;
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(100);

    public static int Run(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var random = new Random(seed);
        var lags = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("tovarin-kill-lag-").FullName;
            try
            {
                var lag = OneKill(dir, random.Next(0, 300));
                if (lag is { } ms) lags.Add(ms);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        lags.Sort();
        if (lags.Count == 0)
        {
            output.WriteLine("no run reached its kill");
            return 1;
        }
        double At(double q) => lags[Math.Min(lags.Count - 1, (int)Math.Floor(q * lags.Count))];
        output.WriteLine($"kill lag over {lags.Count} kills (seed {seed}): median {At(0.5):F1} ms, p90 {At(0.9):F1} ms, " +
            $"max {lags[^1]:F1} ms; {lags.Count(l => l > Budget.TotalMilliseconds)} over the {Budget.TotalMilliseconds} ms budget");
        return 0;
    }

    private static double? OneKill(string dir, int delayMs)
    {
        var script = new StringBuilder();
        for (int i = 1; i <= Keys; i++)
            script.Append("dump progress/p").Append(i.ToString("D5", CultureInfo.InvariantCulture)).Append(".json\nset int k")
                .Append(i.ToString("D5", CultureInfo.InvariantCulture)).Append(" 1\nframes 1\n");
        var file = Path.Combine(dir, "keys.txt");
        File.WriteAllText(file, script.ToString());
        Directory.CreateDirectory(Path.Combine(dir, "progress"));
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tovarin.dll"), "--headless", "--seed", "3",
                     "--data-dir", Path.Combine(dir, "data"), "--script", file })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        // Past start-up: the frame that compiles the game scene is not the store's to answer for.
        var started = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, "progress", "p00060.json")) && started.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
            Thread.Sleep(2);
        Thread.Sleep(delayMs);
        if (process.HasExited) return null;
        process.Kill();
        var killedAt = DateTime.UtcNow;
        process.WaitForExit();

        var settings = Path.Combine(dir, "data", "settings.json");
        int n = Stored(settings) ?? Stored(settings + ".bak") ?? 0;
        var dump = Path.Combine(dir, "progress", $"p{n + 1:D5}.json");
        return File.Exists(dump) ? (killedAt - File.GetLastWriteTimeUtc(dump)).TotalMilliseconds : 0;
    }

    private static int? Stored(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.EnumerateObject().Count(p => p.Name.Length == 6 && p.Name[0] == 'k');
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// Figures of the real program in a window (needs a display), for one or more build folders that hold Tovarin.dll,
/// taking turns, so that two builds are compared in one run:
/// <c>idle-cpu DIR...</c>: processor cores used (user + system time over wall time, every thread) over 8 s at the
/// idle main menu and at the board at rest (its guide closed), the window capped at 60 frames a second as a player runs it;
/// <c>quit DIR...</c>: seconds from the script's <c>quit</c> to the end of the process, with the sound server of the
/// environment and with none (PULSE_SERVER pointing nowhere).
/// <c>languages DIR...</c>: seconds from launch through 130 frames (the main menu up) and out, and the peak memory of the process,
/// with each string table (English, German, Russian), the window at 540 x 960;
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- idle-cpu|quit|languages DIR [DIR...] [--rounds N]</c>
/// </summary>
internal static class ProcessFigures
{
    public static bool Handles(string[] args) => args.Length > 1 && args[0] is "idle-cpu" or "quit" or "languages";

    public static int Run(string[] args, TextWriter output)
    {
        int rounds = 3;
        var dirs = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else dirs.Add(Path.GetFullPath(args[i]));
        }
        var cases = args[0] == "languages"
            ? new[] { "English", "German", "Russian" }.SelectMany(l => new (string Name, Func<string, double> Measure)[]
            {
                ($"{l}, start and quit, s", dir => Start(dir, l).Seconds),
                ($"{l}, peak memory, MB", dir => Start(dir, l).PeakMegabytes),
            }).ToArray()
            : args[0] == "idle-cpu"
            ? new (string Name, Func<string, double> Measure)[]
            {
                ("main menu, cores", dir => IdleCores(dir, board: false)),
                ("board at rest, cores", dir => IdleCores(dir, board: true)),
            }
            : new (string Name, Func<string, double> Measure)[]
            {
                ("quit, sound server, s", dir => QuitSeconds(dir, sound: true)),
                ("quit, no sound server, s", dir => QuitSeconds(dir, sound: false)),
            };
        foreach (var (name, measure) in cases)
        {
            var values = dirs.ToDictionary(d => d, _ => new List<double>());
            for (int r = 0; r < rounds; r++)
                foreach (var dir in dirs) values[dir].Add(measure(dir));
            foreach (var dir in dirs)
                output.WriteLine($"{name,-26} {GameRun.Median(values[dir]),7:F3}  [{string.Join(", ", values[dir].Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))}]  {dir}");
        }
        return 0;
    }

    private sealed class Game : IDisposable
    {
        public readonly Process Process;
        public readonly string Folder;

        public Game(string dir, string script, bool sound, string? window = null)
        {
            Folder = Directory.CreateTempSubdirectory("tovarin-proc-").FullName;
            File.WriteAllText(Path.Combine(Folder, "s.txt"), script);
            var info = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder,
            };
            info.ArgumentList.Add(Path.Combine(dir, "Tovarin.dll"));
            foreach (var a in new[] { "--seed", "1", "--ads", "nofill", "--data-dir", Path.Combine(Folder, "data"), "--script", "s.txt" })
                info.ArgumentList.Add(a);
            if (window != null)
            {
                info.ArgumentList.Add("--window");
                info.ArgumentList.Add(window);
            }
            if (!sound) info.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse";
            Process = Process.Start(info)!;
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public void WaitFor(string file)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(Folder, file)))
            {
                if (Process.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException($"the game never wrote {file}");
                Thread.Sleep(1);
            }
        }

        public double CpuSeconds()
        {
            var fields = File.ReadAllText($"/proc/{Process.Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }
            Process.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    private static double IdleCores(string dir, bool board)
    {
        var script = "set int isFirst 1\nframes 10\nwait 3\n" + (board ? "tap Canvas/MainView/Btns/Play\nwait 2\ntap Canvas/GameView/Guide/Close\nwait 1\n" : "") +
                     "dump ready.json\nwait 20\nquit\n";
        using var game = new Game(dir, script, sound: true);
        game.WaitFor("ready.json");
        Thread.Sleep(1000);
        double cpu0 = game.CpuSeconds();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(8000);
        double cpu1 = game.CpuSeconds();
        return (cpu1 - cpu0) / clock.Elapsed.TotalSeconds;
    }

    /// <summary>A run in <paramref name="language"/> to the main menu's first frames and out: its wall time and the most
    /// memory the process held (sampled every few milliseconds).</summary>
    private static (double Seconds, double PeakMegabytes) Start(string dir, string language)
    {
        var clock = Stopwatch.StartNew();
        using var game = new Game(dir, $"set string optLanguage {language}\nframes 130\nquit\n", sound: false, window: "540x960");
        long peak = 0;
        while (!game.Process.WaitForExit(5))
        {
            try
            {
                game.Process.Refresh();
                peak = Math.Max(peak, game.Process.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                break;
            }
        }
        game.Process.WaitForExit();
        return (clock.Elapsed.TotalSeconds, peak / (1024.0 * 1024.0));
    }

    private static double QuitSeconds(string dir, bool sound)
    {
        using var game = new Game(dir, "set int isFirst 1\nframes 10\nwait 3\ndump quit.json\nquit\n", sound);
        game.WaitFor("quit.json");
        var clock = Stopwatch.StartNew();
        game.Process.WaitForExit();
        return clock.Elapsed.TotalSeconds;
    }
}

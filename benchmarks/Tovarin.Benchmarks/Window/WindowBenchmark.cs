/*
 * Measures the engine's window loop against a bare loop and turns the comparison into an exit
 * code. The same assembly plays two roles: the parent launches itself as child processes, and each
 * child runs one loop and prints its figures as a single text line. The parent parses those lines,
 * takes the median of each figure per side, and compares the ratios with the budgets. When no
 * display is set on Linux, a virtual one is started first and kept until the parent has finished.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tovarin.Benchmarks.Window;

/// <summary>One run's figures: frame times in milliseconds, seconds from process start to the first presented
/// frame, and the peak resident memory in megabytes.</summary>
internal sealed record Figures(double MedianMs, double P90Ms, double StartupSeconds, double PeakMb)
{
    public static Figures From(double[] frameMs, double startup)
    {
        // Sorts the caller's array in place, so the frames' time order is lost afterwards.
        Array.Sort(frameMs);
        // Both figures are picked by index from the sorted times, without interpolation: with 600
        // frames they are elements 300 and 540. An empty array would throw here.
        return new Figures(frameMs[frameMs.Length / 2], frameMs[frameMs.Length * 9 / 10], startup, PeakResidentMb());
    }

    internal static double PeakResidentMb()
    {
        // The kernel reports this high-water mark in kB, so dividing by 1024 gives megabytes. It
        // covers the whole life of the process, which is why each measurement needs a process of
        // its own.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return 0;
    }

    /// <summary>
    /// The order of the four values must match the indexes in Parse. The round-trip format and the
    /// invariant culture carry them between processes unchanged, with no decimal commas.
    /// </summary>
    public string ToLine() => string.Join(' ', new[] { MedianMs, P90Ms, StartupSeconds, PeakMb }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    public static Figures Parse(string line)
    {
        var v = line.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Figures(v[0], v[1], v[2], v[3]);
    }
}

/// <summary>
/// The window backend against a bare Raylib-cs loop drawing the same 40 cards, 40 texts and 200 particles into the
/// same render texture in a 540 x 960 window, vsync off. Each side runs in fresh processes, taking turns, five
/// times; the figures are the medians. Budgets: frame time at most 1.25 times the bare loop's, start-up to the
/// first frame at most 1.5 times, peak resident memory at most 1.3 times.
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- window</c> (starts Xvfb when there is no display).
/// </summary>
public static class WindowBenchmark
{
    private const int Warmup = 60, Frames = 600, Rounds = 5;
    private const string ChildMode = "window-child";

    /// <summary>
    /// Run reads args[0] without checking, so call it only when this returns true.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "window" or ChildMode;

    public static int Run(string[] args, TextWriter output)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Child role: measure one loop, print one prefixed line and stop before any display or
        // further child is started.
        if (args[0] == ChildMode)
        {
            var figures = args[1] == "engine" ? EngineLoop.Run(resources, Warmup, Frames) : BareLoop.Run(resources, Warmup, Frames);
            output.WriteLine("figures " + figures.ToLine());
            return 0;
        }

        using var display = VirtualDisplay.IfNeeded(output);
        var engine = new List<Figures>();
        var bare = new List<Figures>();
        for (int round = 0; round < Rounds; round++)
        {
            // The sides alternate within each round, so a slow drift of the machine's speed falls
            // on both rather than on one.
            bare.Add(Child("bare", display?.Name));
            engine.Add(Child("engine", display?.Name));
        }

        double Median(IEnumerable<double> values)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            // With five rounds this is element 2, the true middle; an even count would give the
            // upper of the two middle values.
            return sorted[sorted.Length / 2];
        }
        var rows = new (string Name, string Unit, Func<Figures, double> Pick, double Budget)[]
        {
            ("frame time, median", "ms", f => f.MedianMs, 1.25),
            ("frame time, 90th percentile", "ms", f => f.P90Ms, double.NaN),
            ("start-up to first frame", "s", f => f.StartupSeconds, 1.5),
            ("peak resident memory", "MB", f => f.PeakMb, 1.3),
        };
        output.WriteLine($"window benchmark: {BenchScene.WindowWidth} x {BenchScene.WindowHeight} window, 720 x 1280 canvas texture, " +
                         $"{BenchScene.Cards} cards, {BenchScene.Texts} texts, {BenchScene.Particles} particles; {Frames} frames " +
                         $"after {Warmup}, vsync off; medians of {Rounds} runs each");
        output.WriteLine($"{"",-30}{"engine",12}{"bare",12}{"ratio",8}{"budget",9}");
        bool within = true;
        foreach (var (name, unit, pick, budget) in rows)
        {
            // The ratio is taken between the two medians, not per round. For example, 5.0 ms
            // against 4.2 ms gives 1.19, which passes a budget of 1.25.
            double e = Median(engine.Select(pick)), b = Median(bare.Select(pick));
            double ratio = e / b;
            // A NaN budget marks a row that is only reported. It needs its own test because any
            // comparison with NaN is false, which would count as over budget.
            bool ok = double.IsNaN(budget) || ratio <= budget;
            within &= ok;
            string fmt = unit == "s" ? "0.000" : unit == "MB" ? "0" : "0.00";
            output.WriteLine($"{name,-30}{(e.ToString(fmt, CultureInfo.InvariantCulture) + " " + unit),12}" +
                             $"{(b.ToString(fmt, CultureInfo.InvariantCulture) + " " + unit),12}{ratio,8:0.00}" +
                             (double.IsNaN(budget) ? "" : $"{"<= " + budget.ToString("0.00", CultureInfo.InvariantCulture),9}{(ok ? "  ok" : "  OVER")}"));
        }
        return within ? 0 : 1;
    }

    internal static Figures Child(string mode, string? display)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(WindowBenchmark).Assembly.Location);
        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(mode);
        // With no name given, the child inherits the parent's own DISPLAY.
        if (display != null) info.Environment["DISPLAY"] = display;
        info.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(info)!;
        // Both pipes are read while the child runs; if it filled one that nobody drained, it would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {mode} loop did not finish");
        }
        // The prefix picks the figures out of whatever else the loop writes to standard output.
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"the {mode} loop failed ({process.ExitCode}): {stdout.Result} {stderr.Result}");
        return Figures.Parse(line["figures ".Length..].Trim());
    }

    /// <summary>A private Xvfb when DISPLAY is unset, stopped (SIGTERM, by its id) when disposed.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _process;

        private VirtualDisplay(Process process, string name)
        {
            _process = process;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay? IfNeeded(TextWriter output)
        {
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            for (int n = 140; n < 190; n++)
            {
                // A lock file or socket means the number is taken, so the next one is tried.
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1400x24", "+extension", "GLX", "-noreset", "-nolisten", "tcp" })
                    info.ArgumentList.Add(a);
                var process = Process.Start(info)!;
                // Discards the server's redirected output, so that a full pipe cannot stall it.
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                // The socket's appearance is the sign that clients can connect. The wait also ends
                // if the server exits early or 15 seconds pass, so the outcome is tested again
                // below.
                var until = DateTime.UtcNow.AddSeconds(15);
                while (DateTime.UtcNow < until && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    output.WriteLine($"(no display: started Xvfb on :{n})");
                    return new VirtualDisplay(process, $":{n}");
                }
                if (!process.HasExited) process.Kill();
            }
            throw new InvalidOperationException("no display and no Xvfb could be started");
        }

        /// <summary>
        /// Process.Kill sends SIGKILL on Linux, which gives the server no chance to remove its lock
        /// and socket; SIGTERM does.
        /// </summary>
        [DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);

        public void Dispose()
        {
            Kill(_process.Id, 15);
            // Forces the end if the server has not stopped within five seconds.
            if (!_process.WaitForExit(5000)) _process.Kill();
            _process.Dispose();
        }
    }
}

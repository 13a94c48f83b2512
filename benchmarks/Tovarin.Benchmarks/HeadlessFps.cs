using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;

namespace Tovarin.Benchmarks;

/// <summary>
/// Headless frames per second. <see cref="Executable"/> times the real program, <c>Tovarin --headless --script</c>
/// with <c>frames 60000</c>, from process start to exit (budget: under 5 s). <see cref="PlaceholderInProcess"/>
/// steps the placeholder scene for the same number of frames inside this process, without start-up costs.
/// </summary>
[Config(typeof(FewRuns))]
public class HeadlessFps
{
    // A run of the executable takes a good part of a second: a few timed runs, in this process, where
    // Tovarin.dll and its Resources/ sit beside the assembly.
    private sealed class FewRuns : ManualConfig
    {
        public FewRuns() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1)
            .WithWarmupCount(1).WithIterationCount(5).WithToolchain(InProcessEmitToolchain.Instance));
    }

    public const int Frames = 60000;
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(5);

    private string _folder = "";
    private string _script = "";

    [GlobalSetup]
    public void Setup() => (_folder, _script) = MakeScript(Frames);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int Executable() => RunExecutable(_folder, _script);

    [Benchmark]
    public long PlaceholderInProcess() => StepPlaceholder(Frames);

    private static (string Folder, string Script) MakeScript(int frames)
    {
        var folder = Directory.CreateTempSubdirectory("tovarin-fps-").FullName;
        var script = Path.Combine(folder, "frames.txt");
        File.WriteAllText(script, $"frames {frames.ToString(CultureInfo.InvariantCulture)}\n");
        return (folder, script);
    }

    /// <summary>Runs the executable next to this assembly headless on the script; returns its exit status.</summary>
    public static int RunExecutable(string folder, string script)
    {
        var (status, _, stderr) = TovarinProcess.Run(folder,
            "--headless", "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--script", script);
        if (status != 0)
            throw new InvalidOperationException($"Tovarin exited {status}: {stderr}");
        return status;
    }

    public static long StepPlaceholder(int frames)
    {
        using var world = new World();
        Placeholder.Register(world);
        world.Scenes.Start(Placeholder.SceneName);
        world.StepFrames(frames);
        return world.Clock.Frame;
    }

    /// <summary>The quick report: a few timed runs of each, the median, and the budget verdict.</summary>
    public static int Report(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 5;
        var (folder, script) = MakeScript(Frames);
        try
        {
            RunExecutable(folder, script); // warm the disk cache and the runtime's files
            var wall = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                RunExecutable(folder, script);
                wall.Add(clock.Elapsed.TotalSeconds);
            }
            StepPlaceholder(600);
            var inProcess = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                StepPlaceholder(Frames);
                inProcess.Add(clock.Elapsed.TotalSeconds);
            }
            double median = Median(wall), medianIn = Median(inProcess);
            // The project runs with the invariant culture, so numbers print with a point.
            var runsText = string.Join(", ", wall.Select(w => w.ToString("F2", CultureInfo.InvariantCulture)));
            output.WriteLine($"Tovarin --headless, frames {Frames}: median {median:F2} s wall ({Frames / median:F0} frames/s) " +
                $"over {runs} runs [{runsText}]; budget {Budget.TotalSeconds:F0} s: {(median < Budget.TotalSeconds ? "within" : "OVER")}");
            output.WriteLine($"placeholder scene in process, {Frames} frames: median {medianIn:F3} s " +
                $"({Frames / medianIn:F0} frames/s, {medianIn / Frames * 1e6:F1} us a frame)");
            return median < Budget.TotalSeconds ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

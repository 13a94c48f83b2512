using System.Diagnostics;
using System.Globalization;
using Tovarin.Benchmarks.Window;
using Tovarin.Engine.Raylib;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// <c>startup</c>: the real game in a fresh process, a window capped at 60 frames a second with sound, as a player
/// starts it: seconds from the process's start to the first frame on which the main menu's Play button takes a press
/// (the loading screen's deliberate minimum included), then the peak resident memory after 4 s more on the main
/// menu and 3 s of the board. The reference is the bare Raylib-cs loop of the window benchmark in the same kind of
/// process (its first presented frame and its peak). Rounds alternate; medians of 5.
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- startup</c>
/// </summary>
internal static class StartupFigures
{
    private const string ChildMode = "startup-child";
    private const int Rounds = 5;

    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "startup" or ChildMode;

    public static int Run(string[] args, TextWriter output)
    {
        if (args[0] == ChildMode)
        {
            output.WriteLine("figures " + GameChild().ToLine());
            return 0;
        }
        var game = new List<Figures>();
        var bare = new List<Figures>();
        for (int round = 0; round < Rounds; round++)
        {
            game.Add(Child());
            bare.Add(WindowBenchmark.Child("bare", null));
        }
        double g = GameRun.Median(game.Select(f => f.StartupSeconds)), b = GameRun.Median(bare.Select(f => f.StartupSeconds));
        double gm = GameRun.Median(game.Select(f => f.PeakMb)), bm = GameRun.Median(bare.Select(f => f.PeakMb));
        string List(IEnumerable<double> v, string f) => string.Join(", ", v.Select(x => x.ToString(f, CultureInfo.InvariantCulture)));
        output.WriteLine($"start-up to the main menu taking input: {g:F3} s [{List(game.Select(f => f.StartupSeconds), "F3")}]; " +
                         $"bare loop's first frame {b:F3} s [{List(bare.Select(f => f.StartupSeconds), "F3")}]; ratio {g / b:F2}");
        output.WriteLine($"peak resident memory: {gm:F0} MB [{List(game.Select(f => f.PeakMb), "F0")}]; " +
                         $"bare loop {bm:F0} MB [{List(bare.Select(f => f.PeakMb), "F0")}]; ratio {gm / bm:F2}");
        return 0;
    }

    private static Figures Child()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(typeof(StartupFigures).Assembly.Location);
        info.ArgumentList.Add(ChildMode);
        info.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"the game failed ({process.ExitCode}): {stdout.Result} {stderr.Result}");
        return Figures.Parse(line["figures ".Length..].Trim());
    }

    private static Figures GameChild()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var options = new WindowOptions(540, 960, "startup bench", resources, null) { VSync = true, OpenAudio = true };
        var backend = RaylibBackend.TryCreate(options, new Engine.Logging.Log(), out var error)
                      ?? throw new InvalidOperationException($"no window: {error}");
        using var run = new GameRun(backend, headless: false);
        var world = run.World;
        const string play = "Canvas/MainView/Btns/Play";
        bool TakesInput()
        {
            var button = world.Find(play);
            if (button is not { ActiveInHierarchy: true }) return false;
            var hit = world.Pointer.HitTest(button.WorldRect.Center);
            return hit != null && (hit == button || hit.IsDescendantOf(button) || button.IsDescendantOf(hit));
        }
        run.RunUntil(TakesInput, 6000);
        double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        run.Play($"wait 4\ntap {play}\nwait 3\n");
        return Figures.From([0], startup);
    }
}

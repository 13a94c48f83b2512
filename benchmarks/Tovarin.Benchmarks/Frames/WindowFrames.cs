using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// The real game in a 540 x 960 window (needs a display; no sound device).
/// <c>screens</c>: frames of every stop of the tour, vsync off, against a bare loop that hands the backend only the
/// visible part of the same screen's draw list (what lies under the last opaque picture covering the whole canvas is
/// left out) and does nothing else, drawn in full every frame, and against the pipeline's floor (an empty list).
/// Short rounds of 20 frames alternate; the figures are medians, the ratio the median of the rounds' ratios. The
/// first game frame of a round draws in full (the bare replay drew over the canvas), the others only where the
/// picture changed: the canvases the game drew again a frame are printed too.
/// <c>tour</c>: the files read after the main view takes input and the bytes allocated a frame, per stop (see
/// <see cref="TourFigures"/>); the frame-time tail is <see cref="Hitches"/>.
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- screens|tour</c> (FRAMES_LIST=1 also prints
/// each screen's draw list).
/// </summary>
internal static class WindowFrames
{
    private const int Block = 20, Rounds = 12;

    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "screens" or "tour";

    public static int Run(string[] args, TextWriter output) => args[0] switch
    {
        "tour" => TourFigures(output),
        _ => Screens(output),
    };

    private const int AllocFrames = 120;

    /// <summary>The tour in a window capped at 60 frames a second, as a player runs it: pictures and font pages read
    /// from the first frame the main view takes input on, per stop, split into those a frame waited for (read while
    /// drawing: late) and those the game's preload read ahead, at rest; sounds read; and bytes allocated a frame on
    /// this thread per stop (mean over <see cref="AllocFrames"/> frames after the stop has settled); then the same
    /// tour headless for its allocations, each stop judged against its <see cref="Budget"/> (exit status 1 when one is
    /// over). Then a second game in the window that taps Play as soon as the main view
    /// takes input and unlocks a skin in play (<see cref="Tour.EarlyStops"/>), for its reads.</summary>
    private static int TourFigures(TextWriter output)
    {
        var window = new List<(string Stop, int Late, int Ahead, int Sounds, double Bytes)>();
        var backend = new PreloadCounting(Open(capped: true, audio: true));
        using (var run = new GameRun(backend, headless: false, Tour.Settings))
        {
            Tour.UntilMainViewTakesInput(run);
            var (p0, s0) = backend.Inner.FilesLoaded;
            output.WriteLine($"files read before the main view took input: {p0} pictures and font pages, {s0} sounds");
            run.Play("wait 1\n");
            foreach (var stop in Tour.Stops)
            {
                var (late, ahead, sounds) = (backend.Late, backend.Ahead, backend.Inner.FilesLoaded.Sounds);
                stop.Enter(run);
                run.Play("wait 0.5\n");
                double bytes = BytesPerFrame(run, stop);
                window.Add((stop.Name, backend.Late - late, backend.Ahead - ahead, backend.Inner.FilesLoaded.Sounds - sounds, bytes));
            }
        }
        var headless = new List<double>();
        using (var run = new GameRun(new HeadlessBackend(), headless: true, Tour.Settings))
        {
            run.RunUntil(() => run.Active("Canvas/MainView"));
            run.Play("wait 1\n");
            foreach (var stop in Tour.Stops)
            {
                stop.Enter(run);
                run.Play("wait 0.5\n");
                headless.Add(BytesPerFrame(run, stop));
            }
        }
        var early = new List<(string Stop, int Late, int Ahead, int Sounds)>();
        var second = new PreloadCounting(Open(capped: true, audio: true));
        using (var run = new GameRun(second, headless: false, Tour.EarlySettings))
        {
            Tour.UntilMainViewTakesInput(run);
            foreach (var stop in Tour.EarlyStops)
            {
                var (late, ahead, sounds) = (second.Late, second.Ahead, second.Inner.FilesLoaded.Sounds);
                stop.Enter(run);
                run.Play("wait 0.5\n");
                early.Add((stop.Name, second.Late - late, second.Ahead - ahead, second.Inner.FilesLoaded.Sounds - sounds));
            }
        }
        output.WriteLine($"{"stop",-26}{"late",6}{"ahead",7}{"sounds",8}{"B/frame window",16}{"headless",10}{"budget",8}");
        bool within = true;
        for (int i = 0; i < window.Count; i++)
        {
            var stop = Tour.Stops[i];
            // A stop that read files is judged by its reads: the allocations of a load are not a frame's own.
            bool reading = window[i].Late + window[i].Ahead + window[i].Sounds > 0;
            bool over = !reading && Math.Max(window[i].Bytes, headless[i]) > Budget(stop);
            within &= !over;
            output.WriteLine($"{window[i].Stop,-26}{window[i].Late,6}{window[i].Ahead,7}{window[i].Sounds,8}{window[i].Bytes,16:F1}{headless[i],10:F1}" +
                             $"{Budget(stop),8:F0} {(reading ? "reading" : over ? "OVER" : "within")}");
        }
        output.WriteLine($"{"in all",-26}{window.Sum(w => w.Late),6}{window.Sum(w => w.Ahead),7}{window.Sum(w => w.Sounds),8}");
        output.WriteLine($"early Play, level {Tour.EarlySettings[0].Value}:");
        foreach (var e in early) output.WriteLine($"{e.Stop,-26}{e.Late,6}{e.Ahead,7}{e.Sounds,8}");
        output.WriteLine($"{"in all",-26}{early.Sum(w => w.Late),6}{early.Sum(w => w.Ahead),7}{early.Sum(w => w.Sounds),8}");
        output.WriteLine($"allocations a frame: {(within ? "every stop within its budget" : "OVER budget")}");
        return within ? 0 : 1;
    }

    /// <summary>Bytes a frame a stop may allocate, in the window and headless alike: none at rest, on the menu and
    /// behind every pop-up; a little while cards are dropped (a drop deals a card and starts its tweens).</summary>
    private static double Budget(Tour.Stop stop) => stop.Drops ? DropBudget : 0;

    public const double DropBudget = 512;

    private static readonly AllocationProbe? Probe = Environment.GetEnvironmentVariable("TOUR_PROBE") != null ? new AllocationProbe() : null;

    private static double BytesPerFrame(GameRun run, Tour.Stop stop)
    {
        var world = run.World;
        if (Probe != null) Probe.On = true;
        long bytes = 0;
        int frames = 0;
        Tour.Frames(run, stop, Probe == null ? AllocFrames : world.Backend.Draws ? 600 : 3000, () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(world.Backend.BeginFrame());
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        });
        if (Probe != null)
        {
            Probe.On = false;
            Console.Error.WriteLine($"PROBE {stop.Name} ({(world.Backend.Draws ? "window" : "headless")}): {Probe.TakeSummary()}");
        }
        return bytes / (double)frames;
    }

    private static RaylibBackend Open(bool capped, bool audio = false)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var options = new WindowOptions(540, 960, "frames bench", resources, null) { VSync = capped, OpenAudio = audio };
        return RaylibBackend.TryCreate(options, new Engine.Logging.Log(), out var error)
               ?? throw new InvalidOperationException($"no window: {error}");
    }

    private static int Screens(TextWriter output)
    {
        var backend = Open(capped: false);
        using var run = new GameRun(backend, headless: false, Tour.Settings);
        run.RunUntil(() => run.Active("Canvas/MainView"));
        run.Play("wait 2\n");
        output.WriteLine($"{"",-16}{"game ms",9}{"bare ms",9}{"floor ms",9}{"/bare",7}{"/floor",7}   canvases the bare list blends, commands");
        foreach (var stop in Tour.Stops)
        {
            stop.Enter(run);
            run.Play("wait 0.7\n");
            Measure(run, backend, stop, output);
        }
        return 0;
    }

    /// <summary>Rounds of <see cref="Block"/> game frames, then as many bare replays of the visible list, then as
    /// many frames of the pipeline's floor (clear, blit, present: an empty list).</summary>
    private static void Measure(GameRun run, RaylibBackend backend, Tour.Stop stop, TextWriter output)
    {
        var world = run.World;
        var full = world.Renderer.Build();
        var visible = Visible(full, out int hidden);
        if (Environment.GetEnvironmentVariable("FRAMES_LIST") != null)
            foreach (var c in full.All)
                output.WriteLine($"  {c.Kind} {c.Node.Name} {c.Sprite?.Name} {c.Center} {c.Size} {c.Color.A:F2} {c.ImageKind} clip={c.Clip} hole={c.Hole} {c.Text?.Content}");
        var empty = RenderList.Of([]);
        var game = new List<double>();
        var redrawn = new List<double>();
        var bare = new List<double>();
        var floor = new List<double>();
        var clock = Stopwatch.StartNew();
        var times = new double[Block];
        void Side(List<double> into, RenderList? list)
        {
            for (int i = 0; i < Block; i++)
            {
                var start = clock.Elapsed;
                backend.BeginFrame();
                backend.PollInput();
                backend.Draw(list!);
                backend.EndFrame();
                times[i] = (clock.Elapsed - start).TotalMilliseconds;
            }
            into.Add(GameRun.Median(times));
        }
        for (int round = 0; round < Rounds; round++)
        {
            var gameTimes = new List<double>(Block);
            Tour.Frames(run, stop, Block, () =>
            {
                var start = clock.Elapsed;
                world.RunFrame(backend.BeginFrame());
                gameTimes.Add((clock.Elapsed - start).TotalMilliseconds);
                redrawn.Add(backend.Renderer.RedrawnArea / (World.CanvasSize.X * World.CanvasSize.Y));
            });
            game.Add(GameRun.Median(gameTimes));
            Side(bare, visible);
            Side(floor, empty);
        }
        double g = GameRun.Median(game), b = GameRun.Median(bare), f = GameRun.Median(floor);
        // Each round's pair gives a ratio: pairing keeps it meaningful when the machine's speed drifts.
        double toBare = GameRun.Median(game.Zip(bare, (x, y) => x / y)), toFloor = GameRun.Median(game.Zip(floor, (x, y) => x / y));
        output.WriteLine($"{stop.Name,-16}{g,9:F2}{b,9:F2}{f,9:F2}{toBare,7:F2}{toFloor,7:F2}   {Blended(visible),5:F2}, " +
                         $"{visible.Count} ({hidden} under a full-canvas picture); redrawn a frame: median {GameRun.Median(redrawn):F2}, " +
                         $"mean {redrawn.Average():F2} canvases");
    }

    /// <summary>The area the list blends, in whole canvases (each command's rectangle inside its clip and the canvas).</summary>
    internal static double Blended(RenderList list)
    {
        double sum = 0;
        var canvas = new RectF(0, 0, World.CanvasSize.X, World.CanvasSize.Y);
        foreach (var c in list.All)
        {
            var r = new RectF(c.Center.X - c.Size.X / 2, c.Center.Y - c.Size.Y / 2, c.Size.X, c.Size.Y).Intersect(canvas);
            if (c.Clip is { } clip) r = r.Intersect(clip);
            if (r.Width > 0 && r.Height > 0) sum += r.Width * r.Height;
        }
        return sum / (canvas.Width * canvas.Height);
    }

    private static readonly Dictionary<string, bool> Opaque = new();

    /// <summary>The list from the last opaque picture that covers the whole canvas on.</summary>
    private static RenderList Visible(RenderList list, out int hidden)
    {
        int from = 0;
        for (int i = list.Count - 1; i >= 0 && from == 0; i--)
        {
            var c = list[i];
            if (c.Kind != DrawKind.Image || c.Hole != null || c.Clip != null || c.Color.A < 0.999f || MathF.Abs(c.Rotation) > 0.01f) continue;
            if (c.ImageKind is ImageKind.FilledHorizontal or ImageKind.FilledVertical && c.FillAmount < 1) continue;
            var min = c.Center - c.Size / 2;
            var max = c.Center + c.Size / 2;
            if (min.X > 0 || min.Y > 0 || max.X < World.CanvasSize.X || max.Y < World.CanvasSize.Y) continue;
            if (c.Sprite?.Path is { } path && !IsOpaque(path)) continue;
            from = i;
        }
        hidden = from;
        return RenderList.Of(list.All.Skip(from));
    }

    private static unsafe bool IsOpaque(string path)
    {
        if (Opaque.TryGetValue(path, out var known)) return known;
        var image = RL.LoadImage(path);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = (byte*)image.Data;
        bool opaque = true;
        for (long i = 3; i < (long)image.Width * image.Height * 4 && opaque; i += 4) opaque = bytes[i] == 255;
        RL.UnloadImage(image);
        return Opaque[path] = opaque;
    }
}

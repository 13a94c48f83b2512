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
/// <c>screens</c>: frames of the main menu, the board at rest and the shop, vsync off, against a bare loop that hands
/// the backend only the visible part of the same screen's draw list (what lies under the last opaque picture covering
/// the whole canvas is left out) and does nothing else. Short rounds of 20 frames alternate; the figures are
/// medians, the ratio the median of the rounds' ratios.
/// <c>hitches</c>: a fresh game capped at 60 frames a second, from the first frame the main view takes input through
/// Play, 30 drops, the shop, the skins view and a level-up; prints the frame times' 99.9th percentile and maximum.
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- screens|hitches</c> (FRAMES_LIST=1 also prints
/// each screen's draw list).
/// </summary>
internal static class WindowFrames
{
    private const int Block = 20, Rounds = 50;

    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "screens" or "hitches";

    public static int Run(string[] args, TextWriter output) => args[0] == "screens" ? Screens(output) : Hitches(output);

    private static RaylibBackend Open(bool capped)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var options = new WindowOptions(540, 960, "frames bench", resources, null) { VSync = capped, OpenAudio = false };
        return RaylibBackend.TryCreate(options, new Engine.Logging.Log(), out var error)
               ?? throw new InvalidOperationException($"no window: {error}");
    }

    private static int Screens(TextWriter output)
    {
        var backend = Open(capped: false);
        using var run = new GameRun(backend, headless: false);
        run.RunUntil(() => run.Active("Canvas/MainView"));
        run.Play("wait 2\n");
        Measure(run, backend, "main menu", output);
        run.Play("tap Canvas/MainView/Btns/Play\nwait 2\n");
        Measure(run, backend, "board at rest", output);
        run.Play("tap Canvas/GameView/UIView/Bottom/ChangeBtn\nwait 2\n");
        if (!run.Active("Canvas/ShopView")) throw new InvalidOperationException("the shop did not open");
        Measure(run, backend, "shop", output);
        return 0;
    }

    private static void Measure(GameRun run, RaylibBackend backend, string name, TextWriter output)
    {
        var world = run.World;
        var full = world.Renderer.Build();
        var visible = Visible(full, out int hidden);
        if (Environment.GetEnvironmentVariable("FRAMES_LIST") != null)
            foreach (var c in full.All)
                output.WriteLine($"  {c.Kind} {c.Node.Name} {c.Sprite?.Name} {c.Center} {c.Size} {c.Color.A:F2} {c.ImageKind} clip={c.Clip} hole={c.Hole} {c.Text?.Content}");
        var game = new List<double>();
        var bare = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < Rounds; round++)
        {
            var times = new double[Block];
            for (int i = 0; i < Block; i++)
            {
                var start = clock.Elapsed;
                world.RunFrame(backend.BeginFrame());
                times[i] = (clock.Elapsed - start).TotalMilliseconds;
            }
            game.Add(GameRun.Median(times));
            for (int i = 0; i < Block; i++)
            {
                var start = clock.Elapsed;
                backend.BeginFrame();
                backend.PollInput();
                backend.Draw(visible);
                backend.EndFrame();
                times[i] = (clock.Elapsed - start).TotalMilliseconds;
            }
            bare.Add(GameRun.Median(times));
        }
        double g = GameRun.Median(game), b = GameRun.Median(bare);
        // Each round's pair gives a ratio: pairing keeps it meaningful when the machine's speed drifts.
        var ratios = game.Zip(bare, (x, y) => x / y).Order().ToList();
        output.WriteLine($"{name,-14} game {g,6:F2} ms  bare {b,6:F2} ms  ratio {GameRun.Median(ratios):F2} " +
                         $"[{ratios[0]:F2}..{ratios[^1]:F2}]   " +
                         $"(draw list {full.Count} commands, {hidden} under a full-canvas picture)");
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

    private static int Hitches(TextWriter output)
    {
        var backend = Open(capped: true);
        using var run = new GameRun(backend, headless: false);
        var world = run.World;
        run.RunUntil(() => run.Active("Canvas/MainView"));
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        void Frame()
        {
            world.RunFrame(backend.BeginFrame());
            var now = clock.Elapsed;
            times.Add((now - last).TotalMilliseconds);
            last = now;
        }
        void Frames(double seconds)
        {
            var until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until) Frame();
        }
        void Gesture(Vector2 from, Vector2 to, int moves) => GameRun.Gesture(world, from, to, moves, Frame);
        var marks = new List<string>();
        void Tap(string what, Node? node)
        {
            if (node is not { ActiveInHierarchy: true }) throw new InvalidOperationException($"no {what} to tap");
            marks.Add($"{what} #{times.Count}");
            Gesture(node.WorldRect.Center, node.WorldRect.Center, 0);
        }

        world.Input.ScriptOwnsPointer = true;
        Frames(1);
        Tap("Play", world.Find("Canvas/MainView/Btns/Play"));
        Frames(1.5);
        var board = GameView.Current ?? throw new InvalidOperationException("no board");
        // The first merge after the tenth drop passes the level.
        int drops = 0, levelUps = 0;
        while (drops < 30)
        {
            if (drops == 10) board.levelNum[1] = board.LevelNeed(board.levelNum[0]);
            int waited = 0;
            while (!board.TryPlanDrop(DropsFps.Column(board), out _, out _, out _) && waited++ < 600) Frame();
            if (world.FindActive("LevelUpView") is { } pass)
            {
                levelUps++;
                Frames(1);
                Tap("Okay", pass.Find("Bg/Okay"));
                Frames(1);
                continue;
            }
            if (!board.TryPlanDrop(DropsFps.Column(board), out var press, out var release, out var why)) throw new InvalidOperationException(why);
            Gesture(press, release, 10);
            drops++;
            Frames(0.3);
        }
        Frames(2);
        // A level-up from the last merges may still come up (and at a fifth level the skins view after it).
        for (int i = 0; i < 3; i++)
        {
            if (world.FindActive("LevelUpView") is { } late)
            {
                levelUps++;
                Tap("Okay", late.Find("Bg/Okay"));
                Frames(1);
            }
            if (world.FindActive("SkinsView") is { } skins)
            {
                Tap("the skins view's close", skins.Find("Bg/Close"));
                Frames(1);
            }
            Frames(0.5);
        }
        Tap("the pause button", world.Find("Canvas/GameView/UIView/Top/Pause"));
        Frames(1);
        if (world.FindActive("PauseView") == null)
            throw new InvalidOperationException("no pause view; active: " +
                string.Join(", ", world.FindActive("Canvas")?.Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name) ?? []));
        Tap("the pause's shop", world.FindActive("PauseView")?.Find("Bg/Btns/Shop"));
        Frames(1.5);
        Tap("the shop's close", world.Find("Canvas/ShopView/Bg/Close"));
        Frames(1);
        if (world.FindActive("PauseView") is { } pause)
        {
            Tap("the pause's resume", pause.Find("Bg/Btns/Resume"));
            Frames(1);
        }
        Tap("the skins button", world.Find("Canvas/GameView/UIView/Top/Skins"));
        Frames(1.5);
        Tap("the skins view's close", world.FindActive("SkinsView")?.Find("Bg/Close"));
        Frames(1);
        var sorted = times.Order().ToList();
        output.WriteLine($"hitches: {times.Count} frames capped at 60/s, {drops} drops, {levelUps} level-ups; " +
                         $"frame time median {GameRun.Median(times):F1} ms, p99.9 {GameRun.Percentile(times, 0.999):F1} ms, " +
                         $"max {sorted[^1]:F1} ms; over 25 ms: {times.Count(t => t > 25)} " +
                         $"[{string.Join(", ", times.Select((t, i) => (t, i)).Where(x => x.t > 25).Select(x => $"#{x.i}: {x.t:F0}"))}]; " +
                         $"taps: {string.Join(", ", marks)}");
        return 0;
    }
}

using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Raylib;
using Tovarin.Engine.Scene;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// <c>hitches</c>: fresh games in a 540 x 960 window capped at 60 frames a second, each frame followed by a bare
/// replay of the list it drew, so that the machine's own hitches show in both tails and the game's in its alone.
/// Two cases, each in a process of its own (so that each pays its own first-use costs, as a player's start does):
/// the usual one plays from a second after the main view takes input: Play, 30 drops, a level-up, the pause, the
/// shop and the skins view; the early one taps Play on the first frame the main view takes input, at level 4, then
/// drops until a level-up unlocks a skin, picks that skin in the skins view the level-up opens and drops with it.
/// Prints the frame times' 99.9th percentile and maximum beside the bare replay's, and for every frame over 25 ms
/// its time and the bare replay's (game/bare), its time drawing and presenting, and what it did besides: files read,
/// methods compiled on this thread, collections, preload steps (HITCHES_TRACE=1 also names the pictures read and lists the loading screen's frames).
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- hitches</c>
/// </summary>
internal static class Hitches
{
    private const string Usual = "hitches-usual", Early = "hitches-early";

    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "hitches" or Usual or Early;

    public static int Run(string[] args, TextWriter output)
    {
        if (args[0] == Usual) return Report(UsualCase(), "usual", output);
        if (args[0] == Early) return Report(EarlyCase(), "early Play", output);
        foreach (var mode in new[] { Usual, Early })
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            info.ArgumentList.Add(typeof(Hitches).Assembly.Location);
            info.ArgumentList.Add(mode);
            info.Environment["DOTNET_NOLOGO"] = "1";
            using var process = Process.Start(info)!;
            output.Write(process.StandardOutput.ReadToEnd());
            process.WaitForExit();
            if (process.ExitCode != 0) return process.ExitCode;
        }
        return 0;
    }

    /// <summary>One frame: the game's and the bare replay's times, and what the game's frame did besides.</summary>
    private readonly record struct Cost(double Game, double Bare, int Files, long Compiled, double CompileMs, int Collections,
        double DrawMs = 0, double StepMs = 0, string? Pictures = null);

    private static readonly bool Trace = Environment.GetEnvironmentVariable("HITCHES_TRACE") != null;

    private sealed class Session : IDisposable
    {
        public readonly RaylibBackend Backend;
        private readonly PreloadCounting _timed;
        public readonly GameRun Run;
        public World World => Run.World;
        public readonly List<Cost> Costs = new();

        /// <summary>The frames before the main view took input (the loading screen's).</summary>
        public List<Cost> Loading = new();
        public readonly List<string> Marks = new();
        public int Drops, LevelUps;
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public Session(params (string Key, int Value)[] settings)
        {
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            var options = new WindowOptions(540, 960, "hitches bench", resources, null) { VSync = true };
            Backend = RaylibBackend.TryCreate(options, new Engine.Logging.Log(), out var error)
                      ?? throw new InvalidOperationException($"no window: {error}");
            _timed = new PreloadCounting(Backend);
            Run = new GameRun(_timed, headless: false, settings);
        }

        public void Frame()
        {
            var (files, _) = Backend.FilesLoaded;
            var before = Trace ? Unloaded() : null;
            var coarse = Trace ? WithoutMipmaps() : null;
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var compiling = JitInfo.GetCompilationTime(currentThread: true);
            int collections = GC.CollectionCount(0);
            double drawn = _timed.DrawMs, stepped = _timed.StepMs;
            var start = _clock.Elapsed;
            World.RunFrame(_timed.BeginFrame());
            double game = (_clock.Elapsed - start).TotalMilliseconds;
            var cost = new Cost(game, 0, Backend.FilesLoaded.Pictures - files, JitInfo.GetCompiledMethodCount(currentThread: true) - compiled,
                (JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds, GC.CollectionCount(0) - collections,
                _timed.DrawMs - drawn, _timed.StepMs - stepped);
            if (before != null && cost.Files > 0)
                cost = cost with { Pictures = string.Join(" ", before.Except(Unloaded()).Select(n => n["Texture/".Length..])) };
            if (coarse != null && coarse.Except(WithoutMipmaps()).ToList() is { Count: > 0 } mipmapped)
                cost = cost with { Pictures = (cost.Pictures + " mipmaps made for " + string.Join(" ", mipmapped.Select(n => n["Texture/".Length..]))).Trim() };
            var list = RenderList.Of(World.Renderer.Build().All);
            start = _clock.Elapsed;
            Backend.BeginFrame();
            Backend.PollInput();
            Backend.Draw(list);
            Backend.EndFrame();
            Costs.Add(cost with { Bare = (_clock.Elapsed - start).TotalMilliseconds });
        }

        private List<string>? _names;

        private List<string> Unloaded()
        {
            var res = World.Resources;
            _names ??= new[] { "UI", "GameSp", "Fx", "Anim" }.SelectMany(f => res.SpriteNames("Texture/" + f)).ToList();
            return _names.Where(n => !Backend.Renderer.TextureState(res.LoadSprite(n)!).Loaded).ToList();
        }

        private List<string> WithoutMipmaps()
        {
            var res = World.Resources;
            _names ??= new[] { "UI", "GameSp", "Fx", "Anim" }.SelectMany(f => res.SpriteNames("Texture/" + f)).ToList();
            return _names.Where(n => Backend.Renderer.TextureState(res.LoadSprite(n)!) is (true, false)).ToList();
        }

        public void Frames(double seconds)
        {
            var until = _clock.Elapsed.TotalSeconds + seconds;
            while (_clock.Elapsed.TotalSeconds < until) Frame();
        }

        public void Tap(string what, Node? node)
        {
            if (node is not { ActiveInHierarchy: true }) throw new InvalidOperationException($"no {what} to tap");
            Marks.Add($"{what} #{Costs.Count}");
            GameRun.Gesture(World, node.WorldRect.Center, node.WorldRect.Center, 0, Frame);
        }

        /// <summary>Frames until the main view's Play button takes a press (as the start-up figure counts it).</summary>
        public void UntilMainViewTakesInput()
        {
            bool TakesInput()
            {
                var button = World.Find("Canvas/MainView/Btns/Play");
                if (button is not { ActiveInHierarchy: true }) return false;
                var hit = World.Pointer.HitTest(button.WorldRect.Center);
                return hit != null && (hit == button || hit.IsDescendantOf(button) || button.IsDescendantOf(hit));
            }
            for (int i = 0; i < 6000 && !TakesInput(); i++) Frame();
            if (!TakesInput()) throw new InvalidOperationException("the main view never took input");
            Loading = Costs.ToList();
            Costs.Clear();
            World.Input.ScriptOwnsPointer = true;
        }

        public GameView Board => GameView.Current ?? throw new InvalidOperationException("no board");

        /// <summary>Drops <paramref name="count"/> cards, closing a level-up (and the skins view a fifth level opens)
        /// on the way; <paramref name="levelUpAt"/> drops in, the next merge passes the level.</summary>
        public void Drop(int count, int levelUpAt = -1, Action? onSkins = null)
        {
            var board = Board;
            for (int dropped = 0; dropped < count;)
            {
                if (dropped == levelUpAt) board.levelNum[1] = board.LevelNeed(board.levelNum[0]);
                int waited = 0;
                while (!board.TryPlanDrop(DropsFps.Column(board), out _, out _, out _) && waited++ < 600) Frame();
                if (CloseLevelUp(onSkins)) continue;
                if (!board.TryPlanDrop(DropsFps.Column(board), out var press, out var release, out var why)) throw new InvalidOperationException(why);
                GameRun.Gesture(World, press, release, 10, Frame);
                dropped++;
                Drops++;
                Frames(0.3);
            }
        }

        /// <summary>Closes a level-up that is up, and the skins view its Okay may open (after <paramref name="onSkins"/>).</summary>
        public bool CloseLevelUp(Action? onSkins = null)
        {
            if (World.FindActive("LevelUpView") is not { } pass) return false;
            LevelUps++;
            Frames(1);
            Tap("Okay", pass.Find("Bg/Okay"));
            Frames(1);
            if (World.FindActive("SkinsView") is { } skins)
            {
                onSkins?.Invoke();
                Tap("the skins view's close", skins.Find("Bg/Close"));
                Frames(1);
            }
            return true;
        }

        public void Dispose() => Run.Dispose();
    }

    private static Session UsualCase()
    {
        var s = new Session();
        var world = s.World;
        s.UntilMainViewTakesInput();
        s.Frames(1);
        s.Tap("Play", world.Find("Canvas/MainView/Btns/Play"));
        s.Frames(1.5);
        s.Drop(30, levelUpAt: 10);
        s.Frames(2);
        // A level-up from the last merges may still come up.
        for (int i = 0; i < 3; i++)
        {
            s.CloseLevelUp();
            s.Frames(0.5);
        }
        s.Tap("the pause button", world.Find("Canvas/GameView/UIView/Top/Pause"));
        s.Frames(1);
        s.Tap("the pause's shop", world.FindActive("PauseView")?.Find("Bg/Btns/Shop"));
        s.Frames(1.5);
        s.Tap("the shop's close", world.Find("Canvas/ShopView/Bg/Close"));
        s.Frames(1);
        if (world.FindActive("PauseView") is { } pause)
        {
            s.Tap("the pause's resume", pause.Find("Bg/Btns/Resume"));
            s.Frames(1);
        }
        s.Tap("the skins button", world.Find("Canvas/GameView/UIView/Top/Skins"));
        s.Frames(1.5);
        s.Tap("the skins view's close", world.FindActive("SkinsView")?.Find("Bg/Close"));
        s.Frames(1);
        return s;
    }

    /// <summary>The first skin unlocks at level 5.</summary>
    private static Session EarlyCase()
    {
        var s = new Session(("Level", GameView.SkinNeeds[0] - 1));
        var world = s.World;
        s.UntilMainViewTakesInput();
        s.Tap("Play", world.Find("Canvas/MainView/Btns/Play"));
        s.Frames(1.5);
        bool picked = false;
        s.Drop(20, levelUpAt: 5, onSkins: () =>
        {
            s.Frames(0.5);
            s.Tap("the unlocked skin", world.FindActive("SkinsView")?.Find("Bg/Skins/Viewport/Content/Skin0"));
            s.Frames(0.5);
            picked = true;
        });
        if (!picked) throw new InvalidOperationException("the level-up opened no skins view");
        s.Frames(1);
        s.Tap("the skins button", world.Find("Canvas/GameView/UIView/Top/Skins"));
        s.Frames(1.5);
        s.Tap("the skins view's close", world.FindActive("SkinsView")?.Find("Bg/Close"));
        s.Frames(1);
        return s;
    }

    private static int Report(Session s, string name, TextWriter output)
    {
        using (s)
        {
            var times = s.Costs.Select(c => c.Game).ToList();
            var bare = s.Costs.Select(c => c.Bare).ToList();
            string Why(Cost c)
            {
                var parts = new List<string>();
                if (c.Files > 0) parts.Add($"{c.Files} files");
                if (c.Compiled > 0) parts.Add($"{c.Compiled} methods compiled in {c.CompileMs:F0} ms");
                if (c.Collections > 0) parts.Add("a collection");
                parts.Add($"drawing {c.DrawMs:F0} ms");
                if (c.StepMs >= 1) parts.Add($"preload {c.StepMs:F0} ms");
                if (!string.IsNullOrEmpty(c.Pictures)) parts.Add(c.Pictures);
                return parts.Count == 0 ? "" : " (" + string.Join(", ", parts) + ")";
            }
            var slow = s.Costs.Select((c, i) => (c, i)).Where(x => x.c.Game > 25).Select(x => $"#{x.i}: {x.c.Game:F0}/{x.c.Bare:F0}{Why(x.c)}");
            double p = GameRun.Percentile(times, 0.999), bp = GameRun.Percentile(bare, 0.999);
            output.WriteLine($"hitches, {name}: {times.Count} frames capped at 60/s, {s.Drops} drops, {s.LevelUps} level-ups; " +
                             $"files read {s.Costs.Sum(c => c.Files)}; frame time median {GameRun.Median(times):F1} ms, p99.9 {p:F1} ms, " +
                             $"max {times.Max():F1} ms; over 25 ms (game/bare): {times.Count(t => t > 25)} [{string.Join(", ", slow)}]; " +
                             $"taps: {string.Join(", ", s.Marks)}");
            if (Environment.GetEnvironmentVariable("HITCHES_TRACE") != null)
                output.WriteLine($"  loading: {string.Join(", ", s.Loading.Select((c, i) => $"#{i}: {c.Game:F0}{Why(c)}"))}");
            output.WriteLine($"  {s.Loading.Count} frames before the main view took input, {s.Loading.Sum(c => c.Game) / 1000:F2} s, " +
                             $"{s.Loading.Sum(c => c.Files)} files read; bare replay of the same frames: median {GameRun.Median(bare):F1} ms, p99.9 {bp:F1} ms, " +
                             $"max {bare.Max():F1} ms; game/bare: p99.9 {p / bp:F2}, max {times.Max() / bare.Max():F2}");
        }
        return 0;
    }
}

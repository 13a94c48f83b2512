/*
 * Plays a game inside this process while recording it to a temporary folder, then times the
 * separate program playing that recording back. Report drives both halves: Record builds a world
 * on a recording backend and steps it with one-line scripts through Run, asking Column where each
 * card goes; PlayBack then starts the executable. The recording has to be finished before its size
 * is read and the playback starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tovarin.Automation;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Host;
using Tovarin.Scenes;
using Tovarin.Views;

namespace Tovarin.Benchmarks;

/// <summary>
/// The size of a recording of a 300-drop game and how long <c>Tovarin --replay FILE --headless</c> takes to play
/// it back (process start to exit, median of a few runs). The game is played in process, headless, by a plain
/// rule: the ready card goes where it merges, else on the shortest column; a game that ends is given up.
/// With a window recording as the second argument, the frames take that recording's frame times in turn and the
/// backend says it draws, as a game played in a window would (headless frames are all 1/60 s, which packs better).
/// </summary>
public static class ReplayBenchmark
{
    public const string Flag = "--replay300";

    /// <summary>
    /// The arguments are those after the flag: the number of drops, then the path of a window
    /// recording. Returns 0, or 1 as soon as a playback exits with a status other than 0.
    /// </summary>
    public static int Report(string[] args, TextWriter output)
    {
        // A missing, non-numeric, zero or negative count falls back to 300.
        int drops = args.Length > 0 && int.TryParse(args[0], out var d) && d > 0 ? d : 300;
        var times = args.Length > 1 ? ReplayFormat.Read(args[1]).Frames.Select(f => f.Seconds).ToArray() : null;
        var folder = Directory.CreateTempSubdirectory("tovarin-replay-bench-").FullName;
        try
        {
            var file = Path.Combine(folder, "game.tvr");
            var (frames, games, score) = Record(file, drops, folder, times);
            long size = new FileInfo(file).Length;
            output.WriteLine($"{drops} drops over {games} game(s), {frames} frames ({frames / 60.0:F0} s of play), final score {score}: " +
                $"{size} bytes ({size / 1024.0:F1} KiB)");
            var walls = new List<double>();
            for (int i = 0; i < 4; i++)
            {
                var clock = Stopwatch.StartNew();
                var (status, stdout, stderr) = PlayBack(file, folder);
                walls.Add(clock.Elapsed.TotalSeconds);
                if (status != 0)
                {
                    output.WriteLine($"replay failed ({status}): {stderr}");
                    return 1;
                }
                if (i == 0) output.WriteLine("replay says: " + stdout.Trim());
            }
            var sorted = walls.Skip(1).Order().ToList(); // the first run warms the disk cache
            // Three times are left, so index 3 / 2 = 1 is the middle one; the brackets list all
            // four in running order.
            output.WriteLine($"Tovarin --replay --headless: median {sorted[sorted.Count / 2]:F2} s wall " +
                $"[{string.Join(", ", walls.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}]");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Passes the calls on to the inner backend except BeginFrame, which answers from the list and
    /// starts over at its end: three times are given out as 0, 1, 2, 0. An empty list would make
    /// the remainder divide by zero, so Record wraps the backend when there is at least one time.
    /// </summary>
    private sealed class Timed(IBackend inner, float[] times) : IBackend
    {
        private int _next;
        public bool Draws => inner.Draws;
        public Engine.Audio.IAudioOutput Audio => inner.Audio;
        public float BeginFrame() => times[_next++ % times.Length];
        public Engine.Input.RawInput PollInput() => inner.PollInput();
        public void Draw(RenderList list) => inner.Draw(list);
        public void EndFrame() => inner.EndFrame();
        public bool CloseRequested => inner.CloseRequested;
        public System.Numerics.Vector2 WindowPixelSize => inner.WindowPixelSize;
        public string? SaveCanvas(string path) => inner.SaveCanvas(path);
        public string? CaptureWindow(string path) => inner.CaptureWindow(path);
        public void Dispose() => inner.Dispose();
    }

    private static (long Frames, int Games, float Score) Record(string path, int drops, string folder, float[]? times)
    {
        var options = new GameOptions { DataDir = folder, CacheDir = Path.Combine(folder, "cache"), Seed = 300, Headless = true };
        var settings = new SettingsStore();
        var start = 1_800_000_000.0;
        // Frames timed like a window's also draw like one: the replay then builds the draw lists the window had.
        IBackend backend = times is { Length: > 0 } ? new Timed(new HeadlessBackend { Draws = true }, times) : new HeadlessBackend();
        // The world needs its backend when it is built and the recorder needs the world, so the
        // recorder is made first and attached afterwards, before Startup and the first frame.
        var recorder = new RecordingBackend(backend, new ReplayWriter(File.Create(path), Recordings.Header(options, settings, start, backend.Draws)), start);
        using var world = new World(recorder, settings, new ResourceStore(GameOptions.DefaultResourceRoot, null), options.Seed);
        recorder.Attach(world);
        Startup.Install(world, options);
        world.Input.ScriptOwnsPointer = true;
        Run(world, "frames 130");
        Run(world, "tap Canvas/MainView/Btns/Play");
        int games = 1;
        int idle = 0;
        // The count rises only when a card is dropped; a pass without a drop clears what is in the
        // way or lets frames go by, then looks again.
        for (int done = 0; done < drops;)
        {
            if (++idle == 60 && Environment.GetEnvironmentVariable("TOVARIN_KEEP_STUCK") is { Length: > 0 } keep)
            {
                recorder.Finish(Recordings.Summary());
                File.Copy(path, keep, overwrite: true);
                throw new InvalidOperationException($"stuck after {done} drops in game {games}; recording kept in {keep}");
            }
            if (idle > 60 && world.Find("Canvas/GameView/UIView/Top/Pause") is { ActiveInHierarchy: true })
            {
                // A board whose ready card never comes back: restart it from the pause view.
                Run(world, "tap Canvas/GameView/UIView/Top/Pause");
                Run(world, "tap Canvas/PauseView/Bg/Btns/Restart");
                games++;
                idle = 0;
            }
            if (++idle > 3000)
                throw new InvalidOperationException($"stuck after {done} drops: pop-ups [{string.Join(", ", ViewManager.GetInstance.PopupNames)}], " +
                    string.Join(" ", System.Text.Json.JsonDocument.Parse(StateDump.ToJson(world)).RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()).Where(p => !p!.StartsWith("Canvas/GameView", StringComparison.Ordinal))));
            // What may cover the board is tested before the board: advert, level-up view, then
            // pop-ups. An advert whose Close is not active yet falls through to the next tests.
            if (world.FindActive("Advert") is { } advert && advert.Find("Close") is { ActiveInHierarchy: true })
                Run(world, "tap SdkOverlay/Advert/Close");
            else if (world.Find("Canvas/LevelUpView") is { ActiveInHierarchy: true })
                Run(world, "tap Canvas/LevelUpView/Bg/Okay");
            else if (ViewManager.GetInstance.PopupNames is [.., var top])
            {
                // The last name in the list is taken as the top pop-up and its path is built from
                // that name. ReviveView is left through Jump instead, which gives the game up and
                // so adds to the game count.
                var target = top == "ReviveView" ? "Canvas/ReviveView/Bg/Btns/Jump" : $"Canvas/{top}/Bg/Close";
                if (world.Find(target) is { ActiveInHierarchy: true })
                {
                    Run(world, "tap " + target);
                    if (top == "ReviveView") games++;
                }
                else
                {
                    Run(world, "frames 10");
                }
            }
            else if (GameView.Current is { } board && board.TryPlanDrop(0, out _, out _, out _) && board.cardPoolCards.Count > 1 && board.cardPoolCards[1]?.GetComponent<Card>() is { } ready)
            {
                // Reached when a drop in column 0 can be planned and the pool holds at least two
                // cards; the card at index 1 is the ready one.
                Run(world, $"drop {Column(board, ready.myNum)}");
                Run(world, "frames 66");
                done++;
                idle = 0;
                // Skips the ten frames at the end of the loop, as the drop has already had its 66.
                continue;
            }
            Run(world, "frames 10");
        }
        // Lets the last drop take effect before the score is read; without a current game view the
        // score is 0.
        Run(world, "wait 2");
        float score = GameView.Current?.curScore ?? 0;
        recorder.Finish(Recordings.Summary());
        return (recorder.Frames, games, score);
    }

    /// <summary>
    /// The first column from the left whose last card equals the ready one is returned at once, and
    /// 100 on either side matches any number: last cards 8, 2, 4, 4 with a 4 ready give column 2.
    /// Without a match the shortest column wins, the leftmost on a tie because the comparison is
    /// strict: lengths 3, 2, 2, 5 give column 1.
    /// </summary>
    private static int Column(GameView board, int ready)
    {
        int best = 0;
        for (int c = 0; c < 4; c++)
        {
            var col = board.cardDataList[c];
            if (col.Count > 0 && (col[^1] == ready || ready == 100 || col[^1] == 100)) return c;
            if (col.Count < board.cardDataList[best].Count) best = c;
        }
        return best;
    }

    /// <summary>
    /// Steps the world until the one command is done. BeforeFrame has to come ahead of each frame,
    /// and Finished is tested between the two so that no extra frame is run, and recorded, after
    /// the command ends.
    /// </summary>
    private static void Run(World world, string command)
    {
        var runner = new ScriptRunner(Script.Parse(command), world, headless: true);
        while (true)
        {
            runner.BeforeFrame();
            if (runner.Finished) return;
            world.RunFrame();
        }
    }

    private static (int Status, string Stdout, string Stderr) PlayBack(string file, string folder) =>
        TovarinProcess.Run(folder, "--replay", file, "--headless");
}

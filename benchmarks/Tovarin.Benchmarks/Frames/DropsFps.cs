using System.Diagnostics;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// Headless frames per second while cards are dropped without a pause: whenever a card is ready it is dragged (over
/// ten frames, as a script's drop) onto the column that merges it, else onto the lowest column; pop-ups on the way
/// (level-up, skins, game over) are answered. Fresh games of 60 drops each, after three warm-up games, until the dropping
/// has taken <c>seconds</c> of wall time (start-up and loading are not counted).
/// <c>dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- drops [seconds]</c>
/// <para><c>drops SECONDS lockstep</c> plays the games in turn as a headless run does (the games service's answers at
/// fixed frames, each waiting for its write) and as a window does (answers when the disk is done, the frames never
/// waiting), SECONDS of each; budget: lockstep costs at most 5 % of the frames per second.</para>
/// </summary>
internal static class DropsFps
{
    public static int Run(string[] args, TextWriter output)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 5;
        if (args.Length > 2 && args[2] == "lockstep")
            return Lockstep(seconds, output);
        // Warms every path a game takes, and lets the runtime finish compiling them.
        for (int i = 0; i < 3; i++) Game(200, out _, out _, out _);
        double wall = 0;
        long frames = 0, drops = 0, games = 0, bytes = 0;
        while (wall < seconds)
        {
            frames += Game(60, out int d, out double w, out _, lockstep: true, out _, out long b);
            drops += d;
            wall += w;
            bytes += b;
            games++;
        }
        output.WriteLine($"headless, constant drops: {frames / wall:F0} frames/s ({frames} frames, {drops} drops in {games} games, " +
                         $"{wall:F2} s; {wall / frames * 1e6:F1} us a frame); {bytes / (double)frames:F0} bytes allocated a frame " +
                         $"(budget {WindowFrames.DropBudget:F0}: {(bytes / (double)frames <= WindowFrames.DropBudget ? "within" : "OVER")})");
        return 0;
    }

    public const double LockstepBudget = 0.05;

    private static int Lockstep(double seconds, TextWriter output)
    {
        for (int i = 0; i < 3; i++)
        {
            Game(200, out _, out _, out _, lockstep: true, out _);
            Game(200, out _, out _, out _, lockstep: false, out _);
        }
        // In turn, game by game, so that a change in the machine's load falls on both alike.
        var wall = new double[2];
        var frames = new long[2];
        var reports = new long[2];
        while (wall[0] < seconds || wall[1] < seconds)
            for (int k = 0; k < 2; k++)
            {
                frames[k] += Game(60, out _, out double w, out _, lockstep: k == 0, out int answered);
                wall[k] += w;
                reports[k] += answered;
            }
        bool drops = Verdict("constant drops", frames, wall, reports, output);

        // The greedy bot at its default pace, ten games a world, in turn the same way.
        wall = new double[2];
        frames = new long[2];
        reports = new long[2];
        int seed = 0;
        while (wall[0] < seconds || wall[1] < seconds)
        {
            seed++;
            for (int k = 0; k < 2; k++)
            {
                using var run = new GameRun(new HeadlessBackend(), headless: true, lockstep: k == 0);
                int answered = 0;
                run.Log.Written += e => answered += e.Text.StartsWith("ReportLeaderBoard", StringComparison.Ordinal) ? 1 : 0;
                var bot = new Automation.Bots.BotRun(run.World, new Automation.Bots.BotOptions("greedy", 10, false, 0.5, null), seed);
                var clock = Stopwatch.StartNew();
                bot.Run(() => false, null);
                wall[k] += clock.Elapsed.TotalSeconds;
                frames[k] += run.World.Clock.Frame;
                reports[k] += answered;
            }
        }
        bool bots = Verdict("greedy bot", frames, wall, reports, output);

        // The main menu left alone: what lockstep costs a frame that asks nothing.
        wall = new double[2];
        frames = new long[2];
        reports = new long[2];
        while (wall[0] < seconds || wall[1] < seconds)
            for (int k = 0; k < 2; k++)
            {
                using var run = new GameRun(new HeadlessBackend(), headless: true, lockstep: k == 0);
                run.Play("frames 130\n");
                var clock = Stopwatch.StartNew();
                run.World.StepFrames(60_000);
                wall[k] += clock.Elapsed.TotalSeconds;
                frames[k] += 60_000;
            }
        bool idle = Verdict("idle main menu", frames, wall, reports, output);
        return drops && bots && idle ? 0 : 1;
    }

    private static bool Verdict(string what, long[] frames, double[] wall, long[] reports, TextWriter output)
    {
        double locked = frames[0] / wall[0], free = frames[1] / wall[1], loss = 1 - locked / free;
        bool within = loss <= LockstepBudget;
        output.WriteLine($"headless, {what}, lockstep: {locked:F0} frames/s ({frames[0]} frames, {reports[0]} answers at fixed " +
                         $"frames); answers when done: {free:F0} frames/s ({frames[1]} frames, {reports[1]} answers); " +
                         $"{loss * 100:F1} % fewer frames/s; budget {LockstepBudget * 100:F0} %: {(within ? "within" : "OVER")}");
        return within;
    }

    private static int Game(int maxDrops, out int drops, out double wall, out int restarts) =>
        Game(maxDrops, out drops, out wall, out restarts, lockstep: true, out _, out _);

    private static int Game(int maxDrops, out int drops, out double wall, out int restarts, bool lockstep, out int answered) =>
        Game(maxDrops, out drops, out wall, out restarts, lockstep, out answered, out _);

    /// <summary>A fresh game with up to <paramref name="maxDrops"/> drops, until no card has come for 5 s of game time;
    /// returns the frames of the dropping, <paramref name="wall"/> their seconds, <paramref name="answered"/> the
    /// games service's answers from its disk, <paramref name="bytes"/> what the dropping allocated on this thread.</summary>
    private static int Game(int maxDrops, out int drops, out double wall, out int restarts, bool lockstep, out int answered,
        out long bytes)
    {
        using var run = new GameRun(new HeadlessBackend(), headless: true, lockstep);
        run.Play("frames 120\ntap Canvas/MainView/Btns/Play\nwait 1\n");
        var board = GameView.Current ?? throw new InvalidOperationException("no board");
        int reports = 0;
        run.Log.Written += e => reports += e.Text.StartsWith("ReportLeaderBoard", StringComparison.Ordinal) ? 1 : 0;
        var clock = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        drops = restarts = 0;
        int frames = 0;
        while (drops < maxDrops)
        {
            int ran = Drop(run.World, board, 300, out int d, out int r);
            frames += ran;
            drops += d;
            restarts += r;
            if (d == 0) break;
        }
        wall = clock.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        answered = reports;
        return frames;
    }

    /// <summary>Runs <paramref name="frames"/> frames, dropping whenever a card is ready; returns the frames run.</summary>
    private static int Drop(World world, GameView board, int frames, out int drops, out int restarts)
    {
        drops = restarts = 0;
        int ran = 0;
        while (ran < frames && drops < 1)
        {
            // A pop-up is looked for only after a while without a card (the search walks the whole tree). As a
            // player who gives up: "No thanks" on the revive view, then "Play again".
            if (ran % 30 == 29)
            {
                if (Button(world, "ReviveView", "Bg/Btns/Jump") is { } jump) jump.Click();
                if (Button(world, "LevelUpView", "Bg/Okay") is { } okay) okay.Click();
                if (Button(world, "SkinsView", "Bg/Close") is { } close) close.Click();
                if (Button(world, "OverView", "Bg/Btns/Replay") is { } replay)
                {
                    replay.Click();
                    restarts++;
                }
            }
            if (!board.TryPlanDrop(Column(board), out var press, out var release, out _))
            {
                world.RunFrame(World.HeadlessFrameSeconds);
                ran++;
                continue;
            }
            drops++;
            GameRun.Gesture(world, press, release, 10, () => world.RunFrame(World.HeadlessFrameSeconds));
            ran += 12;
        }
        return ran;
    }

    private static Engine.Ui.Button? Button(World world, string view, string path) =>
        world.FindActive(view)?.Find(path) is { ActiveInHierarchy: true } node ? node.GetComponent<Engine.Ui.Button>() : null;

    /// <summary>The column that merges the ready card, else the lowest one.</summary>
    internal static int Column(GameView board)
    {
        int ready = board.cardPoolCards.Count > 1 && board.cardPoolCards[1]?.GetComponent<Card>() is { } c ? c.myNum : 0;
        int best = 0;
        for (int i = 0; i < 4; i++)
        {
            var col = board.cardDataList[i];
            if (col.Count > 0 && col[^1] == ready) return i;
            if (col.Count < board.cardDataList[best].Count) best = i;
        }
        return best;
    }
}

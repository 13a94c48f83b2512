using System.Diagnostics;
using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Scene;

namespace Tovarin.Automation.Bots;

/// <summary>What a bot run is asked to do.</summary>
public sealed record BotOptions(string Bot, int Games, bool Revive, double Think, string? ReportPath);

/// <summary>
/// Runs the world frame by frame with a bot's hands on it until it has finished the games asked for, then prints
/// the table and writes the JSON report. The progress bar shows only on a terminal.
/// </summary>
public sealed class BotRun
{
    private readonly World _world;
    private readonly BotOptions _options;
    private readonly BotDriver _driver;
    private readonly BotReport _report;
    private GameView? _watched;

    public BotRun(World world, BotOptions options, long seed)
    {
        _world = world;
        _options = options;
        _driver = new BotDriver(world, BotNames.Create(options.Bot, unchecked((int)seed)), options.Revive, options.Think);
        _report = new BotReport
        {
            Bot = options.Bot, Seed = seed, Think = options.Think, Revive = options.Revive, Stuck = _driver.StuckReasons,
            Games = new List<GameRecord>(options.Games),
        };
    }

    public bool Done => _report.Games.Count >= _options.Games;

    /// <summary>Runs frames until the games are done, the world quits or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool> stop, TextWriter? progress)
    {
        var clock = Stopwatch.StartNew();
        var bar = progress != null ? new ProgressBar(progress, _options.Games) : null;
        // The game's bounded records (the last 10,000 sounds) fill up within the first fifth of a long run.
        int warmup = Math.Max(1, _options.Games / 5);
        bool measureMemory = _options.Games >= 20;
        int shown = -1;
        while (!Done && !stop() && !_world.QuitRequested)
        {
            Watch();
            if (_driver.Next() is { } input) _world.Input.Inject(input);
            float seconds = _world.Backend.BeginFrame();
            _world.RunFrame(seconds);
            _report.Frames++;
            if (measureMemory && _report.Games.Count == warmup && _report.HeapWarm == 0)
            {
                _report.WarmupGames = warmup;
                (_report.HeapWarm, _report.RssWarm) = Memory();
            }
            if (bar != null && _report.Games.Count != shown)
            {
                shown = _report.Games.Count;
                bar.Show(shown, clock.Elapsed.TotalSeconds);
            }
        }
        _report.WallSeconds = clock.Elapsed.TotalSeconds;
        if (measureMemory) (_report.HeapEnd, _report.RssEnd) = Memory();
        bar?.Clear();
    }

    // After a full collection that also hands the collector's spare regions back to the system, so that the resident
    // size shows what the game holds rather than how much room the collector kept at that moment.
    private static (long Heap, long Rss) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    // The board hands over each game it finishes; a new board (after a scene change) is watched afresh.
    private void Watch()
    {
        var board = GameView.Current;
        if (board == _watched || board == null) return;
        if (_watched != null)
        {
            _watched.GameFinished -= Finished;
            _watched.DailyFinished -= Finished;
        }
        _watched = board;
        board.GameFinished += Finished;
        board.DailyFinished += Finished;
    }

    private void Finished(GameStats game)
    {
        if (!Done) _report.Games.Add(GameRecord.From(game));
    }

    /// <summary>Prints the table and writes the report file; false with a message when the file cannot be written.</summary>
    public bool Publish(TextWriter output, TextWriter error)
    {
        _report.WriteTable(output);
        if (_options.ReportPath == null) return true;
        try
        {
            var path = Path.GetFullPath(_options.ReportPath);
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            _report.WriteJson(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the report {_options.ReportPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>One line redrawn in place: games done, games per second, time left.</summary>
    private sealed class ProgressBar(TextWriter output, int total)
    {
        private const int Width = 30;
        private double _lastDrawn = -1;

        public void Show(int done, double seconds)
        {
            // At most ten redraws a second, and always the last.
            if (done < total && seconds - _lastDrawn < 0.1) return;
            _lastDrawn = seconds;
            int filled = total > 0 ? (int)((long)Width * done / total) : Width;
            double rate = seconds > 0 ? done / seconds : 0;
            string left = rate > 0 ? TimeSpan.FromSeconds((total - done) / rate).ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : "?";
            output.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} games  " +
                $"{rate.ToString("0.0", CultureInfo.InvariantCulture)} games/s  {left} left ");
            output.Flush();
        }

        public void Clear()
        {
            output.Write("\r" + new string(' ', Width + 60) + "\r");
            output.Flush();
        }
    }
}

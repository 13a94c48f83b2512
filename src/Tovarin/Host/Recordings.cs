using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Storage;
using Tovarin.Platform.GamesService;

namespace Tovarin.Host;

/// <summary>
/// Every run is recorded: to the file --record names, else to replays/ of the data folder, where the newest
/// <see cref="Kept"/> recordings stay and older ones are removed. A recording that cannot be written is
/// logged and the game runs on without one.
/// </summary>
public static class Recordings
{
    public const string FolderName = Platform.Replays.ReplayShelf.FolderName;
    public const int Kept = 20;

    public static RecordingBackend? Start(GameOptions options, SettingsStore settings, IBackend backend, Log log, out string? path)
    {
        path = null;
        try
        {
            path = options.RecordPath != null ? Path.GetFullPath(options.RecordPath) : NewPath(options.DataDir, options.ClockStart);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The run's own clock: a replay reads the times the recorded run read.
            var start = options.ClockStart.ToUnixTimeMilliseconds() / 1000.0;
            var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            var recorder = new RecordingBackend(backend, new ReplayWriter(file, Header(options, settings, start, backend.Draws)), start);
            if (options.RecordPath == null) Prune(Path.GetDirectoryName(path)!, log);
            log.Info("recording to " + path);
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning("no recording of this run: " + e.Message);
            path = null;
            return null;
        }
    }

    /// <summary>The key of the header option that says whether the recorded backend drew.</summary>
    public const string DrawsOption = "draws";

    /// <summary>The key of the header option that holds the --daily day of the run.</summary>
    public const string DailyOption = "daily";

    /// <summary>The key of the header option that names the games-service account the run signed in as.</summary>
    public const string AccountOption = "account";

    /// <summary>The key of the header option that names the time zone the run showed its dates in.</summary>
    public const string ZoneOption = "zone";

    public static ReplayHeader Header(GameOptions options, SettingsStore settings, double start, bool draws)
    {
        var header = new ReplayHeader { Game = GameHost.Version, Seed = options.Seed, StartTime = start };
        header.Options["dev"] = options.Dev ? "true" : "false";
        if (options.Daily is { } day) header.Options[DailyOption] = DailyDeal.DayName(day);
        header.Options["ads"] = options.Ads.ToString();
        header.Options["gamesService"] = options.GamesService.ToString();
        header.Options["mode"] = options.Headless ? "headless" : "window";
        header.Options[AccountOption] = options.AccountName;
        if (options.TimeZone != null) header.Options[ZoneOption] = options.TimeZone;
        header.Options[DrawsOption] = draws ? "true" : "false";
        header.Settings.AddRange(settings.Entries);
        var service = Path.Combine(options.DataDir, GamesServiceFile.FileName);
        // Never a pipe or a device: the games service sets those aside at its start.
        if (FileKinds.Of(service) == FileKind.Regular) header.Files[GamesServiceFile.FileName] = File.ReadAllText(service);
        return header;
    }

    public const string TopScoreKey = Platform.Replays.ReplayShelf.TopScoreKey;

    /// <summary>The figures a replay shows at its end.</summary>
    public static Dictionary<string, string> Summary()
    {
        var summary = new Dictionary<string, string>(StringComparer.Ordinal);
        if (GameView.Current is { } board)
        {
            summary["score"] = board.curScore.ToString(CultureInfo.InvariantCulture);
            summary["bestScore"] = board.bestScore.ToString(CultureInfo.InvariantCulture);
            // What the replays list shows: a run that ended on a fresh board after a game over still scored that game.
            summary[TopScoreKey] = board.TopScoreThisRun.ToString(CultureInfo.InvariantCulture);
        }
        return summary;
    }

    private static string NewPath(string dataDir, DateTimeOffset start)
    {
        var folder = Path.Combine(dataDir, FolderName);
        var stamp = start.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stamp + ReplayFormat.Extension);
        for (int i = 2; File.Exists(path); i++)
            path = Path.Combine(folder, $"{stamp}-{i}{ReplayFormat.Extension}");
        return path;
    }

    // Names start with the time, so name order is age order.
    private static void Prune(string folder, Log log)
    {
        var files = Directory.GetFiles(folder, "*" + ReplayFormat.Extension).Order(StringComparer.Ordinal).ToList();
        // With 23 files the first 3 go; with 20 or fewer none do.
        foreach (var old in files.Take(Math.Max(0, files.Count - Kept)))
        {
            // Caught per file, so one that cannot be deleted neither stops the rest nor makes
            // Start return null.
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"cannot remove the old recording {old}: {e.Message}");
            }
        }
    }
}

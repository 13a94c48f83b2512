using Tovarin.Engine.Replay;

namespace Tovarin.Platform.Replays;

/// <summary>One kept recording as the replays view lists it.</summary>
public sealed record ReplayEntry(string Path, DateTimeOffset Started, string? Score, double Seconds, long Frames,
    bool Unfinished, bool Current, string? Problem)
{
    public bool Playable => Problem == null && Frames > 0;
}

/// <summary>A recording to play back in the window, from a frame on (0: from the start).</summary>
public sealed record ReplayRequest(string Path, long FromFrame);

/// <summary>
/// The recordings kept in the data folder's replays/: what each holds (read once per file version), deleting one,
/// showing the folder, and the request to play one, which the host takes between two frames. This run's own
/// recording is listed too, as far as it has been written.
/// </summary>
public sealed class ReplayShelf
{
    /// <summary>The recordings' folder in the data folder.</summary>
    public const string FolderName = "replays";
    /// <summary>The end summary's key of the highest score any game of the run reached; the listed score.</summary>
    public const string TopScoreKey = "topScore";
    public const string Extension = ReplayFormat.Extension;

    private readonly Dictionary<string, (long Length, DateTime Written, ReplayEntry Entry)> _read = new(StringComparer.Ordinal);
    private ReplayRequest? _pending;

    public ReplayShelf(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>This run's recording, or null when the run is not recorded into a file.</summary>
    public string? CurrentRun { get; set; }

    /// <summary>Makes this run's frames so far readable in its file.</summary>
    public Action? FlushCurrent { get; set; }

    /// <summary>Whether a host plays requests back (a replay's own world has none).</summary>
    public bool CanPlay { get; set; }

    /// <summary>Opens a folder in the file manager; replaceable so that tests start no program.</summary>
    public Func<string, string?> OpenFolder { get; set; } = FileManager.Open;

    /// <summary>The kept recordings, newest first.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var paths = new List<string>();
        try
        {
            if (Directory.Exists(Folder)) paths.AddRange(Directory.GetFiles(Folder, "*" + Extension));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (CurrentRun != null && File.Exists(CurrentRun) && !paths.Any(p => Same(p, CurrentRun))) paths.Add(CurrentRun);
        var entries = paths.Select(Read).OrderByDescending(e => e.Started).ThenByDescending(e => e.Path, StringComparer.Ordinal).ToList();
        foreach (var gone in _read.Keys.Where(k => !paths.Contains(k)).ToList()) _read.Remove(gone);
        return entries;
    }

    /// <summary>What one recording holds; a file that cannot be read is listed with its problem.</summary>
    public ReplayEntry Read(string path)
    {
        bool current = CurrentRun != null && Same(path, CurrentRun);
        if (current) FlushCurrent?.Invoke();
        long length;
        DateTime written;
        try
        {
            var info = new FileInfo(path);
            length = info.Length;
            written = info.LastWriteTimeUtc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReplayEntry(path, DateTimeOffset.MinValue, null, 0, 0, true, current, e.Message);
        }
        if (_read.TryGetValue(path, out var known) && known.Length == length && known.Written == written) return known.Entry;
        ReplayEntry entry;
        try
        {
            var file = ReplayFormat.ReadUnfinished(path);
            double seconds = 0;
            foreach (var f in file.Frames) seconds += Math.Min(f.Seconds, 0.1);
            var started = DateTimeOffset.FromUnixTimeMilliseconds((long)(file.Header.StartTime * 1000));
            var summary = file.End.Summary;
            entry = new ReplayEntry(path, started, summary.GetValueOrDefault(TopScoreKey) ?? summary.GetValueOrDefault("score"), seconds, file.Frames.Count,
                file.End.Unfinished, current, null);
        }
        catch (ReplayFormatException e)
        {
            entry = new ReplayEntry(path, new DateTimeOffset(written, TimeSpan.Zero), null, 0, 0, true, current, e.Message);
        }
        _read[path] = (length, written, entry);
        return entry;
    }

    /// <summary>Removes a kept recording; this run's own cannot go while it is being written. Null when done.</summary>
    public string? Delete(string path)
    {
        if (CurrentRun != null && Same(path, CurrentRun)) return "this game's own recording is still being written";
        try
        {
            File.Delete(path);
            _read.Remove(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Shows the folder that holds the recordings in the file manager. Null when it opened.</summary>
    public string? ShowFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return OpenFolder(Folder);
    }

    /// <summary>Asks the host to play <paramref name="path"/> back from <paramref name="fromFrame"/> on.</summary>
    public void Play(string path, long fromFrame = 0)
    {
        if (CanPlay) _pending = new ReplayRequest(path, Math.Max(0, fromFrame));
    }

    /// <summary>The request made since the last call, if any.</summary>
    public ReplayRequest? Take()
    {
        var r = _pending;
        _pending = null;
        return r;
    }

    private static bool Same(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Platform.GamesService;

/// <summary>One player's best on a leaderboard.</summary>
public sealed record ScoreEntry(string Player, long Score, string Time);

/// <summary>One player's progress on an achievement, in percent.</summary>
public sealed record AchievementEntry(string Player, double Progress, string Time)
{
    public bool Unlocked => Progress >= 100;
}

/// <summary>
/// What the local games service keeps in "games-service.json": per leaderboard each player's best score, per
/// achievement each player's progress. Written atomically (temporary file, flushed, renamed over the old one), by the
/// service on a thread of its own; a file that cannot be read as ours is moved aside under a new name and the service
/// starts empty.
/// </summary>
public sealed class GamesServiceFile
{
    public const string FileName = "games-service.json";
    /// <summary>Beside the file: the one before the last write, read when the file is damaged.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Far more than one player's scores and achievements take.</summary>
    public const int MaxBytes = 16 << 20;

    private readonly Dictionary<string, List<ScoreEntry>> _boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AchievementEntry>> _achievements = new(StringComparer.Ordinal);

    /// <summary>The file, or null to keep everything in memory.</summary>
    public string? Path { get; }

    public GamesServiceFile(string? path) => Path = path == null ? null : FileKinds.Followed(System.IO.Path.GetFullPath(path));

    /// <summary>Entries of a leaderboard, best first.</summary>
    public IReadOnlyList<ScoreEntry> Scores(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) ? list : Array.Empty<ScoreEntry>();

    public IReadOnlyList<AchievementEntry> Achievements(string achievementId) =>
        _achievements.TryGetValue(achievementId, out var list) ? list : Array.Empty<AchievementEntry>();

    public IEnumerable<string> AchievementIds => _achievements.Keys;

    public long? BestOf(string leaderboardId, string player) =>
        Scores(leaderboardId).FirstOrDefault(e => e.Player == player)?.Score;

    public double ProgressOf(string achievementId, string player) =>
        Achievements(achievementId).FirstOrDefault(e => e.Player == player)?.Progress ?? 0;

    /// <summary>Keeps <paramref name="score"/> when it beats the player's best; says whether it did.</summary>
    public bool SubmitScore(string leaderboardId, string player, long score, string time)
    {
        if (!_boards.TryGetValue(leaderboardId, out var list)) _boards[leaderboardId] = list = new List<ScoreEntry>();
        int at = list.FindIndex(e => e.Player == player);
        if (at >= 0 && list[at].Score >= score) return false;
        if (at >= 0) list.RemoveAt(at);
        list.Add(new ScoreEntry(player, score, time));
        list.Sort((a, b) => b.Score.CompareTo(a.Score));
        return true;
    }

    /// <summary>Raises the player's progress to <paramref name="progress"/> (0 to 100); progress never goes back.</summary>
    public bool SubmitProgress(string achievementId, string player, double progress, string time)
    {
        if (double.IsNaN(progress)) return false;
        progress = Math.Clamp(progress, 0, 100);
        if (!_achievements.TryGetValue(achievementId, out var list)) _achievements[achievementId] = list = new List<AchievementEntry>();
        int at = list.FindIndex(e => e.Player == player);
        if (at >= 0 && list[at].Progress >= progress) return false;
        var entry = new AchievementEntry(player, progress, time);
        if (at >= 0) list[at] = entry;
        else list.Add(entry);
        return true;
    }

    public void Load(Log log)
    {
        _boards.Clear();
        _achievements.Clear();
        if (Path == null) return;
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            // Never opened: a pipe would hang the start and a device never ends.
            var aside = MoveAside(Path);
            log.Warning("games service: " + FileKinds.Describe(Path, kind) + "; starting empty" +
                (aside != null ? ", it is kept as " + aside : ""));
            return;
        }
        string text;
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxBytes)
            {
                var aside = MoveAside(Path);
                log.Warning($"games service: {Path} holds {stream.Length} bytes, more than the file ever does; starting empty" +
                    (aside != null ? ", it is kept as " + aside : ""));
                return;
            }
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("games service: cannot read " + Path + ": " + e.Message);
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (IsDamage(e))
        {
            _boards.Clear();
            _achievements.Clear();
            var kept = MoveAside(Path);
            var aside = kept != null ? ", the damaged file is kept as " + kept : "";
            // As the settings do: the file before the last write holds all but the last report.
            if (ReadBackup() is { } backup)
            {
                log.Warning("games service: " + Path + " is damaged (" + e.Message + "); read " + backup + " instead" + aside);
                return;
            }
            log.Warning("games service: " + Path + " is damaged (" + e.Message + "); starting empty" + aside);
        }
    }

    private static bool IsDamage(Exception e) => e is JsonException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>Reads the backup when there is a sound one; the path read, or null (nothing is held then).</summary>
    private string? ReadBackup()
    {
        var backup = Path + BackupSuffix;
        try
        {
            // Only a plain file of the size the service writes is read, as for the file itself.
            if (FileKinds.Of(backup) != FileKind.Regular || new FileInfo(backup).Length > MaxBytes) return null;
            Parse(File.ReadAllText(backup));
            return backup;
        }
        catch (Exception e) when (IsDamage(e) || e is IOException or UnauthorizedAccessException)
        {
            _boards.Clear();
            _achievements.Clear();
            return null;
        }
    }

    // Anything but the shape Save writes is not ours: Load moves it aside rather than overwrite it later.
    private void Parse(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("the top level is not an object");
        foreach (var (id, value) in Section(root, "leaderboards"))
        {
            var list = new List<ScoreEntry>();
            foreach (var item in Entries(value, "leaderboard " + id))
                list.Add(new ScoreEntry(Required(item, "player"), item["score"] is JsonValue score ? score.GetValue<long>()
                    : throw new JsonException("a score entry has no score"), Time(item)));
            list.Sort((a, b) => b.Score.CompareTo(a.Score));
            _boards[id] = list;
        }
        foreach (var (id, value) in Section(root, "achievements"))
        {
            var list = new List<AchievementEntry>();
            foreach (var item in Entries(value, "achievement " + id))
            {
                double progress = item["progress"] is JsonValue p ? p.GetValue<double>() : throw new JsonException("an achievement entry has no progress");
                if (double.IsNaN(progress)) throw new JsonException("an achievement's progress is not a number");
                list.Add(new AchievementEntry(Required(item, "player"), Math.Clamp(progress, 0, 100), Time(item)));
            }
            _achievements[id] = list;
        }
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null when !root.ContainsKey(name) => new JsonObject(),
        JsonObject section => section,
        _ => throw new JsonException("\"" + name + "\" is not an object"),
    };

    private static IEnumerable<JsonObject> Entries(JsonNode? value, string what)
    {
        if (value is not JsonArray array) throw new JsonException(what + " is not a list");
        foreach (var item in array)
            yield return item as JsonObject ?? throw new JsonException(what + " holds an entry that is not an object");
    }

    private static string Required(JsonObject item, string name) =>
        item[name] is JsonValue value ? value.GetValue<string>() : throw new JsonException("an entry has no " + name);

    private static string Time(JsonObject item) => item["time"] is JsonValue time ? time.GetValue<string>() : "";

    /// <summary>The file's content for what is held now (for a write on another thread).</summary>
    public byte[] Serialize()
    {
        // The writer and its buffer are kept: the file is made again for every report, several in a good game.
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(_buffer);
        var w = _json;
        w.WriteStartObject();
        w.WriteStartObject("leaderboards");
        foreach (var (id, list) in _boards)
        {
            w.WriteStartArray(id);
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteString("player", e.Player);
                w.WriteNumber("score", e.Score);
                w.WriteString("time", e.Time);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("achievements");
        foreach (var (id, list) in _achievements)
        {
            w.WriteStartArray(id);
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteString("player", e.Player);
                w.WriteNumber("progress", e.Progress);
                w.WriteBoolean("unlocked", e.Unlocked);
                w.WriteString("time", e.Time);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        var content = new byte[_buffer.WrittenCount + 1];
        _buffer.WrittenSpan.CopyTo(content);
        content[^1] = (byte)'\n';
        return content;
    }

    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new();
    private Utf8JsonWriter? _json;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/>: complete on disk under a temporary name
    /// first, then renamed over the old file. A folder in the way of the temporary name does not stop it (another
    /// name is used; the returned note says so). Throws what the disk throws.
    /// </summary>
    /// <param name="durable">Waits for the content to reach the device before the rename, so that not even a power
    /// cut leaves a short file; without it the file is still replaced whole, as far as any process can see.</param>
    public static string? Write(string path, byte[] content, bool durable = true)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        var stream = FileKinds.CreateTemp(path, out var note);
        var tmp = stream.Name;
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: durable);
            }
            // The file before this write stays as the backup. Replace keeps it under that name by a link, not a copy:
            // a copy on a nearly full disk would cut the backup short and then fail, and the file is never missing.
            if (FileKinds.Of(path) == FileKind.Regular)
            {
                try
                {
                    File.Replace(tmp, path, path + BackupSuffix, ignoreMetadataErrors: true);
                    return note == null ? null : "games service: " + note;
                }
                catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(tmp) && File.Exists(path))
                {
                    // No backup this time (a folder in its way): the file itself still goes down whole.
                }
            }
            File.Move(tmp, path, overwrite: true);
            return note == null ? null : "games service: " + note;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // The temporary file is only litter; the error that matters goes up.
            }
            throw;
        }
    }

    private static string? MoveAside(string path) => FileKinds.MoveAside(path, out _);
}

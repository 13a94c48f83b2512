using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovarin.Board;

namespace Tovarin.Automation.Bots;

/// <summary>Merges per made value, 4 to 2048 (slot log2(v) - 2).</summary>
[System.Runtime.CompilerServices.InlineArray(10)]
public struct MadeCounts
{
    /// <summary>
    /// The runtime repeats this one field ten times inside the struct, so the counts are indexed
    /// like an array but need no heap object. An inline array type may declare only a single field.
    /// </summary>
    private int _first;
}

/// <summary>One finished game's figures, copied from the board's <see cref="GameStats"/> into a plain value, so that a
/// run's records take room fixed at its start.</summary>
public struct GameRecord
{
    public float Score;
    public int HighestCard, Bursts2048, Drops, Changes, Cuts, Discards, FeverTimes, LevelsGained, Revives;
    public int Hints, HintPoints, FeverPoints, Undos;
    public double GameSeconds;
    public MadeCounts Made;

    public static GameRecord From(GameStats g)
    {
        var r = new GameRecord
        {
            Score = g.Score, HighestCard = g.HighestCard, Bursts2048 = g.Bursts2048, Drops = g.Drops, Changes = g.Changes,
            Cuts = g.Cuts, Discards = g.Discards, FeverTimes = g.FeverTimes, LevelsGained = g.LevelsGained, Revives = g.Revives,
            GameSeconds = g.GameSeconds, Hints = g.Hints, HintPoints = g.HintPoints, FeverPoints = g.FeverPoints, Undos = g.Undos,
        };
        foreach (var (value, count) in g.CardsMade)
            if (Slot(value) is int slot and >= 0 and < 10) r.Made[slot] = count;
        return r;
    }

    /// <summary>
    /// 4 is 2 to the 2nd, so slot 0; 2048 is 2 to the 11th, so slot 9. Log2 rounds down and the
    /// result is not limited to the array, so callers check the range before they index.
    /// </summary>
    private static int Slot(int value) => System.Numerics.BitOperations.Log2((uint)value) - 2;

    public readonly int CardsMade(int value) => Slot(value) is int slot and >= 0 and < 10 ? Made[slot] : 0;

    /// <summary>
    /// The last arm takes every remaining tool, so a new Tool value needs its own arm or its uses
    /// are counted as discards.
    /// </summary>
    public readonly int ToolUses(Tool tool) => tool switch
    {
        Tool.Change => Changes,
        Tool.Cut => Cuts,
        _ => Discards,
    };
}

/// <summary>The figures of a bot run: per game as the board counted them, and over all games.</summary>
public sealed class BotReport
{
    public required string Bot { get; init; }
    public required long Seed { get; init; }
    public required double Think { get; init; }
    public required bool Revive { get; init; }
    /// <summary>Room for the games asked for is taken at the start, so the records do not grow the heap as they come.</summary>
    public List<GameRecord> Games { get; init; } = new();
    public double WallSeconds { get; set; }
    public long Frames { get; set; }
    public List<string> Stuck { get; init; } = new();

    /// <summary>Managed heap and resident size after warm-up and at the end, in bytes (0 when not measured).</summary>
    public long HeapWarm, HeapEnd, RssWarm, RssEnd;
    public int WarmupGames;

    /// <summary>
    /// Both rates are 0 until WallSeconds is set, which avoids a division by zero.
    /// </summary>
    public double GamesPerSecond => WallSeconds > 0 ? Games.Count / WallSeconds : 0;
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    /// <summary>The value at fraction <paramref name="q"/> of the sorted list (nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        // Picks a value that is in the list and does not interpolate: for 0.9 of 25 values, 22.5
        // rounds up to rank 23, which is index 22. The clamp covers a fraction of 0, whose rank
        // would give index -1.
        int rank = (int)Math.Ceiling(q * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The median: the middle value, or the mean of the two middle ones.</summary>
    public static double Median(IReadOnlyList<double> sorted)
    {
        int n = sorted.Count;
        if (n == 0) return 0;
        // For 1, 2, 4, 9 the middle pair is at indexes 1 and 2, so the median is 3.
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Builds a new ascending list for each call and leaves Games in its own order, which the
    /// perGame list depends on.
    /// </summary>
    private List<double> Sorted(Func<GameRecord, double> figure) => Games.Select(figure).Order().ToList();

    public double MedianScore => Median(Sorted(g => g.Score));

    public void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("bot", Bot);
        w.WriteNumber("games", Games.Count);
        w.WriteNumber("seed", Seed);
        w.WriteNumber("think", Think);
        w.WriteBoolean("revive", Revive);

        var scores = Sorted(g => g.Score);
        w.WriteStartObject("score");
        Number(w, "mean", scores.Count > 0 ? scores.Average() : 0);
        Number(w, "median", Median(scores));
        Number(w, "p90", Quantile(scores, 0.9));
        Number(w, "best", scores.Count > 0 ? scores[^1] : 0);
        w.WriteEndObject();

        w.WriteStartObject("highestCard");
        foreach (var group in Games.GroupBy(g => g.HighestCard).OrderBy(g => g.Key))
            w.WriteNumber(group.Key.ToString(CultureInfo.InvariantCulture), group.Count());
        w.WriteEndObject();

        w.WriteStartObject("cardsMade");
        for (int value = 4; value <= BoardModel.Burst; value *= 2)
        {
            int made = Games.Sum(g => g.CardsMade(value));
            if (made > 0) w.WriteNumber(value.ToString(CultureInfo.InvariantCulture), made);
        }
        w.WriteEndObject();

        Counter(w, "bursts2048", g => g.Bursts2048);
        Counter(w, "drops", g => g.Drops);
        w.WriteStartObject("toolsUsed");
        foreach (var tool in Enum.GetValues<Tool>())
            Counter(w, tool.ToString().ToLowerInvariant(), g => g.ToolUses(tool));
        w.WriteEndObject();
        Counter(w, "feverTimes", g => g.FeverTimes);
        Counter(w, "levelsGained", g => g.LevelsGained);
        Counter(w, "revives", g => g.Revives);
        Counter(w, "hints", g => g.Hints);
        Counter(w, "hintPoints", g => g.HintPoints);
        Counter(w, "feverPoints", g => g.FeverPoints);
        Counter(w, "gameSeconds", g => g.GameSeconds);

        Number(w, "gamesPerSecond", GamesPerSecond);
        Number(w, "framesPerSecond", FramesPerSecond);
        Number(w, "wallSeconds", WallSeconds);
        w.WriteNumber("frames", Frames);
        w.WriteStartArray("stuck");
        foreach (var s in Stuck) w.WriteStringValue(s);
        w.WriteEndArray();
        if (HeapEnd > 0)
        {
            w.WriteStartObject("memory");
            w.WriteNumber("warmupGames", WarmupGames);
            w.WriteNumber("heapWarmBytes", HeapWarm);
            w.WriteNumber("heapEndBytes", HeapEnd);
            Number(w, "heapGrowth", HeapWarm > 0 ? (double)HeapEnd / HeapWarm - 1 : 0);
            w.WriteNumber("rssWarmBytes", RssWarm);
            w.WriteNumber("rssEndBytes", RssEnd);
            Number(w, "rssGrowth", RssWarm > 0 ? (double)RssEnd / RssWarm - 1 : 0);
            w.WriteEndObject();
        }

        w.WriteStartArray("perGame");
        foreach (var g in Games)
        {
            w.WriteStartObject();
            Number(w, "score", g.Score);
            w.WriteNumber("highestCard", g.HighestCard);
            w.WriteNumber("drops", g.Drops);
            Number(w, "gameSeconds", g.GameSeconds);
            w.WriteNumber("feverTimes", g.FeverTimes);
            w.WriteNumber("bursts2048", g.Bursts2048);
            w.WriteNumber("levelsGained", g.LevelsGained);
            w.WriteNumber("revives", g.Revives);
            w.WriteNumber("hints", g.Hints);
            w.WriteNumber("hintPoints", g.HintPoints);
            w.WriteNumber("feverPoints", g.FeverPoints);
            w.WriteStartObject("toolsUsed");
            foreach (var tool in Enum.GetValues<Tool>())
                w.WriteNumber(tool.ToString().ToLowerInvariant(), g.ToolUses(tool));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one named object into the object that is open at the time. Figures of 3, 5 and 10
    /// give total 18, mean 6 and median 5.
    /// </summary>
    private void Counter(Utf8JsonWriter w, string name, Func<GameRecord, double> figure)
    {
        var values = Sorted(figure);
        w.WriteStartObject(name);
        Number(w, "total", values.Sum());
        Number(w, "mean", values.Count > 0 ? values.Average() : 0);
        Number(w, "median", Median(values));
        w.WriteEndObject();
    }

    // JSON has no infinities: a score past the float range is written as the largest finite one.
    private static void Number(Utf8JsonWriter w, string name, double value) =>
        w.WriteNumber(name, double.IsFinite(value) ? Math.Round(value, 3) : value > 0 ? double.MaxValue : 0);

    /// <summary>The table for people: one line per figure.</summary>
    public void WriteTable(TextWriter output)
    {
        var scores = Sorted(g => g.Score);
        string F(double v) => v.ToString(v >= 100 ? "N0" : "0.##", CultureInfo.InvariantCulture);
        var rows = new List<(string, string)>
        {
            ("bot", $"{Bot} (think {Think.ToString(CultureInfo.InvariantCulture)} s{(Revive ? ", revives" : "")}, seed {Seed})"),
            ("games", Games.Count.ToString(CultureInfo.InvariantCulture)),
            ("score median", F(Median(scores))),
            ("score mean", F(scores.Count > 0 ? scores.Average() : 0)),
            ("score p90", F(Quantile(scores, 0.9))),
            ("score best", F(scores.Count > 0 ? scores[^1] : 0)),
            ("highest card", string.Join("  ", Games.GroupBy(g => g.HighestCard).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))),
            ("2048 bursts", F(Games.Sum(g => g.Bursts2048))),
            ("drops a game", F(Games.Count > 0 ? Games.Average(g => g.Drops) : 0)),
            ("tools used", string.Join("  ", Enum.GetValues<Tool>().Select(t => $"{t.ToString().ToLowerInvariant()}: {Games.Sum(g => g.ToolUses(t))}"))),
            ("fever times", F(Games.Sum(g => g.FeverTimes))),
            ("levels gained", F(Games.Sum(g => g.LevelsGained))),
            ("hints a game", F(Games.Count > 0 ? Games.Average(g => g.Hints) : 0) +
                $" (points on hints {F(Median(Sorted(g => g.HintPoints)))}, from fever merges {F(Median(Sorted(g => g.FeverPoints)))}: medians a game)"),
            ("game seconds", F(Games.Count > 0 ? Games.Average(g => g.GameSeconds) : 0) + " a game"),
            ("games/s", GamesPerSecond.ToString("0.##", CultureInfo.InvariantCulture)),
            ("frames/s", FramesPerSecond.ToString("N0", CultureInfo.InvariantCulture)),
        };
        if (Stuck.Count > 0) rows.Add(("stuck games", Stuck.Count.ToString(CultureInfo.InvariantCulture)));
        if (HeapEnd > 0)
            rows.Add(("memory", $"heap {HeapWarm / 1e6:0.0} -> {HeapEnd / 1e6:0.0} MB, resident {RssWarm / 1e6:0.0} -> {RssEnd / 1e6:0.0} MB (after {WarmupGames} games -> end)"));
        int width = rows.Max(r => r.Item1.Length);
        foreach (var (name, value) in rows)
            output.WriteLine(name.PadRight(width) + "  " + value);
    }
}

using System.Buffers;
using System.Text;
using System.Text.Json;
using Tovarin.Views;

namespace Tovarin.Board;

// The daily deal: one game a day on the first-launch board, every card from the day's own generator, with tools of
// its own and no revive, undo, hint, advert, points or levels. The player's own game waits where it was.
public sealed partial class GameView
{
    /// <summary>The daily game as it stands: {"day": ..., "dealt": cards drawn, "game": a saved game}, or "0".</summary>
    public const string DailyGameKey = "dailyGame";

    /// <summary>The daily game's tool counts, by tool type, apart from the player's own.</summary>
    public static readonly string[] DailyToolKeys = ["dailyChange", "dailyCut", "dailyDiscard"];

    /// <summary>The tools every daily game starts with, by tool type: the counts of a first launch, the same for all.</summary>
    public static readonly int[] DailyTools = [0, 1, 0];

    /// <summary>The most cards a stored daily game can have drawn: far beyond any game, and quick to catch up with.</summary>
    public const int MostDailyCards = 1_000_000;

    /// <summary>The daily game on the board, or null for the player's own game.</summary>
    public DailyDeal? daily;

    public bool IsDaily => daily != null;

    /// <summary>The player's own game's figures, set aside while a daily game is on the board.</summary>
    private GameStats? playerStats;

    private DailyRecords DailyRecords => new(World.Settings);

    /// <summary>Puts the daily game of <paramref name="day"/> on the board: the one saved that day where it was, else
    /// a new one. The player's own game is saved first and comes back as it was with <see cref="LeaveDaily"/>.</summary>
    public void StartDaily(DateOnly day)
    {
        if (daily?.Day == day)
        {
            // A game that ended (its summary closed without a choice) gives way to the day's deal again.
            if (isOver) RestartDaily();
            return;
        }
        // A board at rest was saved with its last deal; its text stays as it was, byte for byte.
        if (daily != null || !AtRest) SaveGame();
        if (daily == null) playerStats = Stats;
        ClearAtOnce();
        Stats = new GameStats();
        var saved = SavedDaily(day, out int dealt);
        daily = new DailyDeal(day, saved != null ? dealt : 0);
        UseToolKeys(DailyToolKeys);
        if (saved == null) NewDaily();
        else Restore(saved);
        StartDailyGame();
        if (saved != null) ResumeRestoredMerges();
    }

    /// <summary>The day's deal again from its first card (the pause view's restart); the day keeps its best.</summary>
    public void RestartDaily()
    {
        if (daily is not { } d) return;
        ClearAtOnce();
        Stats = new GameStats();
        daily = new DailyDeal(d.Day);
        NewDaily();
        StartDailyGame();
    }

    /// <summary>Back to the player's own game, exactly where it was; the daily game stays saved for later that day.</summary>
    public void LeaveDaily()
    {
        if (daily == null) return;
        SaveGame();
        ClearAtOnce();
        daily = null;
        UseToolKeys(null);
        Stats = playerStats ?? new GameStats();
        playerStats = null;
        bestScore = Finite(World.Settings.GetFloat("bestScore", 0));
        SetText(bestScoreText, ScoreText(bestScore));
        isOver = false;
        initData();
        ShowDailyLook();
        overCheckDue = true;
    }

    /// <summary>Ends the daily game that is over: its score is the day's if better, and its summary opens.</summary>
    private void DailyOver()
    {
        if (daily is not { } d) return;
        DailyRecords.Record(d.Day, curScore);
        lastDaily = (d.Day, curScore);
        Stats.Score = curScore;
        DailyFinished?.Invoke(Stats);
        ViewManager.Current?.popView(DailyView.Name, true, null);
    }

    /// <summary>A daily game has ended, with its figures; they stay out of the player's statistics.</summary>
    public event Action<GameStats>? DailyFinished;

    /// <summary>The day and score of the last daily game that ended, for its summary.</summary>
    public (DateOnly Day, float Score)? lastDaily;

    /// <summary>A drop or a merge in the daily game: the day counts as played, with its best so far.</summary>
    private void NoteDailyScore()
    {
        if (daily is { } d) DailyRecords.Record(d.Day, curScore);
    }

    private void NewDaily()
    {
        for (int t = ChangeTool; t <= DiscardTool; t++) tools[t].Set(DailyTools[t], World.Settings);
        var first = SavedGame.Parse(FirstRunGame, out _)!;
        Restore(first);
        World.Settings.SetString(DailyGameKey, DailyText(FirstRunGame));
    }

    /// <summary>The frame the daily game on the board started (or came back) in: its replay is watched from there.</summary>
    public long dailyStartFrame;

    private void StartDailyGame()
    {
        dailyStartFrame = World.Clock.Frame;
        isOver = false;
        overCheckDue = true;
        bestScore = daily is { } d ? DailyRecords.Best(d.Day) ?? 0 : 0;
        SetText(bestScoreText, ScoreText(bestScore));
        ShowLevel();
        SeeBoard();
        ShowDailyLook();
        Guide?.SetActive(false);
    }

    /// <summary>The hint has no place in the daily game: a bot's move would make the day's scores a bot's.</summary>
    private void ShowDailyLook()
    {
        Node.Find("UIView/Top/HintBtn")?.SetActive(daily == null);
        updataVal();
    }

    /// <summary>The saved daily game of <paramref name="day"/>, or null when there is none (or another day's, or one
    /// this game did not write).</summary>
    private SavedGame? SavedDaily(DateOnly day, out int dealt)
    {
        dealt = 0;
        var text = World.Settings.GetString(DailyGameKey, "0");
        if (text == "0") return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("day", out var dayText) || dayText.ValueKind != JsonValueKind.String ||
                !DailyDeal.TryParseDay(dayText.GetString(), out var savedDay))
            {
                World.Log.Warning(DailyGameKey + " is not a daily game; the day's deal starts again");
                return null;
            }
            // Another day's game is over with its day: its best is kept already.
            if (savedDay != day) return null;
            if (!root.TryGetProperty("dealt", out var n) || !n.TryGetInt32(out dealt) || dealt < 0 || dealt > MostDailyCards ||
                !root.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.Object)
            {
                World.Log.Warning(DailyGameKey + " is not a daily game; the day's deal starts again");
                return null;
            }
            var saved = SavedGame.Parse(game.GetRawText(), out var problem);
            if (saved == null) World.Log.Warning(DailyGameKey + " holds no saved game (" + problem + "); the day's deal starts again");
            return saved;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            World.Log.Warning(DailyGameKey + " is not a daily game; the day's deal starts again");
            return null;
        }
    }

    private readonly ArrayBufferWriter<byte> dailyBuffer = new(320);

    private string DailyText(string game)
    {
        dailyBuffer.Clear();
        using (var w = new Utf8JsonWriter(dailyBuffer))
        {
            w.WriteStartObject();
            w.WriteString("day", daily!.DayText);
            w.WriteNumber("dealt", daily.Dealt);
            w.WritePropertyName("game");
            w.WriteRawValue(game, skipInputValidation: true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(dailyBuffer.WrittenSpan);
    }

    /// <summary>Where the board's saved game goes: the daily game's key in a daily game, else "gameData".</summary>
    private void StoreGame(string game)
    {
        if (daily != null) World.Settings.SetString(DailyGameKey, DailyText(game));
        else World.Settings.SetString("gameData", game);
    }

    /// <summary>The tools' counts read from <paramref name="keys"/>, or from the player's own keys for null.</summary>
    private void UseToolKeys(string[]? keys)
    {
        for (int t = ChangeTool; t <= DiscardTool; t++)
        {
            tools[t].Key = keys?[t] ?? tools[t].PlayerKey;
            tools[t].Load(World.Settings);
        }
    }

    /// <summary>The old game's cards go at once: the board switches games behind the menu.</summary>
    private void ClearAtOnce()
    {
        clearData();
        FinishPendingRemovals();
    }

    /// <summary>The day of the daily deal the menu offers: the --daily day, else the UTC date of the game's clock.</summary>
    public static DateOnly Today(Engine.Scene.World world, DateOnly? given) =>
        given ?? DateOnly.FromDateTime(world.Clock.WallTime.UtcDateTime);

    private void WriteDaily(Utf8JsonWriter w)
    {
        if (daily is not { } d)
        {
            w.WriteNull("daily");
            return;
        }
        var records = DailyRecords;
        var today = Today(World, Shell.GameApplication.Current?.dailyDay);
        w.WriteStartObject("daily");
        w.WriteString("day", d.DayText);
        w.WriteNumber("dealt", d.Dealt);
        w.WriteNumber("best", records.Best(d.Day) ?? 0);
        var (rank, of) = records.Rank(d.Day);
        w.WriteNumber("rank", rank);
        w.WriteNumber("daysPlayed", of);
        w.WriteNumber("streak", records.Streak(today));
        w.WriteEndObject();
    }
}

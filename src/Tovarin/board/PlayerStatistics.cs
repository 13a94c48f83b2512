using System.Globalization;
using System.Text;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;

namespace Tovarin.Board;

/// <summary>
/// The player's figures over every game played, kept in the settings store under keys of our own and added to at
/// each game's end from the board's own figures of that game (<see cref="GameStats"/>, which the bots' report
/// reads too). The median and the chart come from the scores of the last <see cref="KeptScores"/> games.
/// </summary>
public sealed class PlayerStatistics
{
    public const string GamesKey = "statGames";
    public const string BestKey = "statBest";
    public const string ScoresKey = "statScores";
    public const string HighestKey = "statHighest";
    public const string MadeKey = "statMade";
    public const string Bursts2048Key = "stat2048";
    public const string FeverKey = "statFever";
    public const string ChangeKey = "statChange";
    public const string CutKey = "statCut";
    public const string DiscardKey = "statDiscard";
    public const string SecondsKey = "statSeconds";
    public const string StreakKey = "statStreak";
    public const string BestGamesKey = "statBestGames";
    /// <summary>How many of the best games are kept with their date and highest card.</summary>
    public const int KeptBestGames = 10;
    public const string HintsKey = "statHints";
    public const string UndosKey = "statUndos";

    public const int KeptScores = 1000;
    public const int ChartScores = 50;
    /// <summary>A game counts towards the streak when it ends above this score.</summary>
    public const float StreakScore = 10000;

    private readonly SettingsStore _store;

    public PlayerStatistics(SettingsStore store) => _store = store;

    public int Games => _store.GetInt(GamesKey);
    public float Best => _store.GetFloat(BestKey) is var best && best >= 0 ? best : 0;
    public int HighestCard => _store.GetInt(HighestKey);
    public int Bursts2048 => _store.GetInt(Bursts2048Key);
    public int FeverTimes => _store.GetInt(FeverKey);
    public int Streak => _store.GetInt(StreakKey);
    public int Hints => _store.GetInt(HintsKey);
    public int Undos => _store.GetInt(UndosKey);

    public int ToolUses(Tool tool) => _store.GetInt(tool switch
    {
        Tool.Change => ChangeKey,
        Tool.Cut => CutKey,
        _ => DiscardKey,
    });

    /// <summary>A century of play: more than that was never counted, so the stored figure is damaged.</summary>
    public const double MaxSeconds = 100 * 365.25 * 24 * 3600;

    public double Seconds => ReadSeconds(_store.GetString(SecondsKey, "0")) ?? 0;

    /// <summary>Whether <paramref name="text"/> is a time this class can have stored.</summary>
    public static bool IsSecondsText(string text) => ReadSeconds(text) != null;

    private static double? ReadSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= MaxSeconds ? s : null;

    /// <summary>The kept scores, oldest first.</summary>
    public List<float> Scores
    {
        get
        {
            var list = new List<float>();
            foreach (var part in _store.GetString(ScoresKey).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) list.Add(v);
            return list;
        }
    }

    /// <summary>The middle kept score, or the mean of the two middle ones; 0 before any game.</summary>
    public double Median
    {
        get
        {
            var sorted = Scores.Select(s => (double)s).Order().ToList();
            int n = sorted.Count;
            if (n == 0) return 0;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    /// <summary>Per card value, how many merges made it.</summary>
    public SortedDictionary<int, int> CardsMade
    {
        get
        {
            var made = new SortedDictionary<int, int>();
            foreach (var part in _store.GetString(MadeKey).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = part.Split(':');
                if (kv.Length == 2 && int.TryParse(kv[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value)
                    && int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
                    made[value] = count;
            }
            return made;
        }
    }

    /// <summary>The best games, best first: score, when it ended (seconds since the Unix epoch) and highest card.</summary>
    public List<(float Score, double Ended, int HighestCard)> BestGames
    {
        get
        {
            var list = new List<(float, double, int)>();
            foreach (var part in _store.GetString(BestGamesKey).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = part.Split(';');
                if (f.Length == 3
                    && float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var score) && float.IsFinite(score)
                    && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ended) && double.IsFinite(ended)
                    && int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var highest))
                    list.Add((score, ended, highest));
            }
            return list;
        }
    }

    /// <summary>Adds one finished game that ended at <paramref name="ended"/> (seconds since the Unix epoch).</summary>
    public void Add(GameStats game, double ended)
    {
        Add(game);
        if (game.Score <= 0) return;
        var best = BestGames;
        best.Add((game.Score, ended, game.HighestCard));
        var kept = best.OrderByDescending(b => b.Score).ThenBy(b => b.Ended).Take(KeptBestGames)
            .Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.Score:R};{b.Ended:R};{b.HighestCard}"));
        _store.SetString(BestGamesKey, string.Join(' ', kept));
    }

    /// <summary>Adds one finished game.</summary>
    public void Add(GameStats game)
    {
        _store.SetInt(GamesKey, Games + 1);
        var scores = Scores;
        if (Games == 1 || game.Score > Best) _store.SetFloat(BestKey, game.Score);
        scores.Add(game.Score);
        if (scores.Count > KeptScores) scores.RemoveRange(0, scores.Count - KeptScores);
        _store.SetString(ScoresKey, string.Join(' ', scores.Select(s => s.ToString("R", CultureInfo.InvariantCulture))));
        if (game.HighestCard > HighestCard) _store.SetInt(HighestKey, game.HighestCard);
        var made = CardsMade;
        foreach (var (value, count) in game.CardsMade) made[value] = made.GetValueOrDefault(value) + count;
        var text = new StringBuilder();
        foreach (var (value, count) in made)
            text.Append(text.Length > 0 ? " " : "").Append(value.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(count.ToString(CultureInfo.InvariantCulture));
        _store.SetString(MadeKey, text.ToString());
        _store.SetInt(Bursts2048Key, Bursts2048 + game.Bursts2048);
        _store.SetInt(FeverKey, FeverTimes + game.FeverTimes);
        _store.SetInt(ChangeKey, ToolUses(Tool.Change) + game.Changes);
        _store.SetInt(CutKey, ToolUses(Tool.Cut) + game.Cuts);
        _store.SetInt(DiscardKey, ToolUses(Tool.Discard) + game.Discards);
        _store.SetInt(HintsKey, Hints + game.Hints);
        _store.SetInt(UndosKey, Undos + game.Undos);
        _store.SetString(SecondsKey, (Seconds + game.GameSeconds).ToString("R", CultureInfo.InvariantCulture));
        _store.SetInt(StreakKey, game.Score > StreakScore ? Streak + 1 : 0);
    }
}

/// <summary>Hands every game the board finishes to the player's statistics.</summary>
public sealed class StatisticsKeeper : Component
{
    private GameView? board;

    /// <summary>Runs when the board's node is made live: the board is already on the node.</summary>
    protected override void OnCreated()
    {
        board = Node.GetComponent<GameView>();
        if (board != null) board.GameFinished += Record;
    }

    protected override void OnDestroyed()
    {
        if (board != null) board.GameFinished -= Record;
    }

    private void Record(GameStats game) => new PlayerStatistics(World.Settings).Add(game, World.Clock.Now());
}

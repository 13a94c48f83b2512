using System.Numerics;
using System.Text;
using System.Text.Json;
using Tovarin.Board;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Automation.Monkey;

/// <summary>A broken invariant: which one, and what was seen.</summary>
public sealed record Break(string Invariant, string Detail);

/// <summary>
/// What must hold after every frame, whatever the player does: the board's model and its screen agree, the values
/// are sane, there is a ready card whenever nothing is under way, the game is declared over only on a settled
/// board and always on a blocked one, the stored game is a board the player had and comes back after a restart,
/// the pop-up stack matches what is shown, and nothing logged an error or threw.
/// </summary>
public sealed class Invariants : IDisposable
{
    public const string ModelAndScreen = "the model and the screen agree";
    public const string Values = "every value is a card value, at most 9 cards a column, counts and wallet at least 0, scores finite";
    public const string ReadyCard = "there is a ready card whenever no deal, drop or discard is under way";
    public const string OverOnlySettled = "the board is never over while a merge, cut or deal is running";
    public const string BlockedFoundOver = "a blocked settled board is always found over within 2 s";
    public const string StoredBoard = "the stored gameData is always a board the player had";
    public const string Restored = "after a quit and restart the board on screen is the one saved";
    public const string Popups = "the pop-up stack matches the pop-ups shown";
    public const string NoError = "no error-level log line";
    public const string NoException = "no exception";

    /// <summary>Game seconds a blocked, settled board may wait for its game-over check.</summary>
    public const double OverWithin = 2;

    /// <summary>Game seconds the columns must have been still before their cards must stand at their places.</summary>
    public const double StillFor = 0.3;

    /// <summary>How many of each column's latest states (each one once) a stored game is compared with.</summary>
    public const int SnapshotFrames = 240;

    /// <summary>A tool stores the board as it will be once its effect has played (a cut's gap closed): the player has
    /// that board within this many seconds of game time (which stands still under a full-screen advert).</summary>
    public const double StoredAheadSeconds = 3;

    private static readonly string[] PopupViews = ViewTable.Popups.Select(r => r.Name).ToArray();

    private readonly World _world;
    private readonly string? _restoredFrom;
    // Per column, the states it showed lately (with no merge's pair out of its lists).
    private readonly Queue<string>[] _snapshots = [new(), new(), new(), new()];
    private readonly HashSet<string>[] _snapshotSets = [new(), new(), new(), new()];
    private Break? _pending;
    // Stored columns not on screen yet: column, state, the game time by which it must have shown, the stored text.
    private readonly List<(int Column, string Key, double Until, string Text)> _ahead = new();
    private bool _restoreChecked;
    private bool _wasOver;
    private double _still, _blocked;
    private string _stored;
    private GameView? _board;

    /// <param name="restoredFrom">The "gameData" text the last run left, when this world is a restart.</param>
    public Invariants(World world, string? restoredFrom)
    {
        _world = world;
        // A run that quit before the board was first made leaves a first launch still to come: the first-run game.
        _restoredFrom = restoredFrom != null && world.Settings.GetInt("isFirst", 0) != 1 ? GameView.FirstRunGame : restoredFrom;
        _stored = world.Settings.GetString("gameData", "0");
        world.Failed += OnFailed;
        world.Log.Written += OnLog;
    }

    public void Dispose()
    {
        _world.Failed -= OnFailed;
        _world.Log.Written -= OnLog;
    }

    private void OnFailed(Exception e) => _pending ??= new Break(NoException, e.GetType().Name + ": " + e.Message);

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) _pending ??= new Break(NoError, entry.Text);
    }

    /// <summary>How often the game was declared over, and how many stored games were checked: what the run reached.</summary>
    public int GamesOver { get; private set; }
    public int SavesChecked { get; private set; }

    /// <summary>Checks everything after a frame; the first break found, or null.</summary>
    public Break? AfterFrame()
    {
        if (_pending != null) return _pending;
        var board = GameView.Current;
        if (board != null && !board.Node.IsDestroyed)
        {
            if (board != _board)
            {
                _board = board;
                _wasOver = board.isOver;
            }
            if (!_restoreChecked && _restoredFrom != null && CheckRestored(board) is { } restored) return restored;
            _restoreChecked = true;
            if (CheckValues(board) is { } values) return values;
            if (CheckColumns(board) is { } columns) return columns;
            if (CheckReady(board) is { } ready) return ready;
            if (CheckOver(board) is { } over) return over;
            Snapshot(board);
        }
        if (CheckStored() is { } stored) return stored;
        if (CheckAhead() is { } ahead) return ahead;
        return CheckPopups();
    }

    private Break? CheckValues(GameView board)
    {
        for (int c = 0; c < board.cardDataList.Count; c++)
        {
            var values = board.cardDataList[c];
            if (values.Count > BoardModel.MaxColumn) return new Break(Values, $"column {c} holds {values.Count} cards");
            for (int i = 0; i < values.Count; i++)
            {
                int v = values[i];
                bool wildOnTop = v == GameView.WildCard && i == values.Count - 1;
                if (!wildOnTop && !IsColumnValue(v))
                    return new Break(Values, $"column {c} holds {v} at {i}: [{string.Join(", ", values)}]");
            }
        }
        if (board.discardCount < 0 || board.cutCount < 0 || board.changeCount < 0)
            return new Break(Values, $"tool counts discard {board.discardCount}, cut {board.cutCount}, change {board.changeCount}");
        int points = DataManager.GetInstance.GetPoint();
        if (points < 0) return new Break(Values, $"wallet {points}");
        if (!float.IsFinite(board.curScore) || !float.IsFinite(board.bestScore))
            return new Break(Values, $"score {board.curScore}, best {board.bestScore}");
        return null;
    }

    private Break? CheckColumns(GameView board)
    {
        for (int c = 0; c < board.cardDataList.Count && c < board.cardUIList.Count; c++)
            if (board.cardDataList[c].Count != board.cardUIList[c].Count)
                return new Break(ModelAndScreen, $"column {c}: {board.cardDataList[c].Count} values but {board.cardUIList[c].Count} card nodes");
        if (board.IsMerging || board.IsCutting)
        {
            _still = 0;
            return null;
        }
        _still += _world.Clock.DeltaTime;
        if (_still < StillFor) return null;
        for (int c = 0; c < board.cardUIList.Count && c < board.cardSlotList.Count; c++)
        {
            var slot = board.cardSlotList[c];
            var nodes = board.cardUIList[c];
            var values = board.cardDataList[c];
            int targets = slot.Tag == GameView.TakesDrop ? 1 : 0;
            for (int i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                if (node.IsDestroyed) return new Break(ModelAndScreen, $"column {c}: card {i} is gone from the screen");
                if (node.Parent != slot) return new Break(ModelAndScreen, $"column {c}: card {i} is not on its column");
                var place = board.CardPlace(i);
                if (Vector2.Distance(node.LocalPosition, place) > 1)
                    return new Break(ModelAndScreen, $"column {c}: card {i} ({values[i]}) stands at {node.LocalPosition}, its place is {place}");
                if (node.GetComponent<Card>() is { } card && card.myNum != values[i])
                    return new Break(ModelAndScreen, $"column {c}: card {i} shows {card.myNum}, the model holds {values[i]}");
                if (node.Tag == GameView.TakesDrop) targets++;
            }
            var open = nodes.Count > 0 ? nodes[^1] : slot;
            if (targets != 1 || open.Tag != GameView.TakesDrop)
                return new Break(ModelAndScreen, $"column {c} [{string.Join(", ", values)}]: {targets} drop targets, open card tagged {open.Tag}");
        }
        return null;
    }

    private static Break? CheckReady(GameView board)
    {
        if (board.IsDealing || board.IsDiscarding || board.ReadyNow != null) return null;
        if (board.cardPoolCards.Count > 1 && board.cardPoolCards[1]?.GetComponent<Card>() is { isMoving: true }) return null;
        var pool = string.Join(", ", board.cardPoolCards.Select(n => n is { IsDestroyed: false } ? n.GetComponent<Card>()?.myNum.ToString() ?? "?" : "none"));
        return new Break(ReadyCard, $"no deal and no discard under way, and no ready card (pool {pool})");
    }

    private Break? CheckOver(GameView board)
    {
        bool over = board.isOver;
        bool busy = board.IsMerging || board.IsCutting || board.IsDealing;
        if (over && !_wasOver && busy)
        {
            _wasOver = over;
            return new Break(OverOnlySettled, $"declared over while {(board.IsMerging ? "a merge" : board.IsCutting ? "a cut" : "a deal")} was under way: {Columns(board)}");
        }
        if (over && !_wasOver) GamesOver++;
        _wasOver = over;
        if (!over && board.IsAtRest && Blocked(board) && InFront(board))
        {
            _blocked += _world.Clock.DeltaTime;
            if (_blocked > OverWithin)
                return new Break(BlockedFoundOver, $"blocked for {_blocked:0.00} s and not over: {Columns(board)}, ready {board.ReadyNow?.myNum}");
        }
        else
        {
            _blocked = 0;
        }
        return null;
    }

    private static bool Blocked(GameView board)
    {
        var ready = board.ReadyNow;
        return ready != null && !board.Model.AnyTakes(ready.myNum);
    }

    /// <summary>The player faces the board with game time running: not behind the main menu, a pop-up, the shop or the
    /// level-up view.</summary>
    private bool InFront(GameView board)
    {
        if (!board.Node.ActiveInHierarchy || _world.Clock.TimeScale <= 0) return false;
        if (MainView.Current is { } menu && menu.Node.ActiveInHierarchy) return false;
        if (ViewManager.Current is { PopupNames.Count: > 0 }) return false;
        return !ViewTable.Overlays.Any(r => _world.Find("Canvas/" + r.Name) is { ActiveInHierarchy: true });
    }

    private static string Columns(GameView board) =>
        string.Join(" ", board.cardDataList.Select(c => "[" + string.Join(",", c) + "]"));

    // ---- the stored game ----

    private void Snapshot(GameView board)
    {
        for (int c = 0; c < BoardModel.ColumnCount && c < board.cardDataList.Count; c++)
        {
            if (board.PairOutOfLists(c)) continue;
            var key = Key(board.cardDataList[c]);
            if (!_snapshotSets[c].Add(key)) continue;
            _snapshots[c].Enqueue(key);
            while (_snapshots[c].Count > SnapshotFrames) _snapshotSets[c].Remove(_snapshots[c].Dequeue());
        }
    }

    private static string Key(IEnumerable<int> column)
    {
        var text = new StringBuilder();
        foreach (var v in column) text.Append(v).Append(',');
        return text.ToString();
    }

    private static string Key(IEnumerable<IEnumerable<int>> columns) => string.Join("|", columns.Select(Key));

    /// <summary>A wild card waiting to merge is stored as the card it lies on (on an empty column as 64).</summary>
    private static string Unwild(string key)
    {
        var values = key.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (values.Length > 0 && values[^1] == Wild) values[^1] = values.Length > 1 ? values[^2] : Alone;
        return string.Concat(values.Select(v => v + ","));
    }

    private Break? CheckStored()
    {
        var stored = _world.Settings.GetString("gameData", "0");
        if (stored == _stored) return null;
        _stored = stored;
        // Only what is stored now matters: an earlier text still waiting for its board has been replaced.
        _ahead.Clear();
        if (stored == "0") return null;
        SavesChecked++;
        if (!TryParse(stored, out var columns, out var pool, out var problem))
            return new Break(StoredBoard, "gameData is not a saved game: " + problem + ": " + stored);
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            var key = Key(columns[c]);
            if (!Seen(c, key)) _ahead.Add((c, key, _world.Clock.Time + StoredAheadSeconds, stored));
        }
        return null;
    }

    private bool Seen(int c, string key) => _snapshotSets[c].Contains(key) || _snapshotSets[c].Any(s => Unwild(s) == key);

    private Break? CheckAhead()
    {
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            var (c, key, until, text) = _ahead[i];
            if (Seen(c, key)) _ahead.RemoveAt(i);
            else if (_world.Clock.Time > until)
                return new Break(StoredBoard, $"column {c} as stored, [{key.TrimEnd(',')}], was never on screen: {text}");
        }
        return null;
    }

    /// <summary>Reads a "gameData" text as the game does: four columns and the pool. A stored column never holds a
    /// wild card (it is stored as the value it stands for) and no 2048 (it bursts).</summary>
    public static bool TryParse(string text, out int[][] columns, out int[] pool, out string problem)
    {
        columns = [];
        pool = [];
        var saved = SavedGame.Parse(text, out problem);
        if (saved == null) return false;
        columns = saved.CardData;
        pool = saved.Pool;
        if (columns.SelectMany(c => c).Any(v => !IsColumnValue(v))) problem = "a column holds a value that is no card";
        return problem.Length == 0;
    }

    /// <summary>A value a column holds at rest: a power of two below the burst.</summary>
    private static bool IsColumnValue(int v) => v != BoardModel.WildCard && v < BoardModel.Burst && BoardModel.IsCardValue(v);

    private static readonly string Wild = BoardModel.WildCard.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static readonly string Alone = BoardModel.WildAlone.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Break? CheckRestored(GameView board)
    {
        if (_restoredFrom == "0" || !TryParse(_restoredFrom!, out var columns, out var pool, out _))
        {
            // No saved game (or none that reads): a new game starts with empty columns.
            if (board.cardDataList.Any(c => c.Count > 0))
                return new Break(Restored, $"no saved game, yet the board shows {Columns(board)}");
            return null;
        }
        var want = Key(SavedGame.Parse(_restoredFrom!, out _)!.ToModel().Columns);
        var have = Key(board.cardDataList);
        if (want != have) return new Break(Restored, $"saved {Key(columns)}, restored {have}");
        var shown = board.cardPoolCards.Select(n => n is { IsDestroyed: false } ? n.GetComponent<Card>()?.myNum ?? 0 : 0).ToArray();
        if (!shown.SequenceEqual(pool)) return new Break(Restored, $"saved pool [{string.Join(", ", pool)}], restored [{string.Join(", ", shown)}]");
        return null;
    }

    // ---- pop-ups ----

    private Break? CheckPopups()
    {
        var stack = ViewManager.Current?.PopupNames ?? [];
        var canvas = _world.Find("Canvas");
        if (canvas == null) return null;
        var shown = PopupViews.Where(name => canvas.Child(name) is { ActiveSelf: true, IsDestroyed: false }).ToList();
        bool agree = stack.Count == 0 ? shown.Count == 0 : shown.Count == 1 && shown[0] == stack[^1];
        return agree ? null : new Break(Popups, $"stack [{string.Join(", ", stack)}], shown [{string.Join(", ", shown)}]");
    }
}

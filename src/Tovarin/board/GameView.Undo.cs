using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Board;

// Undo of the last drop: the board, the score, the tension, fever time and the level as they were just before it,
// and the cards it dealt kept back so that the same cards come again.
public sealed partial class GameView
{
    /// <summary>What an undo costs in points: the price of the cheapest tool in the shop.</summary>
    public const int UndoPrice = 30;

    /// <summary>The game just before the last drop, and what followed from the drop since.</summary>
    private sealed class UndoPoint
    {
        public required string Game;
        public required float Score, Best, Tension, TensionWindow, FeverLeft, Bonus;
        public required bool Fever;
        public required int Level, LevelScore;
        /// <summary>The cards dealt since the drop, in order: they are dealt again after the undo.</summary>
        public readonly List<int> Dealt = new(2);
        /// <summary>Points the drop's merges put in the wallet (fever time pays per merge).</summary>
        public int Earned;
    }

    private UndoPoint? undoPoint;

    private const string StillMoving = "the board is still moving";

    /// <summary>An undo asked for while the drop's chain still ran: it is made as soon as the board is at rest.</summary>
    private bool undoWaits;

    /// <summary>Cards an undo took back, dealt again before any new draw.</summary>
    private readonly Queue<int> redeal = new();

    /// <summary>Undos made in this run of the board (the statistics keep the player's total).</summary>
    public int undosUsed;

    /// <summary>Whether the last drop can be taken back now: there was one, nothing else was done since, the board is
    /// at rest, and the player can pay for it.</summary>
    public bool CanUndo => UndoReason == null;

    /// <summary>Why the undo cannot be made now, or null when it can.</summary>
    public string? UndoReason
    {
        get
        {
            if (!UndoAllowed) return "not in this game";
            if (undoPoint == null) return "no drop to take back";
            if (!AtRest) return StillMoving;
            if (DataManager.GetInstance.GetPoint() < UndoPrice + undoPoint.Earned) return "not enough points";
            return null;
        }
    }

    /// <summary>Whether this game lets drops be taken back.</summary>
    private bool UndoAllowed => daily == null;

    /// <summary>Whether this game offers the undo at all (the pause view shows its button).</summary>
    public bool UndoOffered => UndoAllowed;

    /// <summary>No merge, deal, cut or discard under way and no card in the player's hand.</summary>
    internal bool AtRest =>
        merges.Count == 0 && deal == null && waitingDeals.Count == 0 && pendingCuts.Count == 0 && discarding == null &&
        ReadyCard is not { isMoving: true };

    /// <summary>Notes the game as it is, just before a drop is seated.</summary>
    private void MarkUndoPoint()
    {
        ForgetUndo();
        if (!UndoAllowed || !TryPool(out int preview, out int ready)) return;
        undoPoint = new UndoPoint
        {
            Game = SavedText(preview, ready),
            Score = curScore,
            Best = bestScore,
            Tension = tenstionSlider?.Value ?? 0,
            TensionWindow = tensionCheckTime,
            Fever = feverTime,
            FeverLeft = feverTimeLength,
            Bonus = bonusScore,
            Level = levelNum[0],
            LevelScore = levelNum[1],
        };
    }

    /// <summary>Anything but a drop (a tool, a revive, a new game) makes the last drop one that can no longer be
    /// taken back on its own.</summary>
    private void ForgetUndo()
    {
        undoPoint = null;
        undoWaits = false;
    }

    private void NoteDealt(int value) => undoPoint?.Dealt.Add(value);

    private void NoteEarned(int points)
    {
        if (undoPoint != null) undoPoint.Earned += points;
    }

    /// <summary>Takes back the last drop with everything it caused; false (and nothing changed) when
    /// <see cref="UndoReason"/> says why not.</summary>
    public bool Undo()
    {
        if (UndoReason is { } why)
        {
            World.Log.Info("GameView: no undo (" + why + ")");
            return false;
        }
        StopNudge();
        var point = undoPoint!;
        ForgetUndo();
        var saved = SavedGame.Parse(point.Game, out var problem);
        if (saved == null)
        {
            // Written by this board a moment ago: a failure here is a fault of ours, and the game goes on as it is.
            World.Log.Error("GameView: the undo point is not a saved game (" + problem + ")");
            return false;
        }
        PlaySound("btnClick");
        DataManager.GetInstance.PointChange(-(UndoPrice + point.Earned));
        PointUpdate();

        // Out at once, without the bursts of a game being cleared: the same board comes straight back.
        clearData();
        FinishPendingRemovals();
        Restore(saved);
        redeal.Clear();
        foreach (var v in point.Dealt) redeal.Enqueue(v);
        World.Settings.SetString("gameData", point.Game);

        bestScore = point.Best;
        SetText(bestScoreText, ScoreText(bestScore));
        SetItem("bestScore", bestScore, 1);
        SetItem("Level", point.Level, 0);
        SetItem("LevelScore", point.LevelScore, 0);
        ShowLevel();
        if (tenstionSlider != null) tenstionSlider.Value = point.Tension;
        tensionCheckTime = point.TensionWindow;
        feverTime = point.Fever;
        feverTimeLength = point.FeverLeft;
        bonusScore = point.Bonus;
        feverTimeEffect?.SetActive(feverTime && feverTimeLength > 0);

        // An undo of the drop that lost the game takes the game-over pop-up away with it.
        if (isOver)
        {
            isOver = false;
            if (ViewManager.Current is { } views && views.PopupNames.Contains(ViewTable.Revive)) views.popView(ViewTable.Revive, false, null);
        }
        undosUsed++;
        Stats.Undone();
        ResumeRestoredMerges();
        overCheckDue = true;
        return true;
    }

    /// <summary>Ctrl+Z over the bare board, or over the revive pop-up of the game the last drop lost.</summary>
    private void CheckUndoKey()
    {
        var input = World.Input;
        bool pressed = input.KeyDown(Engine.Input.Key.CtrlZ);
        if (!pressed && !undoWaits || !Node.ActiveInHierarchy) return;
        bool overRevive = isOver && ViewManager.Current is { } views && views.PopupNames.Count == 1 && views.PopupNames.Contains(ViewTable.Revive);
        if (!BoardInFront() && !overRevive)
        {
            // A pop-up that came over the board calls off an undo that was waiting.
            undoWaits = false;
            return;
        }
        if (pressed) input.Consume(Engine.Input.Key.CtrlZ);
        // A player who slipped presses at once, while the chain still runs: the undo comes when it ends.
        if (UndoReason == StillMoving)
        {
            undoWaits = true;
            return;
        }
        undoWaits = false;
        Undo();
    }

    /// <summary>The next card to deal: one an undo took back, else the daily deal's next card, else a fresh draw
    /// from the world's random numbers.</summary>
    private int NextDealValue() => redeal.TryDequeue(out int v) ? v : daily?.Next() ?? DrawValue();
}

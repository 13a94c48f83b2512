using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Automation.Bots;

/// <summary>
/// Plays the game the way a player's hands would: one pointer state a frame, pressed on what is on screen. It gets
/// past whatever stands in front of the board (main menu, adverts, level-up, shop, pop-ups, the how-to-play page),
/// waits until the board is at rest and the think time has passed, asks the bot for a move and makes it with a drag,
/// a button or a tap. It reads the board but never changes it. At the revive view it pays when allowed and able,
/// else it gives up as soon as it may.
/// </summary>
public sealed class BotDriver
{
    /// <summary>Frames a drag takes from press to release, as a script's.</summary>
    public const int DragFrames = ScriptRunner.DragFrames;

    /// <summary>Game seconds a board may stay stuck (no ready card, or blocked and never found over) before the
    /// bot restarts the game from the pause view.</summary>
    public const double StuckSeconds = 10;

    private readonly World _world;
    private readonly IBot _bot;
    private readonly bool _revive;
    private readonly double _think;
    private readonly IEnumerator<RawInput?> _steps;

    public BotDriver(World world, IBot bot, bool revive, double think)
    {
        _world = world;
        _bot = bot;
        _revive = revive;
        _think = think;
        _steps = Play().GetEnumerator();
    }

    /// <summary>Games the bot had to restart because the board stuck; each one is named in <see cref="StuckReasons"/>.</summary>
    public List<string> StuckReasons { get; } = new();

    /// <summary>The input for the next frame (null: none, the pointer stays as it was).</summary>
    public RawInput? Next()
    {
        _steps.MoveNext();
        return _steps.Current;
    }

    private IEnumerable<RawInput?> Play()
    {
        double rest = 0, unsettled = 0, blocked = 0;
        while (true)
        {
            var tap = FrontTap(out bool wait);
            if (tap != null)
            {
                foreach (var input in Tap(tap)) yield return input;
                rest = unsettled = blocked = 0;
                continue;
            }
            var board = GameView.Current;
            if (wait || board == null)
            {
                yield return null;
                continue;
            }
            if (!board.IsAtRest || board.isOver)
            {
                rest = 0;
                unsettled += _world.Clock.DeltaTime;
                if (!board.isOver && unsettled > StuckSeconds)
                {
                    foreach (var input in Restart(board, "the board found no rest (no ready card) for " + StuckSeconds + " s")) yield return input;
                    unsettled = 0;
                    continue;
                }
                yield return null;
                continue;
            }
            unsettled = 0;
            if (rest < _think)
            {
                yield return null;
                rest += _world.Clock.DeltaTime;
                continue;
            }
            if (_bot is HintTakingBot && board.HintAffordable && board.hintShown == null)
            {
                // The hint key, then a frame for the board to show what it would do.
                yield return new RawInput(false, null, [Key.H]);
                yield return null;
            }
            var move = board.hintShown ?? _bot.Choose(See(board));
            if (move == null)
            {
                // Lost as it stands: the game's own check declares it over.
                blocked += _world.Clock.DeltaTime;
                if (blocked > StuckSeconds)
                {
                    foreach (var input in Restart(board, "a blocked board was not found over within " + StuckSeconds + " s")) yield return input;
                    blocked = 0;
                    continue;
                }
                yield return null;
                continue;
            }
            blocked = 0;
            foreach (var input in Make(board, move.Value)) yield return input;
            rest = 0;
        }
    }

    /// <summary>The board as the player sees it, at rest.</summary>
    public static BotView See(GameView board)
    {
        var sim = board.Model.Clone();
        int ready = board.ReadyNow?.myNum ?? 0;
        int preview = board.cardPoolCards.Count > 0 && board.cardPoolCards[0]?.GetComponent<Card>() is { } p ? p.myNum : 0;
        return new BotView(sim, ready, preview, board.discardCount, board.cutCount, board.changeCount);
    }

    private IEnumerable<RawInput?> Make(GameView board, BotMove move)
    {
        switch (move.Kind)
        {
            case BotMoveKind.Drop:
                if (board.TryPlanDrop(move.Column, out var press, out var release, out _))
                    foreach (var input in Drag(press, release)) yield return input;
                break;
            case BotMoveKind.Discard:
                var zone = _world.Find("Canvas/GameView/Gaming/DiscardZone");
                var ready = board.ReadyNow;
                if (zone == null || ready == null) break;
                var at = zone.WorldRect.Center;
                // The dragged card rides above the pointer; let it, not the pointer, come to rest on the bin.
                var to = at.Y > 0 ? new Vector2(at.X, at.Y / GameView.DragLift) : at;
                foreach (var input in Drag(ready.Node.Position, to)) yield return input;
                break;
            case BotMoveKind.Change:
                if (_world.Find("Canvas/GameView/UIView/Bottom/ChangeBtn") is { } change)
                    foreach (var input in Tap(change)) yield return input;
                break;
            case BotMoveKind.Cut:
                if (_world.Find("Canvas/GameView/UIView/Bottom/CutBtn") is not { } cut) break;
                foreach (var input in Tap(cut)) yield return input;
                if (move.Column < board.cardUIList.Count && move.Index < board.cardUIList[move.Column].Count)
                {
                    var card = board.cardUIList[move.Column][move.Index];
                    foreach (var input in TapAt(VisiblePoint(card, board.cardYSpace))) yield return input;
                }
                break;
        }
        // A frame for the game to take the move in before the bot looks again.
        yield return null;
    }

    /// <summary>A point of the card that the card lying on it does not cover: its upper strip.</summary>
    private static Vector2 VisiblePoint(Node card, float space)
    {
        var rect = card.WorldRect;
        float strip = MathF.Min(space, rect.Height);
        return new Vector2(rect.Center.X, rect.Top - strip / 2);
    }

    private IEnumerable<RawInput?> Restart(GameView board, string why)
    {
        StuckReasons.Add($"frame {_world.Clock.Frame}: {why}");
        _world.Log.Warning("bot: " + why + "; restarting the game");
        if (_world.Find("Canvas/GameView/UIView/Top/Pause") is { ActiveInHierarchy: true } pause)
            foreach (var input in Tap(pause)) yield return input;
        yield return null;
        if (_world.Find("Canvas/PauseView/Bg/Btns/Restart") is { ActiveInHierarchy: true } restart)
            foreach (var input in Tap(restart)) yield return input;
        yield return null;
    }

    /// <summary>What stands in front of the board and how to get past it: a node to tap, or wait (nothing to press
    /// yet), or neither when the board is in front.</summary>
    private Node? FrontTap(out bool wait)
    {
        wait = false;
        if (_world.Find("SdkOverlay") is { ActiveInHierarchy: true } sdk)
            foreach (var screen in sdk.Children)
            {
                if (!screen.ActiveInHierarchy || screen.Name == "Banner") continue;
                foreach (var name in new[] { "Close", "Skip", "Cancel" })
                    if (screen.Find(name) is { ActiveInHierarchy: true } b && b.GetComponent<Button>() is { Interactable: true })
                        return b;
                wait = true;
                return null;
            }
        // With --daily the bot plays that day's deal, game after game.
        bool daily = GameApplication.Current?.dailyDay != null;
        if (MainView.Current is { } menu && menu.Node.ActiveInHierarchy)
            return Active(daily ? "Canvas/MainView/Btns/Daily" : "Canvas/MainView/Btns/Play", ref wait);
        if (_world.Find("Canvas/LevelUpView") is { ActiveInHierarchy: true })
            return Active("Canvas/LevelUpView/Bg/Okay", ref wait);
        if (_world.Find("Canvas/ShopView") is { ActiveInHierarchy: true })
            return Active("Canvas/ShopView/Bg/Close", ref wait);
        if (ViewManager.Current is { PopupNames.Count: > 0 } views)
        {
            var top = views.PopupNames[^1];
            if (top == DailyView.Name)
                return Active("Canvas/DailyView/Bg/Btns/Again", ref wait);
            if (top == ViewTable.Revive)
            {
                var revive = ReviveView.instance;
                if (_revive && revive != null && DataManager.GetInstance.GetPoint() >= revive.ComputeContinueCost())
                    return Active("Canvas/ReviveView/Bg/Btns/Video", ref wait);
                // Giving up is offered after 3 s.
                return Active("Canvas/ReviveView/Bg/Btns/Jump", ref wait);
            }
            return Active("Canvas/" + top + "/Bg/Close", ref wait);
        }
        if (_world.Find("Canvas/GameView/Guide") is { ActiveInHierarchy: true })
            return Active("Canvas/GameView/Guide/Close", ref wait);
        if (_world.Find("Canvas/GameView") is not { ActiveInHierarchy: true }) wait = true;
        return null;
    }

    private Node? Active(string path, ref bool wait)
    {
        if (_world.Find(path) is { ActiveInHierarchy: true } node && node.GetComponent<Button>() is not { Interactable: false })
            return node;
        wait = true;
        return null;
    }

    private IEnumerable<RawInput?> Tap(Node node) => TapAt(node.WorldRect.Center);

    private static IEnumerable<RawInput?> TapAt(Vector2 at)
    {
        yield return new RawInput(true, at, Array.Empty<Key>());
        yield return new RawInput(false, at, Array.Empty<Key>());
    }

    private static IEnumerable<RawInput?> Drag(Vector2 from, Vector2 to)
    {
        yield return new RawInput(true, from, Array.Empty<Key>());
        for (int i = 1; i <= DragFrames; i++)
            yield return new RawInput(true, Vector2.Lerp(from, to, i / (float)DragFrames), Array.Empty<Key>());
        yield return new RawInput(false, to, Array.Empty<Key>());
    }
}

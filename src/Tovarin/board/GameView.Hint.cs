using System.Globalization;
using System.Numerics;
using Tovarin.Automation.Bots;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

// The hint: the move the lookahead bot would make now, shown on the board and never made for the player.
public sealed partial class GameView
{
    /// <summary>A hint bought with points once the held ones are spent: less than any tool, since it only shows.</summary>
    public const int HintPrice = 20;

    /// <summary>Hints a new player holds.</summary>
    public const int FirstHints = 3;

    public const string HintKey = "hint";

    /// <summary>How long the hint's glow stays, in seconds of game time.</summary>
    private const float HintSeconds = 2.5f;

    /// <summary>The move shown now, or null.</summary>
    public BotMove? hintShown;

    private float hintLeft;
    private int shownHintCount = -1;
    private Text? hintCountText;
    private Node? hintCoin;

    /// <summary>Hints held; the button shows them, or the price once they are spent.</summary>
    public int hintCount => World.Settings.GetInt(HintKey, FirstHints);

    /// <summary>The player's first game: hints cost nothing then, so that a new player finds out they are there.</summary>
    public bool HintFree => World.Settings.GetInt(PlayerStatistics.GamesKey) == 0;

    /// <summary>Whether a hint press now would be paid for (or free) rather than open the shop.</summary>
    public bool HintAffordable => HintFree || hintCount > 0 || DataManager.GetInstance.GetPoint() >= HintPrice;

    /// <summary>The move the lookahead bot makes on this board, with the tools the player holds; null when the board
    /// is not at rest or no move is left.</summary>
    public BotMove? HintMove()
    {
        if (!IsAtRest || isOver) return null;
        var board = Model.Clone();
        return new LookaheadBot().Choose(new BotView(board, board.Ready, board.Preview, discardCount, cutCount, changeCount));
    }

    /// <summary>The hint button or key: shows the move, paid with a held hint, else with points, else the shop opens.
    /// A press while a hint shows, or on a moving board, costs nothing and shows nothing new.</summary>
    public void ShowHint()
    {
        if (hintShown != null || !BoardInFront() || daily != null) return;
        var move = HintMove();
        if (move == null)
        {
            World.Log.Info("GameView: no hint (the board is moving or no move is left)");
            return;
        }
        int paid = 0;
        if (!HintFree)
        {
            if (hintCount > 0)
            {
                World.Settings.SetInt(HintKey, hintCount - 1);
            }
            else if (DataManager.GetInstance.GetPoint() >= HintPrice)
            {
                DataManager.GetInstance.PointChange(-HintPrice);
                PointUpdate();
                paid = HintPrice;
            }
            else
            {
                ShowShop();
                return;
            }
        }
        PlaySound("btnClick");
        Stats.Hinted(paid);
        hintShown = move;
        hintLeft = HintSeconds;
        GlowHint(move.Value, true);
        ShowHintCount();
    }

    /// <summary>Once a frame: the glow goes when its time is up or the player moves on.</summary>
    private void RunHint()
    {
        if (World.Input.KeyDown(Key.H) && Node.ActiveInHierarchy && BoardInFront())
        {
            World.Input.Consume(Key.H);
            ShowHint();
        }
        if (World.Input.PointerDown) StopNudge();
        if (hintShown is not { } move) return;
        hintLeft -= World.Clock.DeltaTime;
        if (hintLeft > 0 && IsAtRest && BoardInFront()) return;
        hintShown = null;
        GlowHint(move, false);
        nudge = null;
    }

    private void GlowHint(BotMove move, bool on)
    {
        switch (move.Kind)
        {
            case BotMoveKind.Drop:
                LightLanes(on ? move.Column : keyColumn);
                if (on && DraggableCard is { } ready) Nudge(ready.Node, move.Column);
                break;
            case BotMoveKind.Change:
                lightList[0]?.SetActive(on);
                break;
            case BotMoveKind.Cut:
                lightList[1]?.SetActive(on);
                if (cardUIList.Count > move.Column && move.Index < cardUIList[move.Column].Count)
                {
                    if (on) Pulse(cardUIList[move.Column][move.Index]);
                }
                break;
            case BotMoveKind.Discard:
                discardZoneLight?.SetActive(on);
                break;
        }
    }

    /// <summary>The ready card leans a little towards the column and comes back, twice.</summary>
    private void Nudge(Node card, int column)
    {
        float dx = Math.Sign(cardSlotList[column].Position.X - card.Position.X) * 18;
        if (dx == 0) dx = 0.01f;
        var toward = new Vector2(dx, 10);
        nudge = World.Tweens.Sequence();
        for (int i = 0; i < 2; i++)
            nudge.Append(card.MoveLocalTo(toward, 0.18f).SetEase(Ease.OutQuad)).Append(card.MoveLocalTo(Vector2.Zero, 0.22f).SetEase(Ease.InOutQuad));
    }

    private Sequence? nudge;

    /// <summary>A press takes the card from the nudge: it must follow the pointer alone.</summary>
    private void StopNudge()
    {
        if (nudge == null) return;
        nudge.Kill();
        nudge = null;
        if (DraggableCard is { isMoving: false } ready) ready.Node.LocalPosition = Vector2.Zero;
    }

    private void ShowHintCount()
    {
        hintCountText ??= FindText("UIView/Top/HintBtn/Num");
        hintCoin ??= Node.Find("UIView/Top/HintBtn/Price");
        int count = hintCount;
        bool held = HintFree || count > 0;
        hintCountText?.Node.SetActive(held);
        hintCoin?.SetActive(!held);
        // Called each second with the tools' badges: the text is made only when the count changed.
        if (count == shownHintCount) return;
        shownHintCount = count;
        SetText(hintCountText, count.ToString(CultureInfo.InvariantCulture));
    }
}

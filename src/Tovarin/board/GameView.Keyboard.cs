using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Board;

// Desktop play: the number keys 1 to 4 put the ready card on that column, as dragging it there would; Left and Right
// choose a column (its drop marker shows; the first key shows the one chosen last) and Down, Space or Enter drop
// there; Q, W and E are the change, cut and discard buttons. While a cut waits for its card the arrows go over the
// cards instead, and Enter or Space cuts the one in the ring.
public sealed partial class GameView
{
    private static readonly Key[] ColumnKeys = [Key.D1, Key.D2, Key.D3, Key.D4];
    private static readonly (Key Key, string Button)[] ToolKeys =
        [(Key.Q, "UIView/Bottom/ChangeBtn"), (Key.W, "UIView/Bottom/CutBtn"), (Key.E, "UIView/Bottom/DiscardBtn")];

    /// <summary>The column the arrows chose (0 to 3), or -1 while none is chosen.</summary>
    public int keyColumn = -1;
    private int lastKeyColumn;
    private bool keysInFront;
    private bool wasCutting;
    private System.Numerics.Vector2 keyPointerAt;

    private void CheckColumnKeys()
    {
        var input = World.Input;
        // A pointer that moves or presses takes the board back from the keys, and so does the focus on a button.
        bool pointerMoved = input.PointerOverCanvas && input.PointerPosition != keyPointerAt;
        keyPointerAt = input.PointerPosition;
        if (keyColumn >= 0 && (input.PointerDown || pointerMoved || World.Focus.Shown)) ChooseColumn(-1);
        for (int c = 0; c < ColumnKeys.Length; c++)
        {
            if (!input.KeyDown(ColumnKeys[c])) continue;
            KeyboardDrop(c);
            return;
        }
        bool inFront = Node.ActiveInHierarchy && BoardInFront();
        // The board comes to the front (Play, a pop-up closed) or a cut is over: its keys are the column's again, not
        // a button's that the focus happened to land on (Enter would press it instead of dropping).
        if ((inFront && !keysInFront) || (wasCutting && !onCuting)) World.Focus.Hide();
        keysInFront = inFront;
        wasCutting = onCuting;
        if (!inFront) return;
        foreach (var (key, path) in ToolKeys)
            if (input.KeyDown(key) && Node.Find(path)?.GetComponent<Button>() is { } tool)
            {
                input.Consume(key);
                tool.Click();
                if (onCuting) FocusFirstCut();
                return;
            }
        if (onCuting) return;
        bool left = input.KeyDown(Key.Left), right = input.KeyDown(Key.Right);
        bool drop = input.KeyDown(Key.Down) || input.KeyDown(Key.Space) || input.KeyDown(Key.Enter);
        if (keyColumn < 0 && (left || right || drop))
        {
            // The first key only shows the column the keys left last.
            ChooseColumn(lastKeyColumn);
        }
        else if (left || right)
        {
            ChooseColumn(Math.Clamp(keyColumn + (right ? 1 : -1), 0, cardSlotList.Count - 1));
        }
        else if (drop && keyColumn >= 0)
        {
            KeyboardDrop(keyColumn);
        }
        if (keyColumn >= 0) ShowKeyColumn();
    }

    /// <summary>Whether the board takes this key now rather than the keyboard focus: the arrows and the drop keys
    /// while the player faces the bare board, not while a cut waits for its card (the focus goes over the cards
    /// then) and not Enter or Space while the focus is shown on one of the board's buttons (they press it).</summary>
    public bool TakesKey(Key key)
    {
        if (!Node.ActiveInHierarchy || !BoardInFront() || onCuting) return false;
        return key switch
        {
            Key.Left or Key.Right or Key.Down or Key.Up => true,
            Key.Enter or Key.Space => !World.Focus.Shown,
            _ => false,
        };
    }

    private void ChooseColumn(int column)
    {
        keyColumn = column;
        if (column >= 0) lastKeyColumn = column;
        if (column < 0)
        {
            if (collisioning == null) proline?.SetActive(false);
            LightLanes(-1);
            return;
        }
        World.Focus.Hide();
        ShowKeyColumn();
    }

    /// <summary>The drop marker over where the ready card would land on the chosen column, unless a drag shows its own.</summary>
    private void ShowKeyColumn()
    {
        if (proline == null || collisioning != null || keyColumn < 0 || keyColumn >= cardSlotList.Count) return;
        var nodes = cardUIList.Count > keyColumn ? cardUIList[keyColumn] : null;
        var target = nodes is { Count: > 0 } ? nodes[^1] : cardSlotList[keyColumn];
        proline.SetActive(true);
        proline.Position = target.Position + DropOffset(target);
        LightLanes(keyColumn);
    }

    /// <summary>The chosen column's lane is lit, so that the choice shows on a dimmed board as well.</summary>
    private void LightLanes(int column)
    {
        for (int c = 0; c < cardSlotList.Count; c++)
        {
            if (cardSlotList[c].Child("Lane")?.GetComponent<Image>() is not { } lane) continue;
            laneColor ??= lane.Color;
            lane.Color = c == column ? LitLane : laneColor.Value;
        }
    }

    private static readonly Color LitLane = new(1f, 0.84f, 0.3f, 0.3f);
    private Color? laneColor;


    /// <summary>A cut started from the keys: the focus goes to the top card of the chosen column (or of the first
    /// column that has one), and the arrows and Enter pick the card.</summary>
    private void FocusFirstCut()
    {
        for (int i = 0; i < cardUIList.Count; i++)
        {
            int c = ((keyColumn < 0 ? 0 : keyColumn) + i) % cardUIList.Count;
            if (cardUIList[c] is { Count: > 0 } nodes && nodes[^1].GetComponent<Button>() is { } top)
            {
                // The cards say so themselves at their next step; the focus needs them now.
                foreach (var column in cardUIList)
                    foreach (var card in column)
                        if (card.GetComponent<Button>() is { } b) b.Focusable = true;
                ChooseColumn(-1);
                World.Focus.FocusOn(top);
                return;
            }
        }
    }

    /// <summary>Drops the ready card on <paramref name="column"/> (0 to 3) through the same release a drag ends
    /// in, so every rule of a drop holds; false when no card could be dropped.</summary>
    public bool KeyboardDrop(int column)
    {
        if (column < 0 || column >= cardSlotList.Count || !Node.ActiveInHierarchy || !BoardInFront()) return false;
        var card = DraggableCard;
        if (card == null || card.isMoving || card.isSeted) return false;
        // Only a card the player could press now: nothing (an advert, the share sheet) in front of it either.
        var hit = World.Pointer.HitTest(card.Node.Position);
        if (hit == null || (hit != card.Node && !hit.IsDescendantOf(card.Node))) return false;
        var nodes = cardUIList.Count > column ? cardUIList[column] : null;
        var target = nodes is { Count: > 0 } ? nodes[^1] : cardSlotList[column];
        if (target.Tag != TakesDrop) return false;

        onCuting = false;
        cutTip?.SetActive(false);
        card.Node.Position = target.Position + DropOffset(target);
        collisioning = target;
        card.isMoving = true;
        MoveOver(card);
        card.isMoving = false;
        card.isCanMove = false;
        return true;
    }

    /// <summary>The back key while a cut waits for its card: the cut is called off, nothing spent.</summary>
    public bool CancelCut()
    {
        if (!onCuting || !Node.ActiveInHierarchy || !BoardInFront()) return false;
        onCuting = false;
        cutTip?.SetActive(false);
        World.Focus.Hide();
        return true;
    }
}

using Tovarin.Engine.Input;

namespace Tovarin.Board;

// Desktop play: the number keys 1 to 4 put the ready card on that column, as dragging it there would.
public sealed partial class GameView
{
    private static readonly Key[] ColumnKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    private void CheckColumnKeys()
    {
        for (int c = 0; c < ColumnKeys.Length; c++)
        {
            if (!World.Input.KeyDown(ColumnKeys[c])) continue;
            KeyboardDrop(c);
            return;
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
}

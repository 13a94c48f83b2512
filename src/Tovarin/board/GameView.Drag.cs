using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Shell;

namespace Tovarin.Board;

// Dragging and placing: the pointer-follow rule, the drop-target bookkeeping and the release.
public sealed partial class GameView
{
    /// <summary>How far the dragged card is lifted: a positive height is raised by a fifth.</summary>
    public const float DragLift = 1.2f;

    /// <summary>Moves the dragged card after the pointer, lifted so that the finger does not hide it.</summary>
    public void cardMoving(Node card, Vector3 position)
    {
        onCuting = false;
        cutTip?.SetActive(false);
        card.Position = position.Y > 0 ? new Vector2(position.X, position.Y * DragLift) : new Vector2(position.X, position.Y);
    }

    public void CollisionEnter(Node other, Node self)
    {
        if (other.Tag == TakesDrop && self.Tag == Unplaced)
        {
            if (self.GetComponent<Card>() is not { isMoving: true }) return;
            if (other.GetComponent<Card>() is { merging: true }) return;
            collisioning = other;
            if (proline != null)
            {
                proline.SetActive(true);
                proline.Position = other.Position + DropOffset(other);
            }
        }
        else if (other.Tag == DiscardZone)
        {
            onDisCard = true;
            discardZoneLight?.SetActive(true);
        }
    }

    public void CollisionStay(Node other, Node self)
    {
    }

    public void CollisionExit(Node other)
    {
        if (other == collisioning) HideDropTarget();
        if (other.Tag == DiscardZone)
        {
            onDisCard = false;
            discardZoneLight?.SetActive(false);
        }
    }

    private void HideDropTarget()
    {
        collisioning = null;
        proline?.SetActive(false);
    }

    /// <summary>Where a card dropped on <paramref name="target"/> comes to rest, relative to the target's position:
    /// on an empty column 10 units below its base node, on a card the same place (the marker frames that card).</summary>
    private Vector2 DropOffset(Node target) => cardSlotList.Contains(target) ? CardPlace(0) * target.WorldScale : Vector2.Zero;

    /// <summary>The release of a dragged card: onto the target column, into the discard zone, or back to the pool.</summary>
    public void MoveOver(Card card)
    {
        if (card.isMoving)
        {
            var target = collisioning;
            if (target is { IsDestroyed: false } && target.Tag == TakesDrop)
            {
                if (!Drop(card, target)) return;
            }
            else if (onDisCard && discardCount > 0)
            {
                discardCard(card);
            }
            else
            {
                BackToPool(card);
            }
        }
        Delayed(checkOverAction ??= checkOver, 1);
    }

    private Action? checkOverAction;

    /// <summary>Puts the card on the target's column; false when the drop is refused (the card went back).</summary>
    private bool Drop(Card card, Node target)
    {
        // The hint's nudge must not go on moving the card once it leaves the pool.
        StopNudge();
        var targetCard = target.GetComponent<Card>();
        // A column whose gap after a cut has not closed yet, or that is merging below its open card (after a cut),
        // takes no card either: the card would be seated over the gap, or on a column about to close up under it.
        int column = cardSlotList.IndexOf(targetCard != null ? target.Parent! : target);
        if (targetCard is { merging: true } || column >= 0 && (cutPending[column] || MergingIn(column)))
        {
            BackToPool(card);
            return false;
        }
        EndGuide();
        var position = card.Node.Position;
        if (cardDustEffect != null) ShowEffect(cardDustEffect, shownDust, position, 0.8f);
        PlaySound("PutCard");
        if (targetCard != null)
        {
            int c = target.Parent != null ? cardSlotList.IndexOf(target.Parent) : -1;
            if (c < 0 || !BoardModel.ColumnTakes(cardDataList[c].Count, targetCard.myNum, card.myNum))
            {
                BackToPool(card);
                return false;
            }
            MarkUndoPoint();
            // One spacing below the target card's place in the column (where it rests, even while it still slides
            // there after a cut).
            Seat(card, target, c, cardSlotList[c], CardPlace(cardDataList[c].Count), card.myNum);
        }
        else
        {
            int c = cardSlotList.IndexOf(target);
            if (c < 0)
            {
                BackToPool(card);
                return false;
            }
            MarkUndoPoint();
            Seat(card, target, c, target, CardPlace(0), BoardModel.PlacedValue(card.myNum, onEmpty: true));
            ShowWildAlone(card);
        }
        HideDropTarget();
        mergeCard(card, 0);
        PoolCard(null);
        return true;
    }

    /// <summary>Puts the card at <paramref name="local"/> under <paramref name="parent"/>, on top of
    /// <paramref name="target"/>, as column <paramref name="c"/>'s newest card, holding <paramref name="num"/>.</summary>
    private void Seat(Card card, Node target, int c, Node parent, Vector2 local, int num)
    {
        card.Node.SetParent(parent, keepWorldPosition: false);
        card.Node.LocalPosition = local;
        card.isSeted = true;
        card.pro = target;
        target.Tag = Covered;
        card.Node.Tag = TakesDrop;
        Pulse(card.Node);
        Put(c, card.Node, num);
        Stats.Dropped(num);
        NoteDailyScore();
    }

    private void BackToPool(Card card) => card.Node.LocalPosition = Vector2.Zero;

    private void Pulse(Node node)
    {
        var s = node.Scale;
        World.Tweens.Sequence()
            .Append(node.ScaleTo(new Vector2(s.X - 0.1f, s.Y - 0.1f), 0.1f))
            .Append(node.ScaleTo(Vector2.One, 0.1f));
    }

    /// <summary>The dust and merge effects shown so far, kept to be shown again: one is made only when every one
    /// of them is still showing.</summary>
    private readonly List<Node> shownDust = new(), shownMerges = new();

    /// <summary>Whether the kept effects were made with reduce motion on (their bursts were calmed once).</summary>
    private bool keptCalm;

    /// <summary>Shows an effect of <paramref name="template"/> at a world position, in front of the board, for
    /// <paramref name="seconds"/>: an earlier one of <paramref name="kept"/> that has ended, else a new one.</summary>
    private void ShowEffect(Engine.Resources.Template template, List<Node> kept, Vector2 position, float seconds)
    {
        bool calm = PlayerOptions.ReduceMotion(World);
        if (calm != keptCalm)
        {
            keptCalm = calm;
            DropKept(shownDust);
            DropKept(shownMerges);
        }
        Node? node = null;
        for (int i = 0; i < kept.Count && node == null; i++)
        {
            var k = kept[i];
            if (k.IsDestroyed || k.Parent != Node) kept.RemoveAt(i--);
            else if (!k.ActiveSelf) node = k;
        }
        if (node == null)
        {
            node = MakeEffect(template, position);
            kept.Add(node);
        }
        else
        {
            // As a new one: the board's last child, placed before its burst is thrown.
            node.SetParent(Node, keepWorldPosition: false);
            node.Position = position;
            node.SetActive(true);
        }
        node.DeactivateAfter(seconds);
    }

    /// <summary>Makes one more effect of <paramref name="template"/> to be shown later, hidden on the board.</summary>
    private void KeepEffect(Engine.Resources.Template? template, List<Node> kept)
    {
        if (template == null) return;
        keptCalm = PlayerOptions.ReduceMotion(World);
        var node = template.Build(World);
        node.SetActive(false);
        node.SetParent(Node, keepWorldPosition: false);
        PlayerOptions.Calm(node);
        kept.Add(node);
    }

    private static void DropKept(List<Node> kept)
    {
        // One still showing goes once it has ended.
        foreach (var k in kept)
            if (!k.IsDestroyed) k.Destroy(k.ActiveSelf ? 1.5f : 0);
        kept.Clear();
    }

    /// <summary>An effect made from <paramref name="template"/> at a world position, in front of the board.</summary>
    private Node MakeEffect(Engine.Resources.Template template, Vector2 position)
    {
        var node = template.Build(World);
        node.SetActive(false);
        node.SetParent(Node, keepWorldPosition: false);
        node.Position = position;
        PlayerOptions.Calm(node);
        node.SetActive(true);
        return node;
    }
}

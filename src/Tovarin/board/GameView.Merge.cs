using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Tween;
using Tovarin.Shell;

namespace Tovarin.Board;

// Merging and combos: finding the pair, the merge animation, the value change, the finish and the 2048 burst.
public sealed partial class GameView
{
    private enum MergePhase { Waiting, Sliding, Changed }

    /// <summary>One merge in progress: the upper card of the pair, the card it lies on, and where they were.</summary>
    private sealed class MergeRecord
    {
        public required Card card;
        public required Node cardTran;
        public Card? proScript;
        public int times;
        public int idx = -1;
        public int cIdx = -1;
        public MergePhase phase;
        public TaskHandle? wait;
        public Sequence? seq;
        /// <summary>The value both cards of the pair had (a wild card counts as the card it lies on).</summary>
        public int pairValue;

        public bool OutOfLists => phase != MergePhase.Waiting;
    }

    private readonly List<MergeRecord> merges = new();

    /// <summary>Whether a merge is under way anywhere on the board.</summary>
    public bool IsMerging => merges.Count > 0;

    /// <summary>Looks for the pair to merge from <paramref name="card"/> towards the open card and schedules it.</summary>
    public void mergeCard(Card card, int times) => FindMerge(card, times);

    /// <summary>True when a merge was scheduled: the model finds the next pair of the card's column from the card on.</summary>
    private bool FindMerge(Card card, int times)
    {
        int c = card.Node.Parent != null ? cardSlotList.IndexOf(card.Node.Parent) : -1;
        if (c < 0) return false;
        var nodes = cardUIList[c];
        int pos = nodes.IndexOf(card.Node);
        if (pos < 0) return false;
        steps.Clear();
        int j = model.NextMerge(c, pos, steps);
        // A wild card that a cut made the head card becomes a 64; the scan goes on, as a merge in mid-column can leave
        // the head card under a card of its own value.
        if (steps.Count > 0 && nodes[0].GetComponent<Card>() is { } head) ShowWildAlone(head);
        if (j < 0 || nodes[j].GetComponent<Card>() is not { } upper || upper.pro?.GetComponent<Card>() is not { } lower) return false;
        upper.merging = true;
        var m = new MergeRecord { card = upper, cardTran = upper.Node, proScript = lower, times = times };
        merges.Add(m);
        m.wait = Delayed(() => Animate(m), 0.2f);
        return true;
    }

    /// <summary>The events of the model's last step, for the screen to play.</summary>
    private readonly List<BoardEvent> steps = new();

    /// <summary>A wild card with nothing below it to copy shows the value it counts as, and is its column's open card.</summary>
    private void ShowWildAlone(Card card)
    {
        if (card.myNum != WildCard) return;
        card.myNum = WildAlone;
        card.Node.Tag = TakesDrop;
        if (card.mySprite != null) LoadCardSprite(WildAlone, card.mySprite);
    }

    private void Animate(MergeRecord m)
    {
        if (!merges.Contains(m)) return;
        var card = m.card;
        var lowerNode = card.pro;
        int idx = card.Node.Parent != null ? cardSlotList.IndexOf(card.Node.Parent) : -1;
        int cIdx = idx >= 0 ? cardUIList[idx].IndexOf(card.Node) : -1;
        var lower = lowerNode?.GetComponent<Card>();
        if (card.Node.IsDestroyed || lower == null || cIdx < 1 || cardUIList[idx][cIdx - 1] != lowerNode)
        {
            // The pair came apart while it waited; there is nothing to merge.
            card.merging = false;
            merges.Remove(m);
            return;
        }
        m.proScript = lower;
        m.idx = idx;
        m.cIdx = cIdx;
        m.pairValue = lower.myNum;
        Take(idx, cIdx - 1);
        Take(idx, cIdx - 1);
        m.phase = MergePhase.Sliding;
        var node = card.Node;
        m.seq = World.Tweens.Sequence()
            .Append(node.MoveLocalTo(lowerNode!.LocalPosition, 0.2f))
            .Append(node.ScaleTo(0.8f, 0.1f))
            .AppendCallback(() => ValueChange(m))
            .Append(node.ScaleTo(1f, 0.1f))
            .AppendCallback(() => Finish(m));
        PlaySound(MergeSound(m.times));
    }

    private void ValueChange(MergeRecord m)
    {
        var card = m.card;
        var lower = m.proScript!;
        int value = BoardModel.MergedValue(card.myNum, lower.myNum);
        card.myNum = value;
        if (card.mySprite != null) LoadCardSprite(value, card.mySprite);
        var below = lower.pro;
        if (card.pro != null && !cardSlotList.Contains(card.pro)) card.pro.Destroy();
        card.pro = below;
        m.phase = MergePhase.Changed;
        if (value == BoardModel.Burst)
        {
            Burst2048(card);
            return;
        }
        if (mergeEffect != null) ShowEffect(mergeEffect, shownMerges, card.Node.Position, 1.2f);
        Shake();
        PlaySound("MatchSound");
    }

    private void Finish(MergeRecord m)
    {
        merges.Remove(m);
        var card = m.card;
        int times = m.times;
        if (times >= 1)
        {
            flyCombo(m.cardTran, times);
            var praise = PraiseVoice(times);
            if (praise != null) PlaySound(praise);
        }
        times++;
        int value = card.myNum;
        Stats.Made(value);
        Stats.Chained(times);
        if (value == BoardModel.Burst)
        {
            tools[DiscardTool].Add(BoardModel.BurstDiscards, World.Settings);
            card.Node.Destroy();
            // A burst in the middle of a column (after a cut) closes up like any other merge there: the card above
            // now lies on the card below the pair and may merge with it.
            var nodes = cardUIList[m.idx];
            int at = Math.Clamp(m.cIdx - 1, 0, nodes.Count);
            if (at < nodes.Count && nodes[at].GetComponent<Card>() is { } above)
            {
                above.pro = card.pro;
                CloseUp(m.idx, at);
                FindMerge(above, 0);
            }
            else if (card.pro != null)
            {
                card.pro.Tag = TakesDrop;
            }
        }
        else
        {
            int at = Math.Clamp(m.cIdx - 1, 0, cardUIList[m.idx].Count);
            Put(m.idx, card.Node, value, at);
            card.Node.Tag = at + 1 == cardDataList[m.idx].Count ? TakesDrop : Covered;
            card.merging = false;
            CloseUp(m.idx, at + 1);
            FindMerge(card, times);
        }
        setScore(value * times);
        // The daily game pays no points: a deal that can be played again all day would be a points mine.
        if (feverTime && daily == null)
        {
            int points = FeverPoints(value);
            if (points > 0)
            {
                DataManager.GetInstance.PointChange(points);
                NoteEarned(points);
                Stats.Earned(points);
            }
        }
        // Saved after every step, not only when the chain ends: the level points and the best score just stored
        // then always belong to the saved board.
        SaveGame();
    }

    /// <summary>Cards above a pair that merged in the middle of a column (after a cut) slide down into the place
    /// the pair left, so that the column shows no gap.</summary>
    private void CloseUp(int column, int from)
    {
        var nodes = cardUIList[column];
        for (int i = from; i < nodes.Count; i++)
        {
            var place = CardPlace(i);
            if (Vector2.DistanceSquared(nodes[i].LocalPosition, place) > 0.01f) nodes[i].MoveLocalTo(place, 0.2f);
        }
    }

    private static readonly string[] MergeSounds = Enumerable.Range(0, 16).Select(i => "Merge" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The sound of a merge step whose count (before it is raised) is <paramref name="times"/>.</summary>
    private static string MergeSound(int times) =>
        times >= 0 && times < MergeSounds.Length ? MergeSounds[times] : "Merge" + times.ToString(CultureInfo.InvariantCulture);

    /// <summary>The praise voice after a merge step whose count (before it is raised) is <paramref name="times"/>.</summary>
    public static string? PraiseVoice(int times) => times switch
    {
        2 => "ment1_GOOD",
        4 => "ment2_EXCELLENT",
        6 => "ment3_AWESOME",
        8 => "ment4_SPECTACULAR",
        9 => "ment5_UNBELIEVABLE",
        10 => "ment6_EXTRAORDINARY",
        _ => null,
    };

    /// <summary>Points a merge into <paramref name="value"/> earns during fever time.</summary>
    public static int FeverPoints(int value) => value switch
    {
        2 or 4 or 8 => 1,
        16 or 32 or 64 => 2,
        128 or 256 or 512 => 3,
        1024 or 2048 => 4,
        _ => 0,
    };

    /// <summary>The combo text "X " and the number of merges so far, at the card; it rises within the columns' area,
    /// clear of the score boxes and buttons above it. None while a view is in front of the board (the level-up view,
    /// a pop-up): the effect layer would draw it over the view.</summary>
    public void flyCombo(Node card, int num)
    {
        if (!BoardInFront()) return;
        EffectManager.Current?.flyText("X " + (num + 1).ToString(CultureInfo.InvariantCulture), card, cardSlotList[0].Parent?.WorldRect);
    }

    /// <summary>The 2048 burst: the card's "Boom" (when there is a card), the two board effects, a shake and the sound.</summary>
    private void Burst2048(Card? card)
    {
        if (card != null) EffectManager.Current?.ParticleShow(new Vector3(card.Node.Position, 0), "Boom");
        if (merge2048Effect != null) MakeEffect(merge2048Effect, Node.Position).Destroy(1.2f);
        if (merge2048Effect2 != null) MakeEffect(merge2048Effect2, Node.Position).Destroy(1.4f);
        Shake();
        PlaySound("2048Sound");
    }

    /// <summary>Shakes the board for 0.4 s by up to 5 units; a shake still running is finished first so that the
    /// board always comes back to where it was.</summary>
    private void Shake()
    {
        if (PlayerOptions.ReduceMotion(World)) return;
        Node.KillTweens(complete: true);
        Node.ShakePosition(0.4f, new Vector2(5, 5), 30);
    }

    /// <summary>
    /// Stops every merge under way and puts its cards back into the column lists as they lay before the merge (or,
    /// once the value has changed, the merged card where the pair was). Nothing of a stopped merge runs later: no
    /// score, no effect, no touch of a removed card.
    /// </summary>
    private void SettleMerges()
    {
        if (merges.Count == 0) return;
        var stopped = merges.ToArray();
        merges.Clear();
        foreach (var m in stopped)
        {
            m.wait?.Stop();
            m.seq?.Kill();
            var card = m.card;
            card.merging = false;
            if (!m.OutOfLists || card.Node.IsDestroyed) continue;
            int at = Math.Clamp(m.cIdx - 1, 0, cardUIList[m.idx].Count);
            var lower = m.proScript;
            if (m.phase == MergePhase.Sliding && lower != null && !lower.Node.IsDestroyed)
            {
                Put(m.idx, lower.Node, lower.myNum, at);
                at++;
                card.pro = lower.Node;
            }
            Put(m.idx, card.Node, card.myNum, at);
            card.Node.LocalPosition = CardPlace(at);
            card.Node.Scale = Vector2.One;
            card.Node.Tag = at + 1 == cardDataList[m.idx].Count ? TakesDrop : Covered;
        }
    }

    /// <summary>Merges whose wait was stopped while the board was hidden start their wait again.</summary>
    private void ResumeStalledMerges()
    {
        foreach (var m in merges)
            if (m.phase == MergePhase.Waiting && m.wait is not { IsRunning: true })
            {
                var record = m;
                m.wait = Delayed(() => Animate(record), 0.2f);
            }
    }
}

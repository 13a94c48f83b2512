using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Board;

// Tools (discard, cut, change), the board's buttons and the count and settings helpers.
public sealed partial class GameView
{
    /// <summary>The card being discarded, from the start of its flight until it is gone.</summary>
    private Card? discarding;

    /// <summary>The value dealt in place of the card being discarded.</summary>
    private int discardNext;

    /// <summary>Columns whose gap closing after a cut is still to come; they take no drop meanwhile.</summary>
    private readonly bool[] cutPending = new bool[BoardModel.ColumnCount];

    /// <summary>The board's buttons: 0 change, 1 cut, 2 discard, 3 pause, 4 guide close, 5 skins.</summary>
    public void menuClick(int type)
    {
        PlaySound("btnClick");
        switch (type)
        {
            case ChangeTool:
                if (changeCount > 0)
                {
                    // Between a drop and the end of the deal there is no ready card to change.
                    var ready = DraggableCard;
                    if (ready == null) return;
                    lightList[0]?.SetActive(false);
                    ForgetUndo();
                    var board = Model;
                    board.Change();
                    tools[ChangeTool].Store(World.Settings);
                    ready.myNum = board.Ready;
                    Stats.Used(Tool.Change);
                    // The spent count is stored; the wild card must be too, in the same frame.
                    SaveGame();
                    var node = ready.Node;
                    World.Tweens.Sequence()
                        .Append(node.ScaleTo(new Vector2(0, 1), 0.1f))
                        .AppendCallback(() =>
                        {
                            if (ready.mySprite != null) LoadCardSprite(WildCard, ready.mySprite);
                        })
                        .Append(node.ScaleTo(Vector2.One, 0.1f));
                }
                else
                {
                    ShowShop();
                }
                break;
            case CutTool:
                if (onCuting) return;
                if (cutCount > 0)
                {
                    onCuting = true;
                    cutTip?.SetActive(true);
                }
                else
                {
                    ShowShop();
                }
                break;
            case DiscardTool:
                if (discardCount > 0)
                {
                    var ready = DraggableCard;
                    if (ready != null) discardCard(ready);
                }
                else
                {
                    ShowShop();
                }
                break;
            case PauseButton:
                ViewManager.Current?.popView(ViewTable.Pause, true, null);
                MaybeStillAd();
                break;
            case GuideCloseButton:
                EndGuide();
                break;
            case HintButton:
                ShowHint();
                break;
            case SkinsButton:
                ViewManager.Current?.popView(ViewTable.Skins, true, null);
                MaybeStillAd();
                break;
        }
    }

    /// <summary>The ready card when it may be dragged or used by a tool now: in the ready slot, not on a column,
    /// not on its way to the discard button.</summary>
    private Card? DraggableCard => ReadyCard is { isReady: true } card && card != discarding ? card : null;

    private void MaybeStillAd()
    {
        if (daily != null) return;
        if (World.Random.Range(0, 100) <= 10) AdmobManager.instance?.ShowInterstitialStillAd();
    }

    private void ShowShop()
    {
        // Tools bought with points would make one player's daily deal easier than another's.
        if (daily != null)
        {
            World.Log.Info("GameView: no shop in the daily deal");
            return;
        }
        shopUI ??= World.Find("Canvas/ShopView");
        if (shopUI == null)
        {
            World.Log.Info("GameView: no shop to show");
            return;
        }
        shopUI.SetActive(true);
    }

    /// <summary>Throws the card away: it shrinks while it flies to the discard button, then a new card is dealt.</summary>
    public void discardCard(Card card)
    {
        if (!onDisCard && card.isMoving) return;
        // A release over the zone has its game-over check scheduled already; a button press has none, and the card
        // it brings up may fit no column.
        bool byButton = !card.isMoving;
        StopNudge();
        tools[DiscardTool].Add(-1, World.Settings);
        PlaySound("Discard");
        ForgetUndo();
        Stats.Used(Tool.Discard);
        card.isReady = false;
        discarding = card;
        // The card that replaces it is drawn now, so that the board after the discard is known and is stored in the
        // same frame as the spent count.
        int next = NextDealValue();
        discardNext = next;
        SaveGame();
        var node = card.Node;
        World.Tweens.Sequence()
            .Append(node.ScaleTo(Vector2.Zero, 0.4f))
            .AppendCallback(() =>
            {
                if (discarding == card) discarding = null;
                node.Destroy();
                PoolCard(null, next);
                if (byButton) checkOver();
                onDisCard = false;
                discardZoneLight?.SetActive(false);
            });
        if (discardBtn != null) node.MoveTo(discardBtn.Position, 0.3f);
    }

    /// <summary>A tap on a card: with the cut tool armed, the card is cut out of its column.</summary>
    public void cutOff(Card card)
    {
        if (!onCuting || !card.isSeted) return;
        int c = card.Node.Parent != null ? cardSlotList.IndexOf(card.Node.Parent) : -1;
        if (c < 0 || cutPending[c] || card.merging || MergingIn(c) || !cardUIList[c].Contains(card.Node)) return;
        lightList[1]?.SetActive(false);
        cutTip?.SetActive(false);
        onCuting = false;
        setProp(-1, CutTool);
        PlaySound("Discard");
        ForgetUndo();
        Stats.Used(Tool.Cut);
        if (card.Node.Tag == TakesDrop) card.Node.Tag = Leaving;
        if (collisioning == card.Node) HideDropTarget();
        cutPending[c] = true;
        var node = card.Node;
        World.Tweens.Sequence()
            .Append(node.ScaleTo(new Vector2(0.6f, 1.5f), 0.15f))
            .Append(node.ScaleTo(new Vector2(1.2f, 0.8f), 0.15f))
            .Append(node.ScaleTo(Vector2.Zero, 0.1f))
            .AppendCallback(() =>
            {
                var at = new Vector3(node.Position, 0);
                EffectManager.Current?.ParticleShow(at, "CutOff");
                EffectManager.Current?.ParticleShow(at, "cardEraseEffect");
            });
        pendingCuts.Add(card);
        // The count is stored; the board without the card goes with it, in the same frame.
        SaveGame();
        if (Delayed(() => CloseGap(card, c), 0.7f) == null) CloseGap(card, c);
    }

    private bool IsBeingCut(int column, int index)
    {
        if (pendingCuts.Count == 0 || column >= cardUIList.Count || index >= cardUIList[column].Count) return false;
        var node = cardUIList[column][index];
        foreach (var card in pendingCuts)
            if (card.Node == node) return true;
        return false;
    }

    /// <summary>Cut cards whose gap is still to close.</summary>
    private readonly List<Card> pendingCuts = new();

    /// <summary>The board's tasks stop while it is hidden: gaps still to close after a cut close at once then.</summary>
    private void FinishPendingCuts()
    {
        if (pendingCuts.Count == 0) return;
        foreach (var card in pendingCuts.ToArray())
            if (card.Node.Parent != null && cardSlotList.IndexOf(card.Node.Parent) is var c and >= 0) CloseGap(card, c);
        pendingCuts.Clear();
    }

    private bool MergingIn(int column)
    {
        foreach (var m in merges)
            if (m.card.Node.Parent == cardSlotList[column]) return true;
        return false;
    }

    private void CloseGap(Card cut, int c)
    {
        if (!pendingCuts.Remove(cut)) return;
        cutPending[c] = false;
        var nodes = cardUIList[c];
        if (cut.Node.IsDestroyed || !nodes.Contains(cut.Node)) return;
        int at = nodes.IndexOf(cut.Node);
        bool top = at == nodes.Count - 1;
        if (!top && nodes[at + 1].GetComponent<Card>() is { } above) above.pro = cut.pro;
        Take(c, at);
        // The cards above slide down into the gap.
        for (int i = at; i < nodes.Count; i++) nodes[i].MoveLocalTo(CardPlace(i), 0.2f);
        if (top && cut.pro != null) cut.pro.Tag = TakesDrop;
        cut.Node.Destroy();
        if (!top && nodes[at].GetComponent<Card>() is { } moved) mergeCard(moved, 0);
        // The cut count is already stored; the board without the cut card must be too, or a restart brings the
        // card back with the cut spent.
        SaveGame();
    }

    /// <summary>Adds <paramref name="val"/> to the cut count (type 1) or the change count (type 0).</summary>
    public void setProp(int val, int type)
    {
        if (type is CutTool or ChangeTool) tools[type].Add(val, World.Settings);
    }

    /// <summary>Adds <paramref name="change"/> to a tool count (0 change, 1 cut, 2 discard), never below 0.</summary>
    public void ItemChange(int type, int change)
    {
        if (type is < ChangeTool or > DiscardTool) return;
        // Bought during a daily game, the tool is the player's own and waits for their game.
        if (daily != null) World.Settings.SetInt(tools[type].PlayerKey, Math.Max(0, World.Settings.GetInt(tools[type].PlayerKey, 0) + change));
        else tools[type].Set(Math.Max(0, tools[type].Value + change), World.Settings);
    }

    /// <summary>Writes a number under <paramref name="key"/>: type 0 as an int, 1 as a float.</summary>
    public void SetItem(string key, double value, int type)
    {
        if (type == 0) World.Settings.SetInt(key, (int)value);
        else if (type == 1) World.Settings.SetFloat(key, (float)value);
        else if (type == 2) World.Settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes a text under <paramref name="key"/> (type 2).</summary>
    public void SetItem(string key, string value, int type)
    {
        if (type == 2) World.Settings.SetString(key, value);
    }

    /// <summary>Reads <paramref name="key"/> as an int (0), a float (1) or a string (2); any other code gives 0.</summary>
    public object GetItem(string key, int type) => type switch
    {
        0 => World.Settings.GetInt(key, 0),
        1 => World.Settings.GetFloat(key, 0),
        2 => World.Settings.GetString(key, "0"),
        _ => 0,
    };
}

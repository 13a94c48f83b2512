using System.Numerics;
using System.Text.Json;
using Tovarin.Automation;

namespace Tovarin.Board;

// What scripts and state dumps see of the board, and how a scripted drop is planned.
public sealed partial class GameView : IBoardSource
{
    public void WriteBoard(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray("columns");
        foreach (var column in cardDataList)
        {
            w.WriteStartArray();
            foreach (var v in column) w.WriteNumberValue(v);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("pool");
        for (int p = 0; p < BoardModel.PoolSize; p++)
        {
            var card = p < cardPoolCards.Count && cardPoolCards[p] is { IsDestroyed: false } node ? node.GetComponent<Card>() : null;
            if (card == null) w.WriteNullValue();
            else w.WriteNumberValue(card.myNum);
        }
        w.WriteEndArray();
        w.WriteBoolean("readyCard", DraggableCard != null && Node.ActiveInHierarchy); // hidden, it cannot be dragged
        w.WriteNumber("discard", discardCount);
        w.WriteNumber("cut", cutCount);
        w.WriteNumber("change", changeCount);
        w.WriteNumber("curScore", curScore);
        w.WriteNumber("bestScore", bestScore);
        w.WriteNumber("level", levelNum[0]);
        w.WriteNumber("levelPoints", levelNum[1]);
        w.WriteNumber("levelProgress", levelPro?.Value ?? 0);
        w.WriteNumber("tension", tenstionSlider?.Value ?? 0);
        w.WriteBoolean("feverTime", feverTime);
        w.WriteNumber("bonusScore", bonusScore);
        w.WriteBoolean("isOver", isOver);
        w.WriteBoolean("onCuting", onCuting);
        w.WriteNumber("skin", curSkinIdx);
        w.WriteNumber("cardYSpace", MathF.Round(cardYSpace * 100) / 100);
        WriteDaily(w);
        w.WriteStartObject("undo");
        w.WriteBoolean("available", CanUndo);
        if (UndoReason is { } why) w.WriteString("reason", why);
        w.WriteNumber("price", UndoPrice);
        w.WriteNumber("used", Stats.Undos);
        w.WriteEndObject();
        w.WriteStartObject("hint");
        if (hintShown is { } shown) w.WriteString("shown", shown.ToString());
        else w.WriteNull("shown");
        w.WriteNumber("held", hintCount);
        w.WriteBoolean("free", HintFree);
        w.WriteNumber("price", HintPrice);
        w.WriteNumber("used", Stats.Hints);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Press on the ready card; release where the lifted card comes to rest over the column's drop target
    /// (its open card, or where the head card of an empty column goes).</summary>
    public bool TryPlanDrop(int column, out Vector2 press, out Vector2 release, out string error)
    {
        press = release = default;
        if (column < 0 || column >= BoardModel.ColumnCount)
        {
            error = "column " + column + " does not exist (0 to " + (BoardModel.ColumnCount - 1) + ")";
            return false;
        }
        var ready = DraggableCard;
        if (ready == null)
        {
            error = "no ready card in the pool yet";
            return false;
        }
        press = ready.Node.Position;
        // What is in front of the card (an advert after Play, a pop-up) would take the press instead.
        var hit = World.Pointer.HitTest(press);
        if (hit != ready.Node && hit?.IsDescendantOf(ready.Node) != true)
        {
            error = hit == null ? "the ready card takes no press here" : "the ready card is covered by '" + hit.Path + "', which would take the press";
            return false;
        }
        var nodes = cardUIList.Count > column ? cardUIList[column] : null;
        var target = nodes is { Count: > 0 } ? nodes[^1] : cardSlotList[column];
        var at = target.Position + DropOffset(target);
        release = at.Y > 0 ? new Vector2(at.X, at.Y / DragLift) : at;
        error = "";
        return true;
    }
}

// What a player sees of the board's moments, for the bots and the soak.
public sealed partial class GameView
{
    /// <summary>The ready card when it can be dragged or used by a tool now.</summary>
    public Card? ReadyNow => DraggableCard;

    /// <summary>A card is being dealt, or a deal waits for the one under way.</summary>
    public bool IsDealing => deal != null || waitingDeals.Count > 0;

    public bool IsDiscarding => discarding != null;

    /// <summary>A cut card's gap is still to close.</summary>
    public bool IsCutting => pendingCuts.Count > 0;

    /// <summary>A merge in column <paramref name="column"/> has taken its pair out of the lists (they hold one card
    /// fewer than the screen shows).</summary>
    public bool PairOutOfLists(int column) => merges.Exists(m => m.OutOfLists && m.idx == column);

    /// <summary>Nothing moves on the board and the ready card waits for the player.</summary>
    public bool IsAtRest => !IsMerging && !IsDealing && !IsDiscarding && !IsCutting && DraggableCard != null;
}

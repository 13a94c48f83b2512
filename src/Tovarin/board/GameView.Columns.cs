using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Board;

// The board's names and its columns' two lists (values and card nodes), which only Put and Take change card by card.
public sealed partial class GameView
{
    /// <summary>The wild card's value: it merges with any card and becomes its double.</summary>
    public const int WildCard = BoardModel.WildCard;

    /// <summary>What a wild card counts as where there is no card below it to copy.</summary>
    public const int WildAlone = BoardModel.WildAlone;

    /// <summary>The tool types of <see cref="setProp"/>, <see cref="ItemChange"/> and the shop; also the first three
    /// codes of <see cref="menuClick"/>.</summary>
    public const int ChangeTool = BoardModel.ChangeTool, CutTool = BoardModel.CutTool, DiscardTool = BoardModel.DiscardTool;

    /// <summary>How far below its column's base node the head card rests.</summary>
    public const float HeadOffset = 10;

    private readonly BoardModel model = new();

    /// <summary>The board's rules and state: its columns and tools' counts are the board's own; the pool is read off
    /// the pool's cards (which stay the truth while a deal moves them).</summary>
    public BoardModel Model
    {
        get
        {
            for (int p = 0; p < BoardModel.PoolSize; p++)
                model.Pool[p] = p < cardPoolCards.Count && cardPoolCards[p] is { IsDestroyed: false } node && node.GetComponent<Card>() is { } card
                    ? card.myNum
                    : 0;
            return model;
        }
    }

    /// <summary>The columns' values, head card first: the model's columns.</summary>
    public List<List<int>> cardDataList => model.Columns;

    /// <summary>Where card <paramref name="index"/> of a column rests, under the column's base node.</summary>
    public Vector2 CardPlace(int index) => new(0, -HeadOffset - cardYSpace * index);

    /// <summary>The other codes of <see cref="menuClick"/>.</summary>
    public const int PauseButton = 3, GuideCloseButton = 4, SkinsButton = 5, HintButton = 6;

    /// <summary>Tags: a column base or card that takes a drop now, one covered by a card, a card not yet placed,
    /// the discard zone, and a card on its way out.</summary>
    public const string TakesDrop = "CanCollision", Covered = "Seted", Unplaced = "Normal", DiscardZone = "Discard", Leaving = "Untagged";

    /// <summary>Puts <paramref name="node"/> holding <paramref name="value"/> into column <paramref name="c"/> at
    /// <paramref name="at"/> (the top when negative).</summary>
    private void Put(int c, Node node, int value, int at = -1)
    {
        var nodes = cardUIList[c];
        if (at < 0) at = nodes.Count;
        nodes.Insert(at, node);
        cardDataList[c].Insert(at, value);
    }

    /// <summary>Takes the card at <paramref name="at"/> out of column <paramref name="c"/>; returns its node.</summary>
    private Node Take(int c, int at)
    {
        var node = cardUIList[c][at];
        cardUIList[c].RemoveAt(at);
        var values = cardDataList[c];
        if (at < values.Count) values.RemoveAt(at);
        return node;
    }
}

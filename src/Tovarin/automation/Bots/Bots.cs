using Tovarin.Board;

namespace Tovarin.Automation.Bots;

public enum BotMoveKind { Drop, Discard, Change, Cut }

/// <summary>One move as a player makes it: drop on a column, drag to the bin, the change button, or the cut button
/// followed by a tap on card <see cref="Index"/> of column <see cref="Column"/>.</summary>
public readonly record struct BotMove(BotMoveKind Kind, int Column = -1, int Index = -1)
{
    public static BotMove DropOn(int column) => new(BotMoveKind.Drop, column);
    public static readonly BotMove Discard = new(BotMoveKind.Discard);
    public static readonly BotMove Change = new(BotMoveKind.Change);
    public static BotMove CutAt(int column, int index) => new(BotMoveKind.Cut, column, index);

    public override string ToString() => Kind switch
    {
        BotMoveKind.Drop => "drop " + Column,
        BotMoveKind.Cut => "cut " + Column + "/" + Index,
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>What a bot sees of the board when it is at rest: the columns, the ready and preview cards, the tools.</summary>
public sealed record BotView(BoardModel Board, int Ready, int Preview, int Discards, int Cuts, int Changes);

/// <summary>A way of choosing moves. Null means no move is worth making (the game is lost as it stands).</summary>
public interface IBot
{
    string Name { get; }
    BotMove? Choose(BotView view);
}

public static class BotNames
{
    public static readonly string[] All = ["random", "greedy", "lookahead", "greedy-hints"];

    public static IBot Create(string name, int seed) => name switch
    {
        "random" => new RandomBot(seed),
        "greedy" => new GreedyBot(seed),
        "lookahead" => new LookaheadBot(),
        "greedy-hints" => new HintTakingBot(new GreedyBot(seed)),
        _ => throw new ArgumentException("no bot " + name, nameof(name)),
    };
}

/// <summary>A player who buys the board's hint whenever it can be had (held, free, or for points) and makes the move
/// it shows; otherwise it plays as <paramref name="own"/>. Its runs show whether a hint pays for itself.</summary>
public sealed class HintTakingBot(IBot own) : IBot
{
    public string Name => own.Name + "-hints";

    public BotMove? Choose(BotView view) => own.Choose(view);
}

/// <summary>A random column that takes the card; no tools.</summary>
public sealed class RandomBot(int seed) : IBot
{
    private readonly Random _random = new(seed);

    public string Name => "random";

    public BotMove? Choose(BotView view)
    {
        Span<int> open = stackalloc int[BoardModel.ColumnCount];
        int n = 0;
        for (int c = 0; c < BoardModel.ColumnCount; c++)
            if (view.Board.Takes(c, view.Ready)) open[n++] = c;
        return n == 0 ? null : BotMove.DropOn(open[_random.Next(n)]);
    }
}

/// <summary>The drop, discard, cut or change with the best immediate result: the score it makes, then the free
/// places it leaves; ties go to a drop, then at random.</summary>
public sealed class GreedyBot(int seed) : IBot
{
    private readonly Random _random = new(seed);

    public string Name => "greedy";

    public BotMove? Choose(BotView view)
    {
        BotMove? best = null;
        (long Score, int Free, int Tool, double Tie) bestKey = default;
        void Consider(BotMove move, long score, int free, int tool)
        {
            var key = (score, free, -tool, _random.NextDouble());
            if (best == null || key.CompareTo(bestKey) > 0)
            {
                best = move;
                bestKey = key;
            }
        }

        var board = view.Board;
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            if (!board.Takes(c, view.Ready)) continue;
            var after = board.Clone();
            var outcome = after.Drop(c, view.Ready);
            Consider(BotMove.DropOn(c), outcome.Score, after.FreePlaces, 0);
        }
        if (view.Discards > 0) Consider(BotMove.Discard, 0, board.FreePlaces, 1);
        if (view.Changes > 0 && view.Ready != BoardModel.WildCard)
        {
            // Judged by the best drop the wild card then makes.
            for (int c = 0; c < BoardModel.ColumnCount; c++)
            {
                var after = board.Clone();
                var outcome = after.Drop(c, BoardModel.WildCard);
                Consider(BotMove.Change, outcome.Score, after.FreePlaces, 1);
            }
        }
        if (view.Cuts > 0)
            for (int c = 0; c < BoardModel.ColumnCount; c++)
                for (int i = 0; i < board.Columns[c].Count; i++)
                {
                    var after = board.Clone();
                    var outcome = after.Cut(c, i);
                    Consider(BotMove.CutAt(c, i), outcome.Score, after.FreePlaces, 1);
                }
        return best;
    }
}

/// <summary>
/// Expected value over two deals: the ready card's move, then the known preview card's move, then the average over
/// the deal table of the best move for the card after it. Boards are judged by the points made plus the shape left:
/// free places, columns that fall in value towards their open card (so that one card can set off a long chain) and
/// open cards that a deal can meet. Tools are used when they pay more than they are worth kept.
/// </summary>
public sealed class LookaheadBot : IBot
{
    public string Name => "lookahead";

    // What a tool in hand is worth: it saves a lost game later.
    private const double ToolWorth = 900;

    public BotMove? Choose(BotView view)
    {
        var board = view.Board;
        BotMove? best = null;
        double bestValue = double.NegativeInfinity;
        foreach (var (move, after, gained) in Moves(board, view.Ready, view.Discards, view.Cuts, view.Changes))
        {
            double value = gained + SecondDeal(after, view.Preview);
            if (move.Kind != BotMoveKind.Drop) value -= ToolWorth;
            if (value > bestValue)
            {
                bestValue = value;
                best = move;
            }
        }
        return best;
    }

    /// <summary>Every move with the ready card <paramref name="card"/>: the move, the board after it and the points it
    /// made. Change stands for the wild card's best drop; a cut leaves the card in hand for the next move.</summary>
    private static IEnumerable<(BotMove Move, BoardModel After, double Gained)> Moves(BoardModel board, int card, int discards, int cuts, int changes)
    {
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            if (!board.Takes(c, card)) continue;
            var after = board.Clone();
            var outcome = after.Drop(c, card);
            yield return (BotMove.DropOn(c), after, outcome.Score);
        }
        if (discards > 0) yield return (BotMove.Discard, board.Clone(), 0);
        if (changes > 0 && card != BoardModel.WildCard && BestDrop(board, BoardModel.WildCard, Shape) is { After: { } wild } changed)
            yield return (BotMove.Change, wild, changed.Points);
        if (cuts > 0)
            for (int c = 0; c < BoardModel.ColumnCount; c++)
                for (int i = 0; i < board.Columns[c].Count; i++)
                {
                    var after = board.Clone();
                    var outcome = after.Cut(c, i);
                    // The card in hand still has to go somewhere: its best drop after the cut.
                    if (BestDrop(after, card, Shape) is { After: { } then } dropped)
                        yield return (BotMove.CutAt(c, i), then, outcome.Score + dropped.Points);
                }
    }

    /// <summary>The drop of <paramref name="card"/> that makes the most points plus what <paramref name="judge"/> makes of
    /// the board after it: that sum, the points alone and the board (null when no column takes the card).</summary>
    private static (double Value, double Points, BoardModel? After) BestDrop(BoardModel board, int card, Func<BoardModel, double> judge)
    {
        (double Value, double Points, BoardModel? After) best = (Lost, 0, null);
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            if (!board.Takes(c, card)) continue;
            var after = board.Clone();
            var outcome = after.Drop(c, card);
            double value = outcome.Score + judge(after);
            if (best.After == null || value > best.Value) best = (value, outcome.Score, after);
        }
        return best;
    }

    /// <summary>The best the preview card can do on <paramref name="board"/>, then the expectation over the next deal.</summary>
    private static double SecondDeal(BoardModel board, int preview) => BestDrop(board, preview, ThirdDeal).Value;

    private static double ThirdDeal(BoardModel board)
    {
        double expected = 0;
        foreach (var deal in BoardModel.DealTable)
            expected += deal.Chance * BestDrop(board, deal.Value, Shape).Value;
        return expected;
    }

    private const double Lost = -100000;

    /// <summary>How good a board is to go on with, apart from the points already made.</summary>
    public static double Shape(BoardModel board)
    {
        double value = 0;
        foreach (var column in board.Columns)
        {
            int n = column.Count;
            value += (BoardModel.ColumnHeight - n) * 60;
            if (n == 0) continue;
            for (int i = 1; i < n; i++)
            {
                int lower = column[i - 1], upper = column[i];
                // A card on a bigger one is on its way to merging with it; on a smaller one it buries it.
                if (upper < lower) value += 25 - 15 * Math.Log2(lower / upper) + (upper * 2 == lower ? 40 : 0);
                else value -= 90 + Math.Log2(Math.Max(1, upper / Math.Max(1, lower))) * 20;
            }
            // An open card that a deal can meet.
            if (column[^1] <= BoardModel.HighestDeal) value += 20;
            if (n >= BoardModel.ColumnHeight) value -= 150;
        }
        return value;
    }
}

namespace Tovarin.Automation.Bots;

/// <summary>
/// The board's rules without the screen, for the bots to think with: which drops a column takes, how a column
/// chains its merges after a drop or a cut, and what they score (without the fever bonus). Columns list the cards
/// from the head card to the open card.
/// </summary>
public sealed class BoardSim
{
    public const int Wild = 100;
    public const int FullColumn = 8;

    /// <summary>The deal table: card values and their chances.</summary>
    public static readonly (int Value, double Chance)[] Deals =
        [(2, 0.09), (4, 0.18), (8, 0.18), (16, 0.18), (32, 0.18), (64, 0.18), (Wild, 0.01)];

    public readonly List<int>[] Columns = [new(), new(), new(), new()];

    public BoardSim()
    {
    }

    public BoardSim(IReadOnlyList<IReadOnlyList<int>> columns)
    {
        for (int c = 0; c < 4 && c < columns.Count; c++) Columns[c].AddRange(columns[c]);
    }

    public BoardSim Clone()
    {
        var copy = new BoardSim();
        for (int c = 0; c < 4; c++) copy.Columns[c].AddRange(Columns[c]);
        return copy;
    }

    public int FreePlaces
    {
        get
        {
            int free = 0;
            foreach (var column in Columns) free += Math.Max(0, FullColumn - column.Count);
            return free;
        }
    }

    /// <summary>Whether column <paramref name="c"/> takes a card of value <paramref name="v"/>.</summary>
    public bool Takes(int c, int v)
    {
        var column = Columns[c];
        return column.Count < FullColumn || v == Wild || column[^1] == v;
    }

    /// <summary>Whether any column takes <paramref name="v"/>: the game is over when none does.</summary>
    public bool AnyTakes(int v)
    {
        for (int c = 0; c < 4; c++)
            if (Takes(c, v)) return true;
        return false;
    }

    /// <summary>The outcome of a move: points scored, merges made, 2048s burst.</summary>
    public readonly record struct Outcome(long Score, int Merges, int Bursts);

    /// <summary>Drops <paramref name="v"/> on column <paramref name="c"/> (which must take it) and settles the chain.</summary>
    public Outcome Drop(int c, int v)
    {
        var column = Columns[c];
        if (column.Count == 0)
        {
            // A wild card on an empty column becomes a 64.
            column.Add(v == Wild ? 64 : v);
            return default;
        }
        column.Add(v);
        return Settle(column, column.Count - 1);
    }

    /// <summary>Cuts card <paramref name="index"/> out of column <paramref name="c"/>; the card that moves into its
    /// place is checked against the one below it, and on up the column.</summary>
    public Outcome Cut(int c, int index)
    {
        var column = Columns[c];
        bool open = index == column.Count - 1;
        column.RemoveAt(index);
        return open || index == 0 ? default : Settle(column, index);
    }

    /// <summary>The merge chain from card <paramref name="start"/> towards the open card: the first card that equals
    /// the card it lies on (or is wild) merges into it, and the merged card is checked again.</summary>
    private static Outcome Settle(List<int> column, int start)
    {
        long score = 0;
        int times = 0, bursts = 0;
        int j = start;
        while (j >= 1 && j < column.Count)
        {
            int upper = column[j], lower = column[j - 1];
            if (upper != lower && upper != Wild)
            {
                j++;
                continue;
            }
            int made = lower * 2;
            column.RemoveAt(j);
            times++;
            score += (long)made * times;
            if (made == 2048)
            {
                column.RemoveAt(j - 1);
                bursts++;
                break;
            }
            column[j - 1] = made;
            j--;
            if (j < 1) break;
        }
        return new Outcome(score, times, bursts);
    }
}

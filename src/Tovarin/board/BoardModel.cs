namespace Tovarin.Board;

/// <summary>
/// The board's rules and state without the screen: four columns of card values (head card first, open card last),
/// the two-card pool and the tools' counts. Each step changes the state and says what happened, in the order the
/// screen plays it; the screen (<see cref="GameView"/>) animates those steps, the bots think with copies, and the
/// saved game and the soak's checks read the same numbers.
/// </summary>
public sealed class BoardModel
{
    public const int ColumnCount = 4;
    /// <summary>A column of this many cards takes only its open card's value or the wild card.</summary>
    public const int ColumnHeight = 8;
    /// <summary>A drop on a full column that merges holds one more card until the merge takes it.</summary>
    public const int MaxColumn = ColumnHeight + 1;
    public const int PoolSize = 2;
    /// <summary>The cards a revive takes off the top of every column.</summary>
    public const int ReviveClears = 3;
    /// <summary>The value that bursts off the board when it is made.</summary>
    public const int Burst = 2048;
    /// <summary>Discards a burst earns.</summary>
    public const int BurstDiscards = 2;
    /// <summary>The wild card's value: it merges with any card and becomes its double.</summary>
    public const int WildCard = 100;
    /// <summary>What a wild card counts as where there is no card below it to copy.</summary>
    public const int WildAlone = 64;
    /// <summary>The highest value the deal hands out (besides the wild card).</summary>
    public const int HighestDeal = 64;

    /// <summary>The tool types, also the indices of <see cref="Tools"/>.</summary>
    public const int ChangeTool = 0, CutTool = 1, DiscardTool = 2;

    /// <summary>The deal table: each value, its chance, and the draw up to which it is dealt (draws are compared in
    /// double precision against the widened 32-bit draw).</summary>
    public static readonly (int Value, double Chance, double UpTo)[] DealTable =
    [
        (2, 0.09, 0.09), (4, 0.18, 0.27), (8, 0.18, 0.45), (16, 0.18, 0.63), (32, 0.18, 0.81), (64, 0.18, 0.99),
        (WildCard, 0.01, double.PositiveInfinity),
    ];

    /// <summary>The columns, head card first.</summary>
    public List<List<int>> Columns { get; } = [new(), new(), new(), new()];

    /// <summary>The pool: [0] the preview card, [1] the ready card; 0 where there is none.</summary>
    public int[] Pool { get; } = new int[PoolSize];

    /// <summary>The tools' counts by type (<see cref="ChangeTool"/>, <see cref="CutTool"/>, <see cref="DiscardTool"/>).</summary>
    public int[] Tools { get; } = new int[3];

    public BoardModel()
    {
    }

    public BoardModel(IReadOnlyList<IReadOnlyList<int>> columns, int preview = 0, int ready = 0)
    {
        for (int c = 0; c < ColumnCount && c < columns.Count; c++) Columns[c].AddRange(columns[c]);
        Pool[0] = preview;
        Pool[1] = ready;
    }

    public BoardModel Clone()
    {
        var copy = new BoardModel();
        for (int c = 0; c < ColumnCount; c++) copy.Columns[c].AddRange(Columns[c]);
        Pool.CopyTo(copy.Pool, 0);
        Tools.CopyTo(copy.Tools, 0);
        return copy;
    }

    public int Ready => Pool[1];
    public int Preview => Pool[0];

    // ---- the rules ----

    /// <summary>Whether <paramref name="v"/> is a card value at all: a power of two from 2 to 2048, or the wild card.</summary>
    public static bool IsCardValue(int v) => v == WildCard || (v >= 2 && v <= Burst && (v & (v - 1)) == 0);

    /// <summary>The value of a dealt card for a draw in [0, 1).</summary>
    public static int DealValue(float draw)
    {
        double r = draw;
        foreach (var row in DealTable)
            if (r <= row.UpTo) return row.Value;
        return WildCard;
    }

    /// <summary>Whether a card of value <paramref name="upper"/> merges with the card <paramref name="lower"/> it lies on.</summary>
    public static bool Merges(int upper, int lower) => upper == lower || upper == WildCard;

    /// <summary>What a merge of <paramref name="upper"/> onto <paramref name="lower"/> makes.</summary>
    public static int MergedValue(int upper, int lower) => upper == WildCard ? lower * 2 : upper * 2;

    /// <summary>The value a card dropped as <paramref name="v"/> holds in its column: on an empty column the wild card
    /// has nothing to copy and counts as <see cref="WildAlone"/>.</summary>
    public static int PlacedValue(int v, bool onEmpty) => onEmpty && v == WildCard ? WildAlone : v;

    /// <summary>Whether a column holding <paramref name="count"/> cards with <paramref name="open"/> on top takes a card of
    /// value <paramref name="v"/>.</summary>
    public static bool ColumnTakes(int count, int open, int v) => count < ColumnHeight || Merges(v, open);

    /// <summary>Whether column <paramref name="c"/> takes a card of value <paramref name="v"/>.</summary>
    public bool Takes(int c, int v)
    {
        var column = Columns[c];
        return column.Count < ColumnHeight || Merges(v, column[^1]);
    }

    /// <summary>Whether any column takes <paramref name="v"/>: the game is over when none takes the ready card.</summary>
    public bool AnyTakes(int v)
    {
        for (int c = 0; c < ColumnCount; c++)
            if (Takes(c, v)) return true;
        return false;
    }

    /// <summary>Free places left in the columns.</summary>
    public int FreePlaces
    {
        get
        {
            int free = 0;
            foreach (var column in Columns) free += Math.Max(0, ColumnHeight - column.Count);
            return free;
        }
    }

    // ---- the steps ----

    /// <summary>Points scored, merges made and 2048s burst by a step.</summary>
    public readonly record struct Outcome(long Score, int Merges, int Bursts)
    {
        public static Outcome operator +(Outcome a, Outcome b) => new(a.Score + b.Score, a.Merges + b.Merges, a.Bursts + b.Bursts);
    }

    /// <summary>Drops <paramref name="v"/> on column <paramref name="c"/> and settles its merge chain. The column must take
    /// it (see <see cref="Takes"/>).</summary>
    public Outcome Drop(int c, int v, List<BoardEvent>? events = null)
    {
        int at = Place(c, v, events);
        return Settle(c, at, events);
    }

    /// <summary>Puts <paramref name="v"/> on top of column <paramref name="c"/> without merging; returns its index.</summary>
    public int Place(int c, int v, List<BoardEvent>? events = null)
    {
        var column = Columns[c];
        int value = PlacedValue(v, column.Count == 0);
        column.Add(value);
        events?.Add(new CardPlaced(c, column.Count - 1, value));
        return column.Count - 1;
    }

    /// <summary>Cuts card <paramref name="index"/> out of column <paramref name="c"/>; the cards above close the gap and
    /// the column settles from the card that moved into its place.</summary>
    public Outcome Cut(int c, int index, List<BoardEvent>? events = null)
    {
        var column = Columns[c];
        bool open = index == column.Count - 1;
        int value = column[index];
        column.RemoveAt(index);
        events?.Add(new CardCut(c, index, value));
        return open ? default : Settle(c, index, events);
    }

    /// <summary>
    /// The merge chain of column <paramref name="c"/> from card <paramref name="start"/> towards the open card: a card
    /// that equals the card it lies on (or is wild) merges into it, and the merged card is checked against the one below
    /// it again; a card that does not merge hands the check on to the card above it. A wild head card becomes a
    /// <see cref="WildAlone"/>. A burst takes the merged card off the board and the chain starts counting again from the
    /// card above it.
    /// </summary>
    public Outcome Settle(int c, int start, List<BoardEvent>? events = null)
    {
        var column = Columns[c];
        long score = 0;
        int merges = 0, bursts = 0, times = 0;
        for (int j = NextMerge(c, start, events); j > 0; j = NextMerge(c, j - 1, events))
        {
            int made = MergedValue(column[j], column[j - 1]);
            column.RemoveAt(j);
            times++;
            merges++;
            score += (long)made * times;
            if (made == Burst)
            {
                column.RemoveAt(j - 1);
                bursts++;
                events?.Add(new CardsMerged(c, j - 1, made, times, Burst: true));
                // The card above now lies on the card below the pair; its chain counts from the start.
                times = 0;
                continue;
            }
            column[j - 1] = made;
            events?.Add(new CardsMerged(c, j - 1, made, times, Burst: false));
        }
        return new Outcome(score, merges, bursts);
    }

    /// <summary>The next pair of column <paramref name="c"/>'s chain, looking from card <paramref name="from"/> towards
    /// the open card: the index of the pair's upper card, or -1 when there is none. A wild head card on the way takes
    /// the value it counts as there (<see cref="WildSettled"/>).</summary>
    public int NextMerge(int c, int from, List<BoardEvent>? events = null)
    {
        var column = Columns[c];
        for (int j = Math.Max(0, from); j < column.Count; j++)
        {
            if (j > 0)
            {
                if (Merges(column[j], column[j - 1])) return j;
            }
            else if (column[0] == WildCard)
            {
                column[0] = WildAlone;
                events?.Add(new WildSettled(c));
            }
        }
        return -1;
    }

    /// <summary>A deal: the preview card moves up to the ready place and <paramref name="value"/> comes in as the preview.</summary>
    public void Deal(int value, List<BoardEvent>? events = null)
    {
        Pool[1] = Pool[0];
        Pool[0] = value;
        events?.Add(new CardDealt(value));
    }

    /// <summary>Throws the ready card away and deals <paramref name="next"/>: false when there is no discard to spend.</summary>
    public bool Discard(int next, List<BoardEvent>? events = null)
    {
        if (Tools[DiscardTool] <= 0) return false;
        Tools[DiscardTool]--;
        events?.Add(new CardDiscarded(Pool[1]));
        Deal(next, events);
        return true;
    }

    /// <summary>Turns the ready card wild: false when there is no change to spend.</summary>
    public bool Change(List<BoardEvent>? events = null)
    {
        if (Tools[ChangeTool] <= 0) return false;
        Tools[ChangeTool]--;
        events?.Add(new CardChanged(Pool[1]));
        Pool[1] = WildCard;
        return true;
    }

    /// <summary>Spends a cut on card <paramref name="index"/> of column <paramref name="c"/>: null when there is no cut to
    /// spend.</summary>
    public Outcome? UseCut(int c, int index, List<BoardEvent>? events = null)
    {
        if (Tools[CutTool] <= 0) return null;
        Tools[CutTool]--;
        return Cut(c, index, events);
    }

    /// <summary>A revive: the top <see cref="ReviveClears"/> cards of every column go.</summary>
    public void Revive(List<BoardEvent>? events = null)
    {
        for (int c = 0; c < ColumnCount; c++)
        {
            var column = Columns[c];
            int n = Math.Min(ReviveClears, column.Count);
            column.RemoveRange(column.Count - n, n);
            events?.Add(new ColumnCleared(c, n));
        }
    }

    public override string ToString() =>
        string.Join(" ", Columns.Select(c => "[" + string.Join(",", c) + "]")) + " pool [" + Pool[0] + "," + Pool[1] + "]";
}

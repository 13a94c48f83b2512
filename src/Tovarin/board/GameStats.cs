namespace Tovarin.Board;

/// <summary>The tools a player can use.</summary>
public enum Tool { Change, Cut, Discard }

/// <summary>
/// The figures of one game, fed by the board as things happen: drops, merges, tools, fever times, levels and the
/// time played. The board starts a fresh one with every game and hands the finished one to
/// <see cref="GameView.GameFinished"/>; the bots' report and the statistics read the same figures.
/// </summary>
public sealed class GameStats
{
    /// <summary>The score when the game ended (while it runs: the score so far).</summary>
    public float Score { get; set; }
    /// <summary>The highest card seen on the board: dealt, dropped or made (a 2048 counts when it bursts).</summary>
    public int HighestCard { get; private set; }
    /// <summary>Per card value, how many merges made it.</summary>
    public SortedDictionary<int, int> CardsMade { get; } = new();
    public int Bursts2048 { get; private set; }
    /// <summary>Cards put on a column.</summary>
    public int Drops { get; private set; }
    public int Changes { get; private set; }
    public int Cuts { get; private set; }
    public int Discards { get; private set; }
    public int FeverTimes { get; private set; }
    /// <summary>The most merges one drop set off, one after the other.</summary>
    public int LongestChain { get; private set; }
    public int LevelsGained { get; private set; }
    /// <summary>Game time played: with the board in front of the main menu and the game not over.</summary>
    public double GameSeconds { get; private set; }
    /// <summary>The frame of the run in which the game started (or was picked up from the saved game).</summary>
    public long StartFrame { get; init; }
    /// <summary>The frame of the run in which the game was first played (the board in front), or null.</summary>
    public long? FirstPlayedFrame { get; private set; }
    /// <summary>The best score when the game started: a game that ends at it or above set the best (a game picked up
    /// from the saved game may have set it before the quit).</summary>
    public float BestBefore { get; init; }
    public bool NewBest => Score > 0 && Score >= BestBefore;
    /// <summary>Revives bought in this game.</summary>
    public int Revives { get; private set; }

    public int ToolUses(Tool tool) => tool switch
    {
        Tool.Change => Changes,
        Tool.Cut => Cuts,
        _ => Discards,
    };

    public void Dropped(int value)
    {
        Drops++;
        Saw(value);
    }

    public void Made(int value)
    {
        CardsMade[value] = CardsMade.GetValueOrDefault(value) + 1;
        if (value == BoardModel.Burst) Bursts2048++;
        Saw(value);
    }

    /// <summary>A card in play (a restored board's cards count too).</summary>
    public void Saw(int value)
    {
        // The wild card has no rank of its own.
        if (value != 100 && value > HighestCard) HighestCard = value;
    }

    public void Used(Tool tool)
    {
        switch (tool)
        {
            case Tool.Change: Changes++; break;
            case Tool.Cut: Cuts++; break;
            default: Discards++; break;
        }
    }

    public void FeverStarted() => FeverTimes++;

    /// <summary>A chain has made <paramref name="merges"/> merges so far.</summary>
    public void Chained(int merges) => LongestChain = Math.Max(LongestChain, merges);

    public void LevelGained() => LevelsGained++;

    public void Revived() => Revives++;

    /// <summary>Drops taken back.</summary>
    public int Undos { get; private set; }
    /// <summary>Hints shown.</summary>
    public int Hints { get; private set; }

    public void Undone() => Undos++;

    public void Hinted(int price)
    {
        Hints++;
        HintPoints += price;
    }

    /// <summary>Points paid for hints.</summary>
    public int HintPoints { get; private set; }

    /// <summary>Points the game's fever merges put in the wallet.</summary>
    public int FeverPoints { get; private set; }

    public void Earned(int points) => FeverPoints += points;

    public void Played(double seconds) => GameSeconds += seconds;

    /// <summary>Game time played in the run's frame <paramref name="frame"/>.</summary>
    public void Played(double seconds, long frame)
    {
        FirstPlayedFrame ??= frame;
        Played(seconds);
    }
}

namespace Tovarin.Board;

// The figures of the game being played, and the hand-over of each finished game.
public sealed partial class GameView
{
    /// <summary>The figures of the game on the board.</summary>
    public GameStats Stats { get; private set; } = new();

    /// <summary>A game has ended (a new one is starting): its figures, final score included.</summary>
    public event Action<GameStats>? GameFinished;

    /// <summary>The figures of the last game that ended in this run, or null.</summary>
    public GameStats? LastFinished { get; private set; }

    private float runTopScore;

    /// <summary>The highest score of any game on this board in this run, the one under way included.</summary>
    public float TopScoreThisRun => Math.Max(runTopScore, curScore);

    /// <summary>Closes the figures of the game that is ending and opens those of the next one.</summary>
    private void StartStats(bool ending)
    {
        if (ending)
        {
            Stats.Score = curScore;
            runTopScore = Math.Max(runTopScore, curScore);
            LastFinished = Stats;
            GameFinished?.Invoke(Stats);
        }
        Stats = new GameStats { StartFrame = World.Clock.Frame, BestBefore = bestScore };
    }

    /// <summary>The cards a game starts with (a restored board's) count as seen.</summary>
    private void SeeBoard()
    {
        foreach (var column in cardDataList)
            foreach (var v in column) Stats.Saw(v);
        Stats.Score = curScore;
    }

    /// <summary>Time counts while the game is played: the board in front of the main menu, the game not over, the last
    /// game's summary not in front of the next (whose replay then starts once that summary has gone).</summary>
    private void CountGameTime()
    {
        if (isOver || Views.MainView.Current is { } menu && menu.Node.ActiveInHierarchy) return;
        if (Views.ViewManager.Current?.PopupNames.Contains("OverView") == true) return;
        Stats.Played(World.Clock.DeltaTime, World.Clock.Frame);
        Stats.Score = curScore;
    }
}

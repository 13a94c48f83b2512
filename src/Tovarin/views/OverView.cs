using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The game-over pop-up: the game that ended (its score, the best, whether it set the best, its highest card, its
/// drops and the time played), play again, watch that game's replay, challenge a friend, back to the menu. It opens
/// over the new board that giving up on the revive started, so it shows the board's last finished game.
/// </summary>
public sealed class OverView : Component
{
    public Text? curScoreText;
    public Text? bestScoreText;
    public Button? restartBtn;
    public Button? shareChallengeBtn;
    public Button? backBtn;
    public Button? watchBtn;

    private Node? newBest;
    private Image? highestCard;
    private Text? dropsText;
    private Text? timeText;
    /// <summary>The game shown; null when the board had finished none.</summary>
    private GameStats? shown;

    protected override void OnCreated()
    {
        curScoreText = Node.Find("Bg/CurScore")?.GetComponent<Text>();
        bestScoreText = Node.Find("Bg/BestScore")?.GetComponent<Text>();
        restartBtn = Node.Find("Bg/Btns/Replay")?.GetComponent<Button>();
        shareChallengeBtn = Node.Find("Bg/Btns/Challenge")?.GetComponent<Button>();
        backBtn = Node.Find("Bg/Btns/Back")?.GetComponent<Button>();
        watchBtn = Node.Find("Bg/Btns/Watch")?.GetComponent<Button>();
        newBest = Node.Find("Bg/NewBest");
        highestCard = Node.Find("Bg/Figures/Highest/Card")?.GetComponent<Image>();
        dropsText = Node.Find("Bg/Figures/Drops/Value")?.GetComponent<Text>();
        timeText = Node.Find("Bg/Figures/Time/Value")?.GetComponent<Text>();
        restartBtn?.AddListener(() => menuClick(0));
        shareChallengeBtn?.AddListener(() => menuClick(1));
        backBtn?.AddListener(() => menuClick(2));
        watchBtn?.AddListener(() => menuClick(3));
    }

    /// <summary>Runs each time the pop-up opens. Plain number text here, without the unit letters of the board.</summary>
    protected override void OnEnabled()
    {
        var board = GameView.Current;
        if (board == null) return;
        shown = board.LastFinished;
        if (bestScoreText != null) bestScoreText.Content = GameApplication.FloatText(board.bestScore);
        // The board already holds the next game, whose score is 0: the summary is of the one that ended.
        if (curScoreText != null) curScoreText.Content = GameApplication.FloatText(shown?.Score ?? board.curScore);
        newBest?.SetActive(shown is { NewBest: true });
        int highest = shown?.HighestCard ?? 0;
        if (highestCard != null)
        {
            highestCard.Node.SetActive(highest > 0);
            if (highest > 0) board.LoadCardSprite(highest, highestCard);
        }
        if (dropsText != null) dropsText.Content = (shown?.Drops ?? 0).ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.Content = Clock(shown?.GameSeconds ?? 0);
        // A run is replayed only when it was recorded, so a replay of it shows the button as the run did.
        var app = GameApplication.Current;
        if (watchBtn != null) watchBtn.Interactable = shown != null && (app?.replaying == true || app?.replays?.CurrentRun != null);
    }

    /// <summary>Where the replay of <paramref name="game"/> starts in this run's recording: a moment before it was
    /// first played, so that its first drop is seen whole.</summary>
    public static long ReplayFrom(GameStats game) => Math.Max(game.StartFrame, (game.FirstPlayedFrame ?? game.StartFrame) - 30);

    /// <summary>Minutes and seconds; hours when a game went on that long.</summary>
    public static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, seconds);
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                ViewManager.GetInstance.popView(ViewTable.Over, false, null);
                // Giving up has dealt the next game already; dealing again would count an untouched game as played.
                if (shown != null && GameView.GetInstance.Stats.Drops == 0)
                    break;
                World.Settings.SetString("gameData", "0");
                GameView.GetInstance.gameStart();
                break;
            case 1:
                GameApplication.GetInstance.onShareBtnClick(null);
                break;
            case 2:
                World.Settings.SetString("gameData", "0");
                ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
                ViewManager.GetInstance.popView(ViewTable.Over, false, null);
                break;
            case 3:
                // The run is recorded from its start: the game that ended is the stretch from the frame it came in
                // front of the player (a game picked up from the saved game waits behind the menu till then).
                var replays = GameApplication.Current?.replays;
                if (shown != null && replays?.CurrentRun is { } run) replays.Play(run, ReplayFrom(shown));
                break;
        }
    }
}

using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The game-over pop-up: the scores of the game that ended, replay, challenge a friend, back to the menu.</summary>
public sealed class OverView : Component
{
    public Text? curScoreText;
    public Text? bestScoreText;
    public Button? restartBtn;
    public Button? shareChallengeBtn;
    public Button? backBtn;

    protected override void OnCreated()
    {
        curScoreText = Node.Find("Bg/CurScore")?.GetComponent<Text>();
        bestScoreText = Node.Find("Bg/BestScore")?.GetComponent<Text>();
        restartBtn = Node.Find("Bg/Btns/Replay")?.GetComponent<Button>();
        shareChallengeBtn = Node.Find("Bg/Btns/Challenge")?.GetComponent<Button>();
        backBtn = Node.Find("Bg/Btns/Back")?.GetComponent<Button>();
        restartBtn?.AddListener(() => menuClick(0));
        shareChallengeBtn?.AddListener(() => menuClick(1));
        backBtn?.AddListener(() => menuClick(2));
    }

    /// <summary>Runs each time the pop-up opens. Plain number text here, without the unit letters of the board.</summary>
    protected override void OnEnabled()
    {
        var board = GameView.Current;
        if (board == null) return;
        if (bestScoreText != null) bestScoreText.Content = GameApplication.FloatText(board.bestScore);
        if (curScoreText != null) curScoreText.Content = GameApplication.FloatText(board.curScore);
    }

    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                ViewManager.GetInstance.popView(ViewTable.Over, false, null);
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
        }
    }
}

using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The revive pop-up at game over: 20 seconds to continue the same game for points (the revive blast clears the last
/// three cards of every column); giving up or running out of time starts a new game. Without the points the shop
/// opens with game time stopped, so the countdown waits for the player.
/// </summary>
public sealed class ReviveView : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<ReviveView> Slot = new();

    public static ReviveView? instance => Slot.Live;

    public Text? timeText;
    public float timeVal;
    public Button? shareBtn;
    public Button? videoBtn;
    public Button? jumpBtn;
    public Node? shopUI;
    public int continueCost = 10;

    /// <summary>Revives bought with points in the current game; the board sets it to 0 at every new game.</summary>
    public int reviveCount;

    public Text? continueCostText;

    /// <summary>The player's points beside the cost; red while they do not cover it (Continue then opens the shop).</summary>
    public Text? balanceText;

    private static readonly Color Short = Color.Hex("#D8412F");
    private static readonly Color Ink = Color.Hex("#5A3A22");

    private TaskHandle? countdown;

    protected override void OnCreated()
    {
        timeText = Node.Find("Bg/Time")?.GetComponent<Text>();
        shareBtn = Node.Find("Bg/Btns/Share")?.GetComponent<Button>();
        videoBtn = Node.Find("Bg/Btns/Video")?.GetComponent<Button>();
        jumpBtn = Node.Find("Bg/Btns/Jump")?.GetComponent<Button>();
        shareBtn?.AddListener(() => menuClick(0));
        videoBtn?.AddListener(() => menuClick(1));
        jumpBtn?.AddListener(() => menuClick(2));
        // Each one decides about the lost game: a drop key pressed again as the view opens must not spend points.
        foreach (var button in new[] { shareBtn, videoBtn, jumpBtn })
            if (button != null) button.KeyNeedsFocus = true;
        Slot.Store(this);
    }

    protected override void OnFirstFrame()
    {
        reviveCount = 0;
        ShowCost(continueCost);
    }

    /// <summary>Every opening starts the countdown afresh, with giving up held back for the first 3 s.</summary>
    protected override void OnEnabled()
    {
        timeVal = 20;
        ShowTime();
        countdown?.Stop();
        countdown = Repeat(countGameTime, 1, 1);
        jumpBtn?.Node.SetActive(false);
        ShowCost(ComputeContinueCost());
        ShowBalance();
    }

    /// <summary>The balance follows the wallet (points bought in the shop over this view show at once).</summary>
    protected override void OnUpdate() => ShowBalance();

    private int shownPoints;
    private string? shownBalance;

    private void ShowBalance()
    {
        if (balanceText == null) return;
        int points = DataManager.GetInstance.GetPoint();
        // Shown every frame (points may come while the view is up), made again only when they change.
        if (points != shownPoints || !ReferenceEquals(balanceText.Content, shownBalance))
        {
            shownPoints = points;
            shownBalance = balanceText.Content = points.ToString(CultureInfo.InvariantCulture);
        }
        balanceText.Color = points < ComputeContinueCost() ? Short : Ink;
    }

    protected override void OnDisabled()
    {
        countdown?.Stop();
        countdown = null;
    }

    /// <summary>The first revive of a game costs the base cost, the k-th (k - 1) times its square.</summary>
    public int ComputeContinueCost() => reviveCount < 1 ? continueCost : continueCost * (continueCost * reviveCount);

    public void countGameTime()
    {
        timeVal -= 1;
        ShowTime();
        if (timeVal == 0)
        {
            menuClick(2);
            countdown?.Stop();
            countdown = null;
        }
        if (timeVal == 17) jumpBtn?.Node.SetActive(true);
    }

    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                // The share never reports back, so this only opens the share sheet.
                GameApplication.GetInstance.onShareBtnClick(shared =>
                {
                    if (!shared) return;
                    Close();
                    GameView.GetInstance.BoomCard();
                });
                break;
            case 1:
                int cost = ComputeContinueCost();
                if (DataManager.GetInstance.GetPoint() < cost)
                {
                    World.Clock.TimeScale = 0;
                    if (shopUI is not { IsDestroyed: false }) shopUI = World.Find("Canvas/ShopView");
                    if (shopUI != null) shopUI.SetActive(true);
                    else World.Log.Info("ReviveView: no shop to show");
                    return;
                }
                DataManager.GetInstance.PointChange(-cost);
                reviveCount += 1;
                GameView.GetInstance.Stats.Revived();
                GameView.GetInstance.BoomCard();
                Close();
                break;
            case 2:
                Close();
                World.Settings.SetString("gameData", "0");
                GameView.GetInstance.gameStart();
                // The game that ended gets its summary, over the new board.
                ViewManager.GetInstance.popView("OverView", true, null);
                break;
        }
    }

    private void Close() => ViewManager.GetInstance.popView(ViewTable.Revive, false, null);

    // The countdown's texts, made once: it changes every second of a pop-up that would otherwise allocate nothing.
    private static readonly string[] TimeTexts = Enumerable.Range(0, 21).Select(i => " " + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private void ShowTime()
    {
        if (timeText == null) return;
        int whole = (int)timeVal;
        timeText.Content = whole == timeVal && whole >= 0 && whole < TimeTexts.Length
            ? TimeTexts[whole]
            : " " + timeVal.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowCost(int cost)
    {
        if (continueCostText != null) continueCostText.Content = cost.ToString(CultureInfo.InvariantCulture);
    }
}

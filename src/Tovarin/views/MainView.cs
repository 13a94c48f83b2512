/*
 * Runs the main menu: each button arrives in menuClick as a number, which plays the click sound
 * and then opens a pop-up, switches the view or calls a service. The two cases that enter the
 * board go through WhenBoardReady, so their steps may run later than the click. Showing the menu
 * refreshes the best score and the day on the daily button. The live instance is kept in a static
 * slot, through which other views reach the menu.
 */
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The main menu: its buttons dispatch through <see cref="menuClick"/>.</summary>
public sealed class MainView : Component
{
    private static readonly InstanceSlot<MainView> Slot = new();

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: with no live menu this yields null, so
    /// callers that may run without one use Current and test it.
    /// </summary>
    public static MainView GetInstance => Slot.Live!;

    internal static MainView? Current => Slot.Live;

    protected override void OnCreated() => Slot.Store(this);

    /// <summary>Runs each time the menu is shown: the best score is shown as the board stored it.</summary>
    protected override void OnEnabled()
    {
        var best = Node.Find("Best/Num")?.GetComponent<Text>();
        var app = GameApplication.Current;
        // Reads 0 when no best score is stored; without the label or the application the old text
        // stays.
        if (best != null && app != null) best.Content = app.CountUnit(World.Settings.GetFloat("bestScore", 0))[3];
        if (Node.Find("Btns/Daily/Day")?.GetComponent<Text>() is { } day)
            day.Content = Board.GameView.Today(World, app?.dailyDay).Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With an application, it decides when the action runs; without one, the action runs inside
    /// this call. Whatever needs the board belongs in the action, not after the call.
    /// </summary>
    private static void WhenBoardReady(Action play)
    {
        if (GameApplication.Current is { } app) app.WhenBoardReady(play);
        else play();
    }

    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        // A number without a case does nothing beyond the click sound.
        switch (type)
        {
            case 1:
                GameApplication.GetInstance.onShareBtnClick(_ => { });
                break;
            case 2:
                // The board is looked up when the action runs, and the daily game is left before
                // the game view is shown.
                WhenBoardReady(() =>
                {
                    // The player's own game, exactly where it was before a daily game.
                    GameView.Current?.LeaveDaily();
                    AdmobManager.instance?.ShowInterstitialStillAd();
                    ViewManager.GetInstance.showView(ViewTable.Game, true, true, null, 0, -1);
                    SoundManager.GetInstance.PlaySound("Ready");
                });
                break;
            case 3:
                StartTask(GameApplication.GetInstance.DelayedAction(() => World.Quit(), 1f));
                break;
            case 4:
                ViewManager.GetInstance.showView(ViewTable.Main, true, true, null, 0, -1);
                break;
            case 5:
                GooglePlayManager.instance?.OnShowLeaderBoard();
                break;
            case 6:
                ViewManager.GetInstance.popView(OptionsView.Name, true, null);
                break;
            case 7:
                ViewManager.GetInstance.popView(StatisticsView.Name, true, null);
                break;
            case 8:
                ViewManager.GetInstance.popView(AchievementsView.Name, true, null);
                break;
            case 9:
                // The day's deal: no advert in front of it, as none comes during it.
                if (GameView.Current is not { } board) return;
                // The board was captured at the click, but the day is worked out when the action
                // runs, not taken from the button's label.
                WhenBoardReady(() =>
                {
                    board.StartDaily(GameView.Today(World, GameApplication.Current?.dailyDay));
                    ViewManager.GetInstance.showView(ViewTable.Game, true, true, null, 0, -1);
                    SoundManager.GetInstance.PlaySound("Ready");
                });
                break;
            case 10:
                ViewManager.GetInstance.popView(ReplaysView.Name, true, null);
                break;
        }
    }
}

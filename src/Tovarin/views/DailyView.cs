using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The end of a daily game: its score, the day's best, where the day stands among the player's own days,
/// the streak; play the day again or go back to the menu.</summary>
public sealed class DailyView : Component
{
    public const string Name = "DailyView";

    /// <summary>Runs each time the pop-up opens, with the game that just ended.</summary>
    protected override void OnEnabled()
    {
        var board = GameView.Current;
        if (board?.lastDaily is not { } last) return;
        var records = new DailyRecords(World.Settings);
        var (rank, of) = records.Rank(last.Day);
        Set("Bg/Day", DailyDeal.DayName(last.Day));
        Set("Bg/Score", GameApplication.FloatText(last.Score));
        Set("Bg/Best", GameApplication.FloatText(records.Best(last.Day) ?? last.Score));
        Set("Bg/Rank", LocalizationManager.Format("DailyRank", "Day {0} of {1}", N(rank), N(of)));
        Set("Bg/Streak", LocalizationManager.Format("DailyStreakDays", "Streak: {0} days",
            N(records.Streak(GameView.Today(World, GameApplication.Current?.dailyDay)))));
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Set(string path, string value)
    {
        if (Node.Find(path)?.GetComponent<Text>() is { } text) text.Content = value;
    }

    /// <summary>0 plays the day's deal again, 1 goes back to the menu (the daily game stays over until then).</summary>
    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                ViewManager.GetInstance.popView(Name, false, null);
                GameView.Current?.RestartDaily();
                break;
            case 1:
                ViewManager.GetInstance.popView(Name, false, null);
                GameView.Current?.RestartDaily();
                ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
                break;
        }
    }
}

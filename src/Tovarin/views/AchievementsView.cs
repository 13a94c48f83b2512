using System.Globalization;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The achievements pop-up (from the main menu and the statistics): each achievement with what it asks
/// and how far the player has come, as the games service keeps it, read each time it opens.</summary>
public sealed class AchievementsView : Component
{
    public const string Name = "AchievementsView";
    public const string Rows = "Bg/Rows/";

    public static readonly Color Won = Color.Hex("#F2B230"), Open = new(0.55f, 0.5f, 0.45f, 0.55f);

    /// <summary>Runs each time the pop-up opens.</summary>
    protected override void OnEnabled()
    {
        var watch = AchievementWatch.Current;
        int done = 0;
        for (int i = 0; i < Achievements.All.Length; i++)
        {
            var a = Achievements.All[i];
            double percent = watch?.Progress(i) ?? GooglePlayManager.instance?.platform?.ProgressOf(a.Id) ?? 0;
            bool won = percent >= 100;
            if (won) done++;
            var row = Node.Find(Rows + "Row" + a.Number.ToString(CultureInfo.InvariantCulture));
            if (row == null) continue;
            if (row.Find("Trophy")?.GetComponent<Image>() is { } trophy) trophy.Color = won ? Color.White : Open;
            if (row.Find("Bar")?.GetComponent<Slider>() is { } bar) bar.Value = (float)(percent / 100);
            if (row.Find("State")?.GetComponent<Text>() is { } state)
            {
                state.Content = won
                    ? LocalizationManager.Text("AchUnlocked", "Unlocked")
                    : LocalizationManager.Format("AchProgress", "{0} / {1}", a.FigureOf(percent).ToString(CultureInfo.InvariantCulture),
                        a.Goal.ToString(CultureInfo.InvariantCulture));
                state.Color = won ? Won : Color.Hex("#6B4226");
            }
        }
        if (Node.Find("Bg/Count")?.GetComponent<Text>() is { } count)
            count.Content = done.ToString(CultureInfo.InvariantCulture) + " / " + Achievements.All.Length.ToString(CultureInfo.InvariantCulture);
    }
}

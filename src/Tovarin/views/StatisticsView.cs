/*
 * Fills the statistics pop-up from the settings store. On each opening, OnEnabled builds a
 * PlayerStatistics and a DailyRecords over World.Settings, writes the figures through Set, then
 * colours the calendar squares and sizes the chart's bars. Both arrays start empty and their loops
 * stop at the array's length, so squares and bars appear only once these are assigned. Text nodes
 * that are not found are skipped without an error.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The statistics pop-up of the main menu: the player's figures over all games and a chart of the last
/// scores, read from the store each time it opens.</summary>
public sealed class StatisticsView : Component
{
    public const string Name = "StatisticsView";
    public const string Rows = "Bg/Rows/";

    /// <summary>The cards whose making the table under the figures counts.</summary>
    public static readonly int[] TableCards = [128, 256, 512, 1024, 2048];

    /// <summary>The chart's bars, oldest score first.</summary>
    public Node[] bars = [];
    public float chartHeight = 150;

    /// <summary>The daily deal's calendar, a square a day, oldest first.</summary>
    public Image[] days = [];

    /// <summary>Runs each time the pop-up opens.</summary>
    protected override void OnEnabled()
    {
        var stats = new PlayerStatistics(World.Settings);
        // Without a running application there is no CountUnit, so the score falls back to a plain
        // whole number.
        string Score(double v) => GameApplication.Current?.CountUnit((float)v)[3] ?? v.ToString("0", CultureInfo.InvariantCulture);
        string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
        var made = stats.CardsMade;
        Set("Games", N(stats.Games));
        Set("Best", Score(stats.Best));
        Set("Median", Score(stats.Median));
        Set("Highest", stats.HighestCard > 0 ? stats.HighestCard.ToString(CultureInfo.InvariantCulture) : "-");
        foreach (var v in TableCards)
            if (Node.Find("Bg/Cards/Count" + v.ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>() is { } count)
                count.Content = N(made.GetValueOrDefault(v));
        Set("Bursts", N(stats.Bursts2048));
        Set("Fever", N(stats.FeverTimes));
        string T(string key, string fallback) => LocalizationManager.Text(key, fallback);
        Set("Tools", $"{T("GameChange", "Change")} {N(stats.ToolUses(Tool.Change))}  {T("GameCut", "Cut")} {N(stats.ToolUses(Tool.Cut))}  " +
            $"{T("GameDiscard", "Discard")} {N(stats.ToolUses(Tool.Discard))}");
        Set("Helps", $"{N(stats.Hints)} / {N(stats.Undos)}");
        Set("Time", Duration(stats.Seconds));
        Set("Streak", N(stats.Streak));
        var daily = new DailyRecords(World.Settings);
        var today = GameView.Today(World, GameApplication.Current?.dailyDay);
        Set("Daily", N(daily.Streak(today)));
        var calendar = daily.Calendar(today);
        // A day with a best score is orange. The others are faint ink, with the calendar's last
        // entry a little stronger (0.3 against 0.12).
        for (int i = 0; i < days.Length && i < calendar.Length; i++)
            days[i].Color = calendar[i].Best != null ? Scenes.Look.Orange : Scenes.Look.Ink.WithAlpha(i == calendar.Length - 1 ? 0.3f : 0.12f);

        var scores = stats.Scores;
        // Keeps the newest ChartScores scores, still oldest first; the Max keeps the skip at zero
        // when there are fewer.
        var last = scores.Skip(Math.Max(0, scores.Count - PlayerStatistics.ChartScores)).ToList();
        // The floor of 1 keeps the division below valid when every score is 0.
        float top = last.Count > 0 ? Math.Max(1, last.Max()) : 1;
        if (Node.Find("Bg/Chart/Top")?.GetComponent<Text>() is { } axisTop) axisTop.Content = last.Count > 0 ? Score(top) : "";
        Node.Find("Bg/Chart/Zero")?.SetActive(last.Count > 0);
        for (int i = 0; i < bars.Length; i++)
        {
            // Bars fill from index 0 and the rest are hidden. With fewer bars than kept scores,
            // the newest ones would be left out.
            bool shown = i < last.Count;
            bars[i].SetActive(shown);
            // Heights are relative to the best score shown: with chartHeight 150 and a top of
            // 2000, a score of 500 gives 37.5. Zero or less still gets 4, so the bar stays
            // visible.
            if (shown) bars[i].SizeDelta = new Vector2(bars[i].SizeDelta.X, Math.Max(4, chartHeight * Math.Max(0, last[i]) / top));
        }
        Node.Find("Bg/Chart/None")?.SetActive(last.Count == 0);
    }

    private void Set(string row, string value)
    {
        if (Node.Find(Rows + row + "/Value")?.GetComponent<Text>() is { } text) text.Content = value;
    }

    /// <summary>"42 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        // Negative time counts as 0 and fractions are cut, so 59.9 reads as 59 s.
        long s = (long)Math.Floor(Math.Max(0, seconds));
        string N(long v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);
        if (s < 60) return LocalizationManager.Format("StatsSeconds", "{0} s", N(s));
        if (s < 3600) return LocalizationManager.Format("StatsMinutes", "{0} min {1} s", N(s / 60), N(s % 60, "00"));
        // Leftover seconds are dropped and hours never roll into days: 11220 s is 187 min, so 3 h
        // 07 min.
        return LocalizationManager.Format("StatsHours", "{0} h {1} min", N(s / 3600), N(s / 60 % 60, "00"));
    }
}

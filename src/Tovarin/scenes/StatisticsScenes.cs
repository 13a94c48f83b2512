using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The statistics pop-up: a column of figures and a bar chart of the last scores.</summary>
public static class StatisticsScenes
{
    private static readonly Vector2 Top = new(0.5f, 1);


    public static Node BuildStatistics(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, StatisticsView.Name, new Vector2(640, 1160), "StatsTitle", "Statistics");
        var view = root.AddComponent<StatisticsView>();
        // Top left, opposite the close button: the achievements over the statistics.
        var awards = UiBuild.Button(bg, "Achievements", "UI/btnCircleGold", new Vector2(0, 1), new Vector2(40, -40), new Vector2(84, 86), () =>
        {
            Shell.SoundManager.GetInstance.PlaySound("btnClick");
            ViewManager.GetInstance.popView(AchievementsView.Name, true, null);
        });
        UiBuild.Image(awards.Node, "Icon", "UI/trophy", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(50, 50));
        Look.Tip(awards.Node, "StatsAchievements", "Achievements");
        var rows = bg.Add("Rows").Stretch();
        (string Name, string Key, string Caption)[] figures =
        [
            ("Games", "StatsGames", "Games played"),
            ("Best", "StatsBest", "Best score"),
            ("Median", "StatsMedian", "Median score"),
            ("Highest", "StatsHighest", "Highest card"),
            ("Cards", "StatsCards", "High cards made"),
            ("Bursts", "Stats2048", "2048s made"),
            ("Fever", "StatsFever", "Fever times"),
            ("Tools", "StatsTools", "Tools used"),
            ("Helps", "StatsHelps", "Hints / undos used"),
            ("Time", "StatsTime", "Time played"),
            ("Streak", "StatsStreak", "Games over 10K in a row"),
            ("Daily", "StatsDaily", "Daily deals in a row"),
        ];
        for (int i = 0; i < figures.Length; i++)
        {
            var (name, key, caption) = figures[i];
            var row = rows.Add(name).Place(Top, new Vector2(0, -150 - i * 54), new Vector2(560, 50));
            if (i % 2 == 0)
            {
                var stripe = row.AddComponent<Image>();
                stripe.Sprite = Sprite.White;
                stripe.Color = new Color(0.35f, 0.2f, 0.1f, 0.06f);
                stripe.RaycastTarget = false;
            }
            var label = UiBuild.Text(row, "Label", caption, 28, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(290, 44), Look.Ink, bold: false);
            label.Alignment = TextAlign.Left;
            PopupScenes.Localize(label, key);
            var value = UiBuild.Text(row, "Value", "0", 30, new Vector2(1, 0.5f), new Vector2(-135, 0), new Vector2(270, 44), Look.Ink);
            value.Alignment = TextAlign.Right;
        }

        // The daily deal's last 30 days, oldest first: a square a day, filled where the day was played.
        var calendarLabel = UiBuild.Text(bg, "CalendarLabel", "Daily deal, last 30 days", 24, Top, new Vector2(0, -790), new Vector2(560, 34), Look.Ink, bold: false);
        calendarLabel.Alignment = TextAlign.Left;
        PopupScenes.Localize(calendarLabel, "StatsCalendar");
        var calendar = bg.Add("Calendar").Place(Top, new Vector2(0, -826), new Vector2(560, 24));
        view.days = new Image[Board.DailyRecords.CalendarDays];
        float dayStep = 560f / view.days.Length;
        for (int i = 0; i < view.days.Length; i++)
        {
            var day = calendar.Add("Day" + i).Place(new Vector2(0, 0.5f), new Vector2(dayStep * (i + 0.5f), 0), new Vector2(dayStep - 4, 20));
            var img = day.AddComponent<Image>();
            img.Sprite = Sprite.White;
            img.RaycastTarget = false;
            view.days[i] = img;
        }

        var caption2 = UiBuild.Text(bg, "ChartLabel", "Last 50 scores", 28, Top, new Vector2(0, -868), new Vector2(560, 40), Look.Ink);
        caption2.Alignment = TextAlign.Left;
        PopupScenes.Localize(caption2, "StatsLast");
        var chart = UiBuild.Image(bg, "Chart", "UI/panelInset", Top, new Vector2(0, -988), new Vector2(560, 180));
        chart.GetComponent<Image>()!.RaycastTarget = false;
        const int n = 50;
        float step = 520f / n;
        view.bars = new Node[n];
        for (int i = 0; i < n; i++)
        {
            var bar = chart.Add("Bar" + i).Place(new Vector2(0, 0), new Vector2(20 + step * (i + 0.5f), 14), new Vector2(step - 3, 4));
            bar.Pivot = new Vector2(0.5f, 0);
            var img = bar.AddComponent<Image>();
            img.Sprite = Sprite.White;
            img.Color = i % 2 == 0 ? Look.Orange : Color.Hex("#FFA860");
            img.RaycastTarget = false;
            bar.SetActive(false);
            view.bars[i] = bar;
        }
        view.chartHeight = 150;
        var none = UiBuild.Text(chart, "None", "No games yet: play one!", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 44),
            Look.Ink.WithAlpha(0.7f), bold: false);
        PopupScenes.Localize(none, "StatsNone");
        return root;
    }
}

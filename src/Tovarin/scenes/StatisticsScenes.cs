/*
 * Builds the pop-up's node tree from top to bottom at fixed offsets in a 640 by 1190 panel, so a
 * block that grows runs into the one beneath it. BuildStatistics works out no figures: texts start
 * at "0" or empty and the chart bars start hidden. It hands the calendar squares, the bars and the
 * plot height to the StatisticsView component through fields, while the figure and card counts are
 * left as named nodes under "Rows" and "Cards". Line draws the two chart axes.
 */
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


    /// <summary>
    /// Places a thin rectangle measured from the parent's lower left corner, with pos as its
    /// middle, so callers pass the midpoint of the line they want. It ignores the pointer.
    /// </summary>
    private static void Line(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var line = parent.Add(name).Place(new Vector2(0, 0), pos, size);
        var img = line.AddComponent<Image>();
        img.Sprite = Sprite.White;
        img.Color = Look.Ink.WithAlpha(0.55f);
        img.RaycastTarget = false;
    }

    public static Node BuildStatistics(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, StatisticsView.Name, new Vector2(640, 1190), "StatsTitle", "Statistics");
        // The component is added first because the loops below fill its days and bars, and
        // chartHeight comes later still. Code that reads those fields has to run after this method
        // has assigned them.
        var view = root.AddComponent<StatisticsView>();
        // Top left, opposite the close button: the achievements over the statistics.
        var awards = UiBuild.Button(bg, "Achievements", "UI/btnCircleGold", new Vector2(0, 1), new Vector2(40, -40), new Vector2(84, 86), () =>
        {
            Shell.SoundManager.GetInstance.PlaySound("btnClick");
            // The view manager is looked up when the button is pressed, not while the pop-up is
            // being built.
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
            // Rows are 42 high at a step of 45, which leaves a gap of 3. The first sits at -138
            // and the eleventh at -588; a twelfth at -633 would overlap the "Cards made" title at
            // -648.
            var row = rows.Add(name).Place(Top, new Vector2(0, -138 - i * 45), new Vector2(560, 42));
            if (i % 2 == 0)
            {
                var stripe = row.AddComponent<Image>();
                stripe.Sprite = Sprite.White;
                stripe.Color = new Color(0.35f, 0.2f, 0.1f, 0.06f);
                stripe.RaycastTarget = false;
            }
            var label = UiBuild.Text(row, "Label", caption, 27, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(290, 40), Look.Ink, bold: false);
            label.Alignment = TextAlign.Left;
            PopupScenes.Localize(label, key);
            var value = UiBuild.Text(row, "Value", "0", 28, new Vector2(1, 0.5f), new Vector2(-135, 0), new Vector2(270, 40), Look.Ink);
            value.Alignment = TextAlign.Right;
        }

        // How many of each high card the merges made: the card itself over its count.
        var cardsTitle = UiBuild.Text(bg, "CardsLabel", "Cards made", 28, Top, new Vector2(0, -648), new Vector2(560, 40), Look.Ink);
        cardsTitle.Alignment = TextAlign.Left;
        PopupScenes.Localize(cardsTitle, "StatsCardsMade");
        var cards = bg.Add("Cards").Place(Top, new Vector2(0, -736), new Vector2(560, 132));
        for (int i = 0; i < StatisticsView.TableCards.Length; i++)
        {
            int v = StatisticsView.TableCards[i];
            string name = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Centres each card in an equal share of the 560 width, measured from the middle. With
            // four cards, for example, a share is 140 and the first card sits at -280 + 70 = -210.
            float x = -560 / 2f + 560 / (float)StatisticsView.TableCards.Length * (i + 0.5f);
            UiBuild.Image(cards, "Card" + name, "GameSp/100-card" + name, new Vector2(0.5f, 0.5f), new Vector2(x, 22), new Vector2(60, 80));
            UiBuild.Text(cards, "Count" + name, "0", 30, new Vector2(0.5f, 0.5f), new Vector2(x, -46), new Vector2(110, 40), Look.Ink);
        }

        // The daily deal's last 30 days, oldest first: a square a day, filled where the day was played.
        var calendarLabel = UiBuild.Text(bg, "CalendarLabel", "Daily deal, last 30 days", 24, Top, new Vector2(0, -820), new Vector2(560, 34), Look.Ink, bold: false);
        calendarLabel.Alignment = TextAlign.Left;
        PopupScenes.Localize(calendarLabel, "StatsCalendar");
        var calendar = bg.Add("Calendar").Place(Top, new Vector2(0, -850), new Vector2(560, 24));
        // The array length sets both the number of squares and their width, but the "last 30 days"
        // caption is fixed text and must be kept in step with CalendarDays.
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

        var caption2 = UiBuild.Text(bg, "ChartLabel", "Last 50 scores", 28, Top, new Vector2(0, -885), new Vector2(560, 40), Look.Ink);
        caption2.Alignment = TextAlign.Left;
        PopupScenes.Localize(caption2, "StatsLast");
        var chart = UiBuild.Image(bg, "Chart", "UI/panelInset", Top, new Vector2(0, -990), new Vector2(560, 150));
        chart.GetComponent<Image>()!.RaycastTarget = false;
        // Axes: the score up the left side, from 0 to the highest of the scores shown; time along the bottom.
        const float left = 86, bottom = 16, right = 540, top = 136;
        // The axes sit just outside the plot area, which runs from 86 to 540 across and 16 to 136
        // up. This one is at x = 82, where the bottom axis also begins, so the two meet at the
        // corner.
        Line(chart, "AxisY", new Vector2(left - 4, (bottom + top) / 2), new Vector2(2, top - bottom + 8));
        Line(chart, "AxisX", new Vector2((left + right) / 2, bottom - 3), new Vector2(right - left + 8, 2));
        var high = UiBuild.Text(chart, "Top", "", 22, new Vector2(0, 0), new Vector2(left / 2 - 2, top - 10), new Vector2(left - 12, 28), Look.Ink);
        high.Alignment = TextAlign.Right;
        var zero = UiBuild.Text(chart, "Zero", "0", 22, new Vector2(0, 0), new Vector2(left / 2 - 2, bottom + 8), new Vector2(left - 12, 28), Look.Ink);
        zero.Alignment = TextAlign.Right;
        // The number of bar slots, which the "Last 50 scores" caption repeats as text; change both
        // together.
        const int n = 50;
        // 454 / 50 gives 9.08 per slot. Bars are 2 narrower, and their centres run from 90.54 to
        // 535.46, inside the plot area.
        float step = (right - left) / n;
        view.bars = new Node[n];
        for (int i = 0; i < n; i++)
        {
            var bar = chart.Add("Bar" + i).Place(new Vector2(0, 0), new Vector2(left + step * (i + 0.5f), bottom), new Vector2(step - 2, 4));
            // With the pivot at its foot, a bar stands on the plot's bottom edge and grows only
            // upwards when its height changes.
            bar.Pivot = new Vector2(0.5f, 0);
            var img = bar.AddComponent<Image>();
            img.Sprite = Sprite.White;
            img.Color = i % 2 == 0 ? Look.Orange : Color.Hex("#FFA860");
            img.RaycastTarget = false;
            bar.SetActive(false);
            view.bars[i] = bar;
        }
        // The tallest a bar can be without leaving the plot area: 136 - 16 = 120.
        view.chartHeight = top - bottom;
        // The chart measures from its own left edge, but this label measures from the panel's
        // middle. The -280, half the chart's width, converts between them: -280 + 86 + 40 = -154.
        var older = UiBuild.Text(bg, "Older", "older", 22, Top, new Vector2(-280 + left + 40, -1082), new Vector2(120, 28), Look.Ink.WithAlpha(0.75f), bold: false);
        older.Alignment = TextAlign.Left;
        PopupScenes.Localize(older, "StatsOlder");
        var latest = UiBuild.Text(bg, "Latest", "latest", 22, Top, new Vector2(280 - 70, -1082), new Vector2(120, 28), Look.Ink.WithAlpha(0.75f), bold: false);
        latest.Alignment = TextAlign.Right;
        PopupScenes.Localize(latest, "StatsLatest");
        var none = UiBuild.Text(chart, "None", "No games yet: play one!", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 44),
            Look.Ink.WithAlpha(0.7f), bold: false);
        PopupScenes.Localize(none, "StatsNone");
        var replays = PopupScenes.Pill(bg, "Replays", "UI/btnPillBlue", new Vector2(0, -1140), new Vector2(300, 76), "Replays", "StatsReplays", 30);
        replays.AddListener(() => ViewManager.GetInstance.popView(ReplaysView.Name, true, null));
        return root;
    }
}

/*
 * Lays out one pop-up as a node tree and wires its buttons to the DailyView on its root. Build
 * takes the root and background from PopupScenes.Popup, hangs texts, score rows and buttons on the
 * background, then returns the root. Row makes each captioned number box.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The daily game's summary pop-up: the day, the score, the day's best, its rank and the streak.</summary>
public static class DailyScene
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge, so more negative y offsets sit lower.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);

    public static Node Build(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, DailyView.Name, new Vector2(600, 860), "DealTitle", "Daily deal");
        // Added before the buttons because their handlers capture this instance; "Again" passes 0
        // to menuClick and "Home" passes 1.
        var view = root.AddComponent<DailyView>();
        UiBuild.Text(bg, "Day", "2027-01-01", 34, Top, new Vector2(0, -150), new Vector2(460, 46), Look.Ink, bold: false);
        Row(bg, "ScoreBox", "Score", "Score", "OverScore", -250);
        Row(bg, "BestBox", "Best", "Day's best", "DealBest", -360);
        UiBuild.Text(bg, "Rank", "Day 1 of 1", 36, Top, new Vector2(0, -450), new Vector2(500, 50), Look.Orange);
        UiBuild.Text(bg, "Streak", "Streak: 1 days", 30, Top, new Vector2(0, -505), new Vector2(500, 44), Look.Ink, bold: false);

        var btns = bg.Add("Btns").Stretch();
        PopupScenes.Pill(btns, "Again", "UI/btnPillGreen", new Vector2(0, -640), new Vector2(400, 120), "Play again", "OverReplay", 44)
            .AddListener(() => view.menuClick(0));
        PopupScenes.Pill(btns, "Save", "UI/btnPillBlue", new Vector2(-140, -775), new Vector2(260, 96), "Save replay", "DealSave", 32)
            .AddListener(view.SaveReplay);
        PopupScenes.Pill(btns, "Home", "UI/btnPillOrange", new Vector2(150, -775), new Vector2(240, 96), "Menu", "OverBack", 36)
            .AddListener(() => view.menuClick(1));
        var saved = UiBuild.Text(bg, "Saved", "", 24, Top, new Vector2(0, -552), new Vector2(520, 36), Look.Ink, bold: false);
        saved.ShrinkToFit = true;
        return root;
    }

    /// <summary>
    /// Both calls share one box height of 90, so y values of -250 and -360 leave a gap of 20
    /// between boxes.
    /// </summary>
    private static void Row(Node bg, string box, string value, string caption, string key, float y)
    {
        var row = UiBuild.Image(bg, box, "UI/panelInset", Top, new Vector2(0, y), new Vector2(460, 90));
        PopupScenes.Localize(UiBuild.Text(row, "Label", caption, 32, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(180, 50), Look.Ink, bold: false), key);
        // The number is a child of bg, not of the box, so it repeats y to stay level with it.
        var num = UiBuild.Text(bg, value, "0", 44, Top, new Vector2(90, y), new Vector2(250, 60), Look.Ink);
        num.Alignment = TextAlign.Right;
    }
}

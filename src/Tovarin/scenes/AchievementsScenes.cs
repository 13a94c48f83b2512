/*
 * Builds the node tree of the achievements pop-up in one pass: the popup frame, the view component
 * on its root, a count line, and a row for each entry of Achievements.All. The texts, bars and
 * states get only starting content here, apart from names and descriptions, which are tied to
 * localization keys. The caller receives the root, not the inner panel the rows hang under.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The achievements pop-up: one row per achievement with its trophy, name, what it asks and a progress bar.</summary>
public static class AchievementsScenes
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Left = new(0, 0.5f);

    public const float RowHeight = 150;

    public static Node BuildAchievements(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, AchievementsView.Name, new Vector2(640, 1000), "AchTitle", "Achievements");
        root.AddComponent<AchievementsView>();
        var count = UiBuild.Text(bg, "Count", "0 / 5", 30, Top, new Vector2(0, -128), new Vector2(200, 40), Look.Orange);
        count.Alignment = TextAlign.Center;
        var rows = bg.Add("Rows").Stretch();
        for (int i = 0; i < Achievements.All.Length; i++)
        {
            var a = Achievements.All[i];
            // Rows step down by RowHeight plus a gap of 10, so they sit at y -230, -390, -550 and
            // so on from the top.
            var row = UiBuild.Image(rows, "Row" + a.Number, "UI/panelInset", Top, new Vector2(0, -230 - i * (RowHeight + 10)),
                new Vector2(580, RowHeight));
            row.GetComponent<Image>()!.RaycastTarget = false;
            UiBuild.Image(row, "Trophy", "UI/trophy", Left, new Vector2(66, 4), new Vector2(92, 92));
            var name = UiBuild.Text(row, "Name", "", 32, Left, new Vector2(325, 42), new Vector2(370, 44), Look.Ink);
            name.Alignment = TextAlign.Left;
            PopupScenes.Localize(name, a.NameKey);
            var text = UiBuild.Text(row, "Text", "", 24, Left, new Vector2(325, 2), new Vector2(370, 34), Look.Ink, bold: false);
            text.Alignment = TextAlign.Left;
            PopupScenes.Localize(text, a.TextKey);
            // Positions are centres: 265 - 250 / 2 = 140 matches 325 - 370 / 2 for the name and
            // text, so changing one width means moving its x too.
            var track = UiBuild.Image(row, "Bar", "UI/levelBarBg", Left, new Vector2(265, -42), new Vector2(250, 24));
            // The inset of 3 on each side leaves 244 x 18 of the 250 x 24 track for the fill.
            var fill = track.Add("Fill Area").Stretch(3, 3, 3, 3).Add("Fill");
            var img = UiBuild.SetImage(fill, "UI/white");
            img.Color = AchievementsView.Won;
            img.RaycastTarget = false;
            track.AddComponent<Slider>().Fill = fill;
            var state = UiBuild.Text(row, "State", "", 26, Left, new Vector2(460, -42), new Vector2(170, 34), Look.Ink);
            state.Alignment = TextAlign.Right;
        }
        return root;
    }
}

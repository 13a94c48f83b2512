using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The replays pop-up: a scrolling list of the kept recordings, a line for what went wrong and the button
/// that shows their folder. The view makes one row per recording each time it opens.</summary>
public static class ReplaysScenes
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    public const float RowHeight = 118;
    private const float ListWidth = 600;
    /// <summary>The width of a row's date and what it holds, beside Play and Delete; wider when Play is not there.</summary>
    public const float AboutWidth = 280, AboutWideWidth = 440;

    public static Node Build(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, ReplaysView.Name, new Vector2(680, 1060), "ReplaysTitle", "Replays");
        var intro = UiBuild.Text(bg, "Intro", "Your last games, recorded as you played them.", 26, Top, new Vector2(0, -140),
            new Vector2(ListWidth, 40), Look.Ink, bold: false);
        PopupScenes.Localize(intro, "ReplaysIntro");

        var list = UiBuild.Image(bg, "List", "UI/panelInset", Top, new Vector2(0, -560), new Vector2(ListWidth + 20, 780));
        var (_, content) = PopupScenes.ScrollPage(list.Add("Viewport").Stretch(10, 10, 10, 10));
        var none = UiBuild.Text(list, "None", "No replays yet: every game you play is kept here.", 28, Centre, Vector2.Zero,
            new Vector2(ListWidth - 40, 100), Look.Ink.WithAlpha(0.7f), bold: false);
        none.Wrap = true;
        PopupScenes.Localize(none, "ReplaysNone");

        var status = UiBuild.Text(bg, "Status", "", 24, Top, new Vector2(0, -975), new Vector2(ListWidth, 34), Look.Pink);
        status.ShrinkToFit = true;
        PopupScenes.Pill(bg, "Folder", "UI/btnPillBlue", new Vector2(0, -1000), new Vector2(300, 80), "Show folder", "ReplaysFolder", 30);
        root.AddComponent<ReplaysView>();
        return root;
    }

    /// <summary>One recording's row: its date and what it holds on the left, Play and Delete on the right.</summary>
    public static Node Row(Node content, string name, int index)
    {
        var row = content.Add(name).Place(Top, new Vector2(0, -8 - RowHeight * (index + 0.5f)), new Vector2(ListWidth - 10, RowHeight - 8));
        var stripe = UiBuild.AddImage(row);
        stripe.Sprite = Sprite.White;
        stripe.Color = new Color(0.35f, 0.2f, 0.1f, index % 2 == 0 ? 0.07f : 0.02f);
        stripe.RaycastTarget = false;
        var date = UiBuild.Text(row, "Date", "", 28, new Vector2(0, 0.5f), new Vector2(12 + AboutWidth / 2, 20), new Vector2(AboutWidth, 40), Look.Ink);
        date.Alignment = TextAlign.Left;
        var about = UiBuild.Text(row, "About", "", 24, new Vector2(0, 0.5f), new Vector2(12 + AboutWidth / 2, -22), new Vector2(AboutWidth, 34), Look.Ink, bold: false);
        about.Alignment = TextAlign.Left;
        var play = PopupScenes.Pill(row, "Play", "UI/btnPillGreen", new Vector2(0, 0), new Vector2(150, 76), "Play", "ReplaysPlay", 28);
        play.Node.AnchorMin = play.Node.AnchorMax = new Vector2(1, 0.5f);
        play.Node.AnchoredPosition = new Vector2(-225, 0);
        var delete = PopupScenes.Pill(row, "Delete", "UI/btnPillOrange", new Vector2(0, 0), new Vector2(130, 76), "Delete", "ReplaysDelete", 26);
        delete.Node.AnchorMin = delete.Node.AnchorMax = new Vector2(1, 0.5f);
        delete.Node.AnchoredPosition = new Vector2(-76, 0);
        return row;
    }
}

using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The level-up pop-up (the board's levelUpUI): the title, the new level on a star with turning rays behind it, what
/// the level brings (the skin it unlocks, or the next one and its level, with the skin's own card face), and Okay.
/// </summary>
public static class LevelUpScene
{
    /// <summary>In front of every view and pop-up: the player must see it and answer it first.</summary>
    public const int Order = 40;

    public static readonly Vector2 PanelSize = new(560, 780);

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static Node Build(Node canvas)
    {
        var root = canvas.Add(ViewTable.LevelUp).Stretch();
        root.AddComponent<DrawOrder>().Order = Order;
        var dim = root.Add("Dim").Stretch();
        UiBuild.SetImage(dim, "UI/dim", takesPresses: true);
        var bg = UiBuild.Image(root, "Bg", "UI/panel", Middle, Vector2.Zero, PanelSize, takesPresses: true);
        var title = UiBuild.Text(bg, "Title", "Level up!", 56, Top, new Vector2(0, -70), new Vector2(460, 74), Look.Orange);
        title.Shadow = null;
        PopupScenes.Localize(title, "LevelUpTitle");

        var rays = UiBuild.Image(bg, "Rays", "UI/light", Top, new Vector2(0, -230), new Vector2(360, 360));
        rays.GetComponent<Image>()!.Color = Look.Gold.WithAlpha(0.8f);
        rays.AddComponent<Turn>();
        var star = UiBuild.Image(bg, "Star", "UI/levelStar", Top, new Vector2(0, -230), new Vector2(220, 220));
        var sprite = star.Add("Sprite").Place(Middle, new Vector2(0, -8), new Vector2(160, 70));
        var level = UiBuild.Text(sprite, "Level", "LV 1", 42, Middle, Vector2.Zero, new Vector2(160, 60), Color.White);
        level.Shadow = Look.Shade;

        // What the level brings: a line of text over the skin's card face and its name.
        var unlock = UiBuild.Image(bg, "Unlock", "UI/panelInset", Top, new Vector2(0, -480), new Vector2(480, 190));
        var text = UiBuild.Text(unlock, "Text", "", 28, Top, new Vector2(0, -30), new Vector2(440, 40), Look.Ink);
        text.ShrinkToFit = true;
        UiBuild.Image(unlock, "Preview", "UI/skinLocked", new Vector2(0.5f, 0), new Vector2(-80, 70), new Vector2(90, 120));
        var name = UiBuild.Text(unlock, "Name", "", 36, new Vector2(0.5f, 0), new Vector2(70, 70), new Vector2(220, 50), Look.Orange);
        name.Shadow = null;

        var okay = bg.Add("Okay").Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(280, 104));
        UiBuild.SetImage(okay, "UI/btnPillGreen", takesPresses: true);
        okay.AddComponent<Button>();
        var okayText = UiBuild.Text(okay, "Text", "Okay", 42, Middle, new Vector2(0, 4), new Vector2(220, 60), Color.White);
        okayText.Shadow = Look.Shade;
        PopupScenes.Localize(okayText, "LevelUpOkay");
        root.AddComponent<PassView>();
        root.SetActive(false);
        return root;
    }

    /// <summary>Turns the rays slowly for as long as the view is shown.</summary>
    private sealed class Turn : Component, IStepsEachFrame
    {
        protected override void OnUpdate() => Node.Rotation += 24 * World.Clock.UnscaledDeltaTime;
    }
}

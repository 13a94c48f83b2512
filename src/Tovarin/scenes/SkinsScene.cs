using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The skins pop-up's template "Prefab/SkinsView": a panel with the title, the count of unlocked skins and a grid of
/// three columns in a masked viewport. The grid holds only the hidden item node; the view copies it once per skin.
/// The last row reaches below the viewport: the grid scrolls with the mouse wheel or a drag.
/// </summary>
public static class SkinsScene
{
    public const string TemplatePath = "Prefab/SkinsView";

    /// <summary>Panel and grid sizes: three 150-wide cells and the view's own spacing fill 600 of the 620 inside.</summary>
    public static readonly Vector2 PanelSize = new(660, 1170);
    public static readonly Vector2 CellSize = new(150, 206);
    private const float GridWidth = 620, GridTop = 200, GridBottom = 24;

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);


    public static Node Build(World world)
    {
        var root = new Node(world, ViewTable.Skins).Stretch();
        // Over the board and its other pop-ups, under the level-up view that may open it.
        root.AddComponent<DrawOrder>().Order = 30;
        UiBuild.SetImage(root.Add("Dim").Stretch(), "UI/dim", takesPresses: true);

        var bg = UiBuild.Image(root, "Bg", "UI/panel", Middle, Vector2.Zero, PanelSize, takesPresses: true);
        var ribbon = UiBuild.Image(bg, "Header", "UI/panelHeader", Top, new Vector2(0, -66), new Vector2(440, 112));
        Localized(Look.Caption(ribbon, "Title", "Card skins", 46, Middle, new Vector2(0, 8), new Vector2(360, 60)), "SkinsTitle");
        var close = UiBuild.Image(bg, "Close", "UI/btnClose", new Vector2(1, 1), new Vector2(-62, -62), new Vector2(96, 98), takesPresses: true);
        close.AddComponent<Button>();
        Look.Tip(close, "TipClose", "Close");

        var unlock = UiBuild.Image(bg, "Unlock", "UI/panelInset", Top, new Vector2(0, -166), new Vector2(320, 60));
        Localized(UiBuild.Text(unlock, "Label", "Unlocked", 28, new Vector2(0, 0.5f), new Vector2(96, 2), new Vector2(160, 40),
            Look.Ink), "SkinsUnlocked");
        UiBuild.Text(unlock, "Num", "0/13", 32, new Vector2(1, 0.5f), new Vector2(-70, 2), new Vector2(110, 44), Color.Hex("#E8731A"));

        var skins = bg.Add("Skins").Stretch((PanelSize.X - GridWidth) / 2, GridBottom, (PanelSize.X - GridWidth) / 2, GridTop);
        var (scroll, content) = PopupScenes.ScrollPage(skins.Add("Viewport").Stretch());
        content.SizeDelta = new Vector2(0, PanelSize.Y - GridTop - GridBottom);
        ScrollBar.Add(skins, scroll, new Vector2(6, 0), 8, PanelSize.Y - GridTop - GridBottom - 20);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = CellSize;
        grid.Columns = 3;
        // The view sets the horizontal spacing from the canvas width; the padding centres the three columns.
        grid.Spacing = new Vector2(75, 10);
        grid.PaddingLeft = (GridWidth - 3 * CellSize.X - 2 * 75) / 2;
        grid.PaddingTop = 8;
        grid.FitHeight = true;
        BuildItem(content);

        root.AddComponent<SkinsView>();
        return root;
    }

    /// <summary>The item node the view copies: plate, preview, lock, "new" tag, select frame, name and unlock hint.</summary>
    private static void BuildItem(Node content)
    {
        var item = content.Add("SkinItem").Place(new Vector2(0, 1), Vector2.Zero, CellSize);
        UiBuild.SetImage(item, "UI/skinItem", takesPresses: true);
        item.AddComponent<Button>();
        var face = new Vector2(0, -94);
        var faceSize = new Vector2(120, 160);

        // A locked skin shows its own faces, dimmed, under a padlock, with the level that unlocks it on a band
        // across the card's foot.
        UiBuild.Image(item, "SkinImage", "UI/skinLocked", Top, face, faceSize);
        UiBuild.Image(item, "LockSprite", "UI/skinLock", Top, face + new Vector2(0, 14), new Vector2(48, 56));
        var band = UiBuild.Image(item, "Pros", "UI/panelDark", Top, new Vector2(0, -152), new Vector2(112, 36));
        band.GetComponent<Image>()!.BorderScale = 0.25f;
        UiBuild.SetText(band, "", 22);
        band.AddComponent<LocalizationText>();
        var select = UiBuild.Image(item, "Select", "UI/skinSelect", Top, face, new Vector2(136, 177));
        UiBuild.Image(select, "Check", "UI/skinCheck", new Vector2(1, 0), new Vector2(-8, 8), new Vector2(38, 38));
        select.SetActive(false);
        UiBuild.Image(item, "NewSprite", "UI/skinNew", new Vector2(1, 1), new Vector2(-24, -16), new Vector2(62, 29))
            .SetActive(false);
        var name = UiBuild.Text(item, "Name", "", 22, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(140, 28), Look.Ink);
        name.Node.AddComponent<LocalizationText>();
        item.SetActive(false);
    }

    private static void Localized(Text text, string key) => text.Node.AddComponent<LocalizationText>().key = key;
}

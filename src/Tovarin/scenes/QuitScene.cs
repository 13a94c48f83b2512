using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The small pop-up that asks before the game quits from the main menu.</summary>
public static class QuitScene
{
    private static readonly Vector2 Top = new(0.5f, 1);

    public static Node Build(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, QuitView.Name, new Vector2(560, 470), "QuitTitle", "Quit?");
        var text = UiBuild.Text(bg, "Text", "Leave the game? Your board is kept for next time.", 30, Top, new Vector2(0, -170),
            new Vector2(460, 90), Look.Ink, bold: false);
        text.Wrap = true;
        PopupScenes.Localize(text, "QuitText");
        var btns = bg.Add("Btns").Stretch();
        // Quit is the bigger button: Enter after the back key confirms, the back key again stays.
        PopupScenes.Pill(btns, "Quit", "UI/btnPillRed", new Vector2(-100, -330), new Vector2(260, 112), "Quit", "QuitYes", 42);
        PopupScenes.Pill(btns, "Stay", "UI/btnPillGreen", new Vector2(150, -330), new Vector2(200, 100), "Stay", "QuitNo", 38);
        root.AddComponent<QuitView>();
        return root;
    }
}

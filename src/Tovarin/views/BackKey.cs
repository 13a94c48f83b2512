using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Views;

/// <summary>
/// The back key (Escape): one step back from whatever is in front, exactly as a tap on that screen's way back would
/// be. In order: an overlay's close; the level-up's Okay; the shop's close, and then the view that opened the shop
/// again; the close of the top pop-up; a cut waiting for its card is called off; over the bare board the pause opens;
/// on the main menu a pop-up asks whether to quit. The revive and game-over views are left alone: the back key must
/// not take a decision about a lost game.
/// </summary>
/// <remarks>Which pop-ups and overlays the back key closes, and with which button, is the view table's to say.</remarks>
public sealed class BackKey : Component, IStepsEachFrame
{
    /// <summary>The stand-ins' overlays answer to whichever of these buttons they have.</summary>
    private static readonly string[] OverlayCloses = ["Close", "Skip", "Cancel"];

    protected override void OnCreated() => Node.SurviveSceneSwitches();

    protected override void OnUpdate()
    {
        // An advert blocks every key from the game; its own close still answers the back key.
        if (!World.Input.KeyDownUnblocked(Key.Escape)) return;
        if (FrontClose() is { } close)
        {
            // One press, one step back: what the close uncovers must not take the same press.
            World.Input.Consume(Key.Escape);
            var shop = close.Node.Parent?.Parent?.GetComponent<ShopView>();
            var opener = shop?.openedFrom;
            close.Click();
            if (opener != null) ViewManager.Current?.popView(opener, true, null);
            return;
        }
        if (World.Input.KeysBlocked) return;
        if (GameView.Current is { } board && board.CancelCut()) return;
        if (MainMenuInFront()) ViewManager.Current?.popView(QuitView.Name, true, null);
        else GameView.Current?.BackKeyOverBoard();
    }

    /// <summary>The close button a tap could reach now, front-most first: the overlays, the level-up, the shop, the
    /// top pop-up.</summary>
    public Button? FrontClose()
    {
        if (World.Find("SdkOverlay") is { ActiveInHierarchy: true } overlay)
            for (int i = overlay.Children.Count - 1; i >= 0; i--)
            {
                var screen = overlay.Children[i];
                if (!screen.ActiveInHierarchy) continue;
                foreach (var name in OverlayCloses)
                    if (Reachable(screen.Child(name)) is { } button) return button;
            }
        foreach (var row in ViewTable.Overlays)
            if (row.BackCloses && Reachable(World.Find("Canvas/" + row.Name + "/" + row.BackButton)) is { } overlayClose) return overlayClose;
        var stack = ViewManager.Current?.PopupNames;
        if (stack is { Count: > 0 } && ViewTable.Find(stack[^1]) is { BackCloses: true } top)
            return Reachable(World.Find("Canvas/" + stack[^1] + "/" + top.BackButton));
        return null;
    }

    /// <summary>The main menu with nothing over it.</summary>
    private bool MainMenuInFront() =>
        MainView.Current is { Node.ActiveInHierarchy: true } && ViewManager.Current?.PopupNames.Count == 0 &&
        World.Find("Canvas/ShopView") is not { ActiveInHierarchy: true };

    /// <summary>The button of <paramref name="node"/> when a tap at its centre would press it: shown, pressable and
    /// not covered by anything else.</summary>
    private Button? Reachable(Node? node)
    {
        if (node is not { ActiveInHierarchy: true } || node.GetComponent<Button>() is not { Interactable: true } button) return null;
        var hit = World.Pointer.HitTest(node.WorldRect.Center);
        return hit != null && (hit == node || hit.IsDescendantOf(node)) ? button : null;
    }
}

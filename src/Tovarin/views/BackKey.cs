using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Views;

/// <summary>
/// The back key (Escape). It closes the front overlay or pop-up that has a close button, exactly as a tap on that
/// button would; with nothing closable in front of the bare board it opens the pause. The revive and game-over
/// views are left alone: the back key must not take a decision about a lost game.
/// </summary>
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
            close.Click();
            return;
        }
        if (!World.Input.KeysBlocked) GameView.Current?.BackKeyOverBoard();
    }

    /// <summary>The close button a tap could reach now, front-most first: the overlays, the shop, the top pop-up.</summary>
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
            if (row.BackCloses && Reachable(World.Find("Canvas/" + row.Name + "/Bg/Close")) is { } overlayClose) return overlayClose;
        var stack = ViewManager.Current?.PopupNames;
        // Which pop-ups the back key may close is the view table's to say.
        if (stack is { Count: > 0 } && ViewTable.BackCloses(stack[^1]))
            return Reachable(World.Find("Canvas/" + stack[^1] + "/Bg/Close"));
        return null;
    }

    /// <summary>The button of <paramref name="node"/> when a tap at its centre would press it: shown, pressable and
    /// not covered by anything else.</summary>
    private Button? Reachable(Node? node)
    {
        if (node is not { ActiveInHierarchy: true } || node.GetComponent<Button>() is not { Interactable: true } button) return null;
        var hit = World.Pointer.HitTest(node.WorldRect.Center);
        return hit != null && (hit == node || hit.IsDescendantOf(node)) ? button : null;
    }
}

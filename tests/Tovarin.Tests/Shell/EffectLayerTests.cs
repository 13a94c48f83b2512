/*
 * Checks that effects are drawn over whichever view or pop-up is in front. It opens a screen on a
 * BoardWorld, starts a fly text and a particle burst, and compares positions in the renderer's
 * draw list, where later items cover earlier ones.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class EffectLayerTests
{
    [Theory]
    [InlineData("LevelUpView")]
    [InlineData("ShopView")]
    [InlineData("SkinsView")]
    [InlineData("PauseView")]
    public void Effects_draw_in_front_of_the_view_or_pop_up_in_front(string front)
    {
        using var w = new BoardWorld();
        // Pop-ups are opened through the view manager, while the other views already stand under
        // the canvas and only need switching on.
        if (front is "SkinsView" or "PauseView") ViewManager.GetInstance.popView(front, true, null);
        else w.World.Find("Canvas/" + front)!.SetActive(true);
        w.Frame();
        var screen = w.World.Find("Canvas/" + front)!;
        Assert.True(screen.ActiveInHierarchy);
        EffectManager.GetInstance.flyText("X 2", screen.Find("Bg")!);
        EffectManager.GetInstance.ParticleShow(new Vector3(screen.Find("Bg")!.Position, 0), "LevelUpBoom");
        w.Frames(3);
        var layer = w.World.Find("Canvas/EffectView")!;
        var items = w.World.Renderer.Build().All.ToList();
        // Comparing the screen's last item with the first effect item proves the order for all
        // items of both.
        int lastOfScreen = items.FindLastIndex(d => d.Node == screen || d.Node.IsDescendantOf(screen));
        int firstEffect = items.FindIndex(d => d.Node.IsDescendantOf(layer));
        Assert.True(lastOfScreen >= 0, front + " draws nothing");
        Assert.True(firstEffect >= 0, "the effects draw nothing");
        Assert.True(firstEffect > lastOfScreen, $"an effect draws at {firstEffect}, behind {front}'s last item at {lastOfScreen}");
    }
}

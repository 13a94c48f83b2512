/*
 * Checks how UIDepth passes its order on to DrawOrder components when a frame runs. Both tests
 * build a small tree in a world without resources, add it as a root and step frames, since nothing
 * is ordered before the first one.
 */
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class UIDepthTests
{
    [Fact]
    public void A_UI_node_gets_its_own_layer_on_its_first_frame()
    {
        using var w = new ShellWorld(resources: false);
        var node = new Node(w.World, "Burst");
        var depth = node.AddComponent<UIDepth>();
        depth.order = 7;
        w.World.AddRoot(node);
        Assert.Null(node.GetComponent<DrawOrder>());
        w.Frame();
        Assert.NotNull(node.GetComponent<Canvas>());
        Assert.Equal(7, node.GetComponent<DrawOrder>()!.Order);
    }

    [Fact]
    public void Otherwise_every_active_drawable_below_is_ordered_once_and_later_ones_are_not()
    {
        using var w = new ShellWorld(resources: false);
        var node = new Node(w.World, "Fx");
        var depth = node.AddComponent<UIDepth>();
        depth.isUI = false;
        depth.order = 3;
        var sparks = node.Add("Sparks");
        sparks.AddComponent<ParticleEmitter>();
        var hidden = node.Add("Hidden");
        hidden.AddComponent<Image>();
        // Inactive when the ordering runs, so it gets no DrawOrder although its Image is drawable.
        hidden.SetActive(false);
        node.Add("Empty");
        w.World.AddRoot(node);
        w.Frame();
        // Joins after the ordering frame, so the second frame would show up a pass that ran again.
        var late = node.Add("Late");
        late.AddComponent<Image>();
        w.Frame();
        Assert.Equal(3, sparks.GetComponent<DrawOrder>()?.Order);
        Assert.Null(hidden.GetComponent<DrawOrder>());
        Assert.Null(node.Child("Empty")!.GetComponent<DrawOrder>());
        Assert.Null(late.GetComponent<DrawOrder>());
    }
}

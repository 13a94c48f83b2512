using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>Fixes the draw order of its node once, on its first frame (for example bursts in front of the UI).</summary>
public sealed class UIDepth : Component, IStepsEachFrame
{
    public int order;
    public bool isUI = true;

    /// <summary>Runs once before the first update; drawables added later keep their own order.</summary>
    protected override void OnFirstFrame()
    {
        if (isUI)
        {
            if (Node.GetComponent<Canvas>() == null) Node.AddComponent<Canvas>();
            Apply(Node);
            return;
        }
        foreach (var node in Drawables(Node)) Apply(node);
    }

    private void Apply(Node node) => (node.GetComponent<DrawOrder>() ?? node.AddComponent<DrawOrder>()).Order = order;

    private static IEnumerable<Node> Drawables(Node node)
    {
        if (node.GetComponent<Graphic>() != null || node.GetComponent<ParticleEmitter>() != null) yield return node;
        foreach (var child in node.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            foreach (var n in Drawables(child)) yield return n;
        }
    }
}

/// <summary>An image that draws only outside the mask that encloses it: an overlay with a hole in the mask's shape.
/// Under no mask it draws like a plain image.</summary>
public sealed class HoleImage : InvertedMaskImage
{
}

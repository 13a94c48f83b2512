using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;

namespace Tovarin.Shell;

/// <summary>Pops its node in and fades it out again each time it is shown: the fever title announces fever
/// time and then leaves the columns free to see.</summary>
internal sealed class PopAndFade : Component
{
    /// <summary>Runs each time the node becomes active.</summary>
    protected override void OnEnabled()
    {
        Node.KillTweens();
        NodeTweens.SetAlpha(Node, 1);
        Node.Scale = new Vector2(0.2f);
        World.Tweens.Sequence()
            .Append(Node.ScaleTo(1.1f, 0.25f).SetEase(Ease.OutBack))
            .Append(Node.ScaleTo(1f, 0.15f))
            .AppendInterval(0.8f)
            .Append(Node.FadeTo(0, 0.4f));
    }
}

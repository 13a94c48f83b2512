using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>Moves its node up and down a little, for as long as it is shown.</summary>
internal sealed class Bob : Component, IStepsEachFrame
{
    private Vector2 home;
    private float t;

    /// <summary>Runs once before the first step: the node is where the scene put it.</summary>
    protected override void OnFirstFrame() => home = Node.LocalPosition;

    protected override void OnUpdate()
    {
        t += World.Clock.DeltaTime;
        Node.LocalPosition = home + new Vector2(0, 14 * MathF.Sin(t * 5));
    }
}

using Tovarin.Engine.Scene;

namespace Tovarin.Board;

/// <summary>Keeps the board's component enabled whenever the board's node is shown.</summary>
public sealed class GameViewCheck : Component, IStepsEachFrame
{
    private GameView? gv;

    /// <summary>Runs before the first every-frame step; the board's component sits on the same node.</summary>
    protected override void OnFirstFrame() => gv = Node.GetComponent<GameView>();

    protected override void OnUpdate()
    {
        if (gv != null) gv.Enabled = true;
    }
}

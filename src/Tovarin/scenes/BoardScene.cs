using Tovarin.Engine.Scene;

namespace Tovarin.Scenes;

/// <summary>Builds the play board: the "GameView" node tree, its card and effect templates.</summary>
public static class BoardScene
{
    public static Node BuildGameView(World world, Node canvas)
    {
        var view = canvas.Add("GameView");
        view.Stretch();
        return view;
    }
}
